using System.Numerics;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The Daily tab: today's picture on a card, then a month of days to catch up on, today ringed, finished days
/// ticked, days to come closed; arrows page through the months back to <see cref="DailyCalendar.MonthsBack"/>.
/// Portrait stacks the card over the calendar; a wide window puts them side by side.
/// </summary>
public sealed class DailyScreen : Screen
{
    private static string MakingLabel => Tr.T("daily.making");

    public UiRect? content;
    public ScrollView? scroll;
    public UiRect? heading;
    public UiRect? card;
    public UiImage? cardPicture;
    public UiRect? cardPictureFrame;
    public UiText? cardDate;
    public UiText? cardButtonLabel;
    public UiRect? cardText;
    public SceneObject? cardTick;
    public UiRect? monthRow;
    public UiText? monthTitle;
    public UiButton? previousMonth;
    public UiButton? nextMonth;
    public UiRect? weekdays;
    public List<DailyDayCell> cells = [];

    /// <summary>Room kept under the calendar for the bottom bar in portrait.</summary>
    public float bottomPadding;

    // Title, date, reward and button under the picture in a wide window.
    private const float CardTextHeight = 360;

    private DateOnly month;
    private DateOnly shownToday;
    private Vector2 laidOutFor;
    private GameEventManager? events;

    public DateOnly Month => month;

    public override void Initialize()
    {
        base.Initialize();
        month = DailyCalendar.FirstOfMonth(Today);
        events = GameEventManager.Instance;
        events?.RegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelEvent);
        events?.RegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelEvent);
    }

    protected override void OnDestroyed()
    {
        if (events == null || events.IsDestroyed) return;
        events.UnRegisterEventHandler(GameEventManager.LevelCompletedEvent, OnLevelEvent);
        events.UnRegisterEventHandler(GameEventManager.LevelProgressDeletedEvent, OnLevelEvent);
    }

    private static DateOnly Today => DailyPictures.Instance?.Today ?? DateOnly.FromDateTime(DateTime.Now);

    public override void OnShowing()
    {
        // A new day since the tab was last shown: back to this month.
        var today = Today;
        if (today != shownToday) month = DailyCalendar.FirstOfMonth(today);
        Refresh();
    }

    private void OnLevelEvent(string eventId, object[] data) => Refresh();

    public void OpenToday() => DailyPictures.Instance?.Open(Today);

    public void OpenDay(DateOnly day) => DailyPictures.Instance?.Open(day);

    public void ShowMonth(int delta)
    {
        var today = Today;
        var target = month.AddMonths(delta);
        if (target < DailyCalendar.EarliestMonth(today) || target > DailyCalendar.FirstOfMonth(DailyPictures.Instance?.OpenUntil ?? today)) return;
        month = target;
        Refresh();
    }

    /// <summary>Puts the card and the month in step with the clock and the progress.</summary>
    public void Refresh()
    {
        var daily = DailyPictures.Instance;
        var today = Today;
        shownToday = today;
        bool todayDone = DailyPictures.IsFinished(today);
        if (cardPicture != null) cardPicture.Sprite = DailyArt.Preview(today, LarkspinTuning.Daily.CardPreviewPixels, todayDone);
        if (cardDate != null) cardDate.Text = DailyCalendar.LongDate(today);
        cardTick?.SetActive(todayDone);
        if (cardButtonLabel != null)
            cardButtonLabel.Text = daily?.Building == today ? MakingLabel : todayDone ? Tr.T("daily.look_again") : DailyPictures.IsStarted(today) ? Tr.T("level.continue") : Tr.T("daily.colour_it");
        if (monthTitle != null) monthTitle.Text = DailyCalendar.MonthTitle(month);
        if (previousMonth != null) previousMonth.Interactable = month > DailyCalendar.EarliestMonth(today);
        if (nextMonth != null) nextMonth.Interactable = month < DailyCalendar.FirstOfMonth(daily?.OpenUntil ?? today);
        int first = DailyCalendar.WeekColumn(month), days = DateTime.DaysInMonth(month.Year, month.Month);
        for (int i = 0; i < cells.Count; i++)
        {
            int d = i - first + 1;
            if (d < 1 || d > days)
            {
                cells[i].SceneObject.SetActive(false);
                continue;
            }
            var day = new DateOnly(month.Year, month.Month, d);
            bool open = daily?.IsOpen(day) ?? day <= today;
            cells[i].Show(day, day == today, open, open && DailyPictures.IsFinished(day), LarkspinTuning.Daily.CellPreviewPixels);
        }
        laidOutFor = default;
    }

    protected override void OnUpdate()
    {
        var size = (SceneObject.GetComponent<UiRect>()?.Rect.Size) ?? Vector2.Zero;
        if (Today != shownToday) Refresh();
        var building = DailyPictures.Instance?.Building;
        if (cardButtonLabel != null && (building == shownToday) != (cardButtonLabel.Text == MakingLabel)) Refresh();
        if (size != laidOutFor && size.X > 0) Layout(size);
    }

    /// <summary>Places the card, the month row, the weekday row and the day cells for the tab's size (canvas units).</summary>
    private void Layout(Vector2 size)
    {
        laidOutFor = size;
        if (content == null || card == null || monthRow == null || weekdays == null) return;
        float m = Look.Margin, gap = 12;
        bool wide = size.X > size.Y * 1.2f;
        float cardW, calX, calW, y;
        float top = 24;
        Place(heading!, m, top, wide ? Math.Min(size.X * 0.4f, 680) : size.X - 2 * m, 64);
        float cardTop = top + 64 + 16;
        float cardH;
        if (wide)
        {
            cardW = Math.Min(size.X * 0.4f, 680);
            // The card's button stays in view: the picture gives way to the window's height.
            float pic = Math.Max(200, Math.Min(cardW - 48, size.Y - cardTop - m - 48 - CardTextHeight));
            cardW = pic + 48;
            cardH = pic + 48 + CardTextHeight;
            Place(card, m, cardTop, cardW, cardH);
            Place(cardPictureFrame!, 24, 24, pic, pic);
            Place(cardText!, 24, 24 + pic + 16, pic, CardTextHeight - 40);
            calX = m + cardW + m;
            calW = size.X - calX - m;
            y = top;
        }
        else
        {
            cardW = size.X - 2 * m;
            cardH = Math.Clamp(cardW * 0.42f, 300, 460);
            float pic = cardH - 48;
            Place(card, m, cardTop, cardW, cardH);
            Place(cardPictureFrame!, 24, 24, pic, pic);
            Place(cardText!, 24 + pic + 32, 24, cardW - pic - 80, pic);
            calX = m;
            calW = cardW;
            y = cardTop + cardH + 32;
        }
        Place(monthRow, calX, y, calW, 100);
        y += 100 + 8;
        float weekY = y;
        y += 48 + 8;
        int rows = 0;
        for (int i = 0; i < cells.Count; i++)
            if (cells[i].SceneObject.ActiveSelf) rows = i / 7 + 1;
        float cell = (calW - 6 * gap) / 7;
        // Beside the card the whole month stays in view: the days give way to the window's height.
        if (wide && rows > 0) cell = Math.Max(80, Math.Min(cell, (size.Y - y - m) / rows - gap));
        float gridX = calX + (calW - (7 * cell + 6 * gap)) / 2;
        Place(weekdays, gridX, weekY, 7 * cell + 6 * gap, 48);
        for (int i = 0; i < cells.Count; i++)
            Place(cells[i].rect!, gridX + i % 7 * (cell + gap), y + i / 7 * (cell + gap), cell, cell);
        float calBottom = y + rows * (cell + gap);
        float height = Math.Max(calBottom, wide ? cardTop + cardH : 0) + m + (wide ? 0 : bottomPadding);
        content.SizeDelta = new Vector2(content.SizeDelta.X, height);
    }

    // Top-left placement inside the parent, y down from its top.
    private static void Place(UiRect r, float x, float y, float w, float h)
    {
        r.AnchorMin = r.AnchorMax = new Vector2(0, 1);
        r.Pivot = new Vector2(0, 1);
        r.AnchoredPosition = new Vector2(x, -y);
        r.SizeDelta = new Vector2(w, h);
    }
}
