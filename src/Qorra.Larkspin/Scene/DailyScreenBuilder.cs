/*
 * Creates the object tree of the Daily tab: a vertical scroll view holding a heading, the card for
 * today's picture, the month row, the weekday names and a grid of day cells. Build adds the
 * DailyScreen first, because the helpers store their parts in its fields and point their clicks at
 * its methods. Many parts are made without a size or with empty text, since only the structure is
 * fixed here. Ticks and day cells start inactive and are handed to the screen or their cell, which
 * must switch them on.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>Builds the Daily tab, a sub screen of "main"; the screen places its parts for the window's shape.</summary>
internal static class DailyScreenBuilder
{
    internal const string RootName = "daily", CardName = "today_card", CardButtonName = "open_today", DaysName = "days",
        DayPrefix = "day_", PreviousName = "previous_month", NextName = "next_month";

    public static DailyScreen Build(SceneObject area)
    {
        var rect = Fill(area, RootName);
        var screen = rect.SceneObject.AddComponent<DailyScreen>();
        screen.id = GameIds.Screens.Daily;
        MainScreenBuilder.ConfigureSwipe(screen);
        screen.bottomPadding = MainScreenBuilder.NavBarHeight;

        var viewport = Fill(rect.SceneObject, "view");
        // Invisible, but it receives input, so a drag that begins between the parts still has
        // something to land on.
        Image(viewport, Color.Clear, receivesInput: true);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = Rect(viewport.SceneObject, "content", UiAnchor.TopStretch, size: new Vector2(0, 1600));
        scroll.Content = content;
        screen.scroll = scroll;
        screen.content = content;

        var heading = Rect(content.SceneObject, "heading", UiAnchor.TopLeft);
        Text(heading, Tr.T("daily.today"), Look.Heading, Look.Text, bold: true, TextAnchor.MiddleLeft);
        screen.heading = heading;

        BuildCard(content.SceneObject, screen);
        BuildMonthRow(content.SceneObject, screen);

        var weekdays = Rect(content.SceneObject, "weekdays", UiAnchor.TopLeft);
        // Object names stay the same in every language, so lookups by name do not depend on the
        // translation; only the strings in shown are translated. Both arrays run Monday first and
        // must keep the same order.
        string[] names = ["Mo", "Tu", "We", "Th", "Fr", "Sa", "Su"];
        string[] shown = [Tr.T("daily.weekday.mo"), Tr.T("daily.weekday.tu"), Tr.T("daily.weekday.we"), Tr.T("daily.weekday.th"),
            Tr.T("daily.weekday.fr"), Tr.T("daily.weekday.sa"), Tr.T("daily.weekday.su")];
        // Each name takes a seventh of the width: i = 5, Saturday, spans 5/7 to 6/7 and is the
        // first of the two in the weekend colour.
        for (int i = 0; i < 7; i++)
            Text(Rect(weekdays.SceneObject, names[i], UiAnchor.Column(i / 7f, (i + 1) / 7f)), shown[i], Look.Caption,
                i >= 5 ? Look.Pumpkin : Look.TextSecondary, bold: true);
        screen.weekdays = weekdays;

        var days = Rect(content.SceneObject, DaysName, UiAnchor.Stretch);
        // Six weeks of seven. With Monday first, a 31-day month that starts on a Sunday needs 6 +
        // 31 = 37 cells, more than the 35 of five rows.
        for (int i = 0; i < 42; i++) screen.cells.Add(DayCell(days.SceneObject, i, screen));
        return Wiring.Checked(screen);
    }

    private static void BuildCard(SceneObject content, DailyScreen screen)
    {
        var card = Rect(content, CardName, UiAnchor.TopLeft);
        Rounded(card, Look.Border, 40);
        // The border is the outer shape showing around this one: inset 3, with radius 40 - 3 = 37
        // so that the curves stay parallel.
        Rounded(Fill(card.SceneObject, "face", 3), Look.Panel, 37);
        screen.card = card;

        var frame = Rect(card.SceneObject, "picture", UiAnchor.TopLeft);
        Rounded(frame, Look.Pumpkin, 28);
        Rounded(Fill(frame.SceneObject, "rim", 8), Look.Background, 22);
        var picture = Image(Fill(frame.SceneObject, "image", 20), Color.White);
        picture.PreserveAspect = true;
        // The picture opens today's level just as the pill button below does, so both must keep
        // the same handler.
        var faceButton = picture.SceneObject.AddComponent<UiButton>();
        faceButton.TargetGraphic = picture;
        picture.ReceivesInput = true;
        faceButton.OnClick.AddListener(screen.OpenToday);
        screen.cardPictureFrame = frame;
        screen.cardPicture = picture;
        screen.cardTick = Tick(frame.SceneObject, 72, 12);

        var text = Rect(card.SceneObject, "text", UiAnchor.TopLeft);
        screen.cardText = text;
        // The bands are stacked by hand: title 0 to 64, date 72 to 120, reward 132 to 188. The
        // button takes 100 from the bottom, so the text block needs a height of at least 288 to
        // keep them apart.
        var title = Text(Band(text.SceneObject, "title", 0, 64), Tr.T("daily.todays_picture"), Look.Heading, Look.Text, bold: true, TextAnchor.MiddleLeft);
        title.BestFit = true;
        title.BestFitMinSize = 28;
        title.BestFitMaxSize = (int)Look.Heading;
        var date = Text(Band(text.SceneObject, "date", 72, 48), "", Look.Caption, Look.TextSecondary, bold: false, TextAnchor.MiddleLeft);
        date.BestFit = true;
        date.BestFitMinSize = 20;
        date.BestFitMaxSize = (int)Look.Caption;
        screen.cardDate = date;
        var reward = Band(text.SceneObject, "reward", 132, 56);
        var coin = Rect(reward.SceneObject, "coin", UiAnchor.Left, size: new Vector2(52, 52));
        coin.Pivot = new Vector2(0, 0.5f);
        Icon(coin, "coin");
        // The left inset of 68 is the coin's 52 plus a gap of 16; change it together with the
        // coin's size.
        Text(Inset(reward.SceneObject, "amount", 68, 0, 0, 0), Tr.N("daily.reward_coins", LarkspinTuning.Daily.CoinsToAward), 40, Look.Coin, bold: true, TextAnchor.MiddleLeft);
        var button = Rect(text.SceneObject, CardButtonName, UiAnchor.BottomStretch, size: new Vector2(0, 100));
        button.Pivot = new Vector2(0.5f, 0);
        PillButton(button, Tr.T("daily.colour_it"), ButtonStyle.Primary, screen.OpenToday, "brush");
        // Relies on PillButton naming its text object "label". If no such child is found, this
        // throws while the screen is being built.
        screen.cardButtonLabel = button.SceneObject.Find("label")!.GetComponent<UiText>();
    }

    private static UiRect Band(SceneObject parent, string name, float top, float height)
    {
        // Top is measured downwards, hence the minus sign, and the pivot on the upper edge makes
        // the offset apply to that edge rather than to the centre.
        var r = Rect(parent, name, UiAnchor.TopStretch, position: new Vector2(0, -top), size: new Vector2(0, height));
        r.Pivot = new Vector2(0.5f, 1);
        return r;
    }

    private static void BuildMonthRow(SceneObject content, DailyScreen screen)
    {
        var row = Rect(content, "month", UiAnchor.TopLeft);
        var prev = Rect(row.SceneObject, PreviousName, UiAnchor.Left, position: new Vector2(44, 0), size: new Vector2(88, 88));
        screen.previousMonth = IconButton(prev, "previous", () => screen.ShowMonth(-1));
        var next = Rect(row.SceneObject, NextName, UiAnchor.Right, position: new Vector2(-44, 0), size: new Vector2(88, 88));
        screen.nextMonth = IconButton(next, "next", () => screen.ShowMonth(1));
        // Equal insets on both sides keep the title centred between the arrows.
        screen.monthTitle = Text(Inset(row.SceneObject, "title", 110, 110, 0, 0), "", Look.Heading, Look.Text, bold: true);
        screen.monthRow = row;
    }

    private static DailyDayCell DayCell(SceneObject parent, int index, DailyScreen screen)
    {
        // The number is the place in the grid, 0 to 41, not the day of the month.
        var rect = Rect(parent, DayPrefix + index, UiAnchor.TopLeft);
        var cell = rect.SceneObject.AddComponent<DailyDayCell>();
        cell.rect = rect;
        // The negative inset makes the ring stand out 6 on every side, and the face made after it
        // covers the middle. Its radius of 26 is the face's 20 plus 6.
        var ring = Fill(rect.SceneObject, "today_ring", -6);
        Rounded(ring, Look.Pumpkin, 26);
        cell.todayRing = ring.SceneObject;
        var face = Rounded(Fill(rect.SceneObject, "face"), Look.Panel, 20, receivesInput: true);
        var picture = Image(Fill(rect.SceneObject, "picture", 10), Color.White);
        picture.PreserveAspect = true;
        cell.picture = picture;
        var pill = Rect(rect.SceneObject, "number", UiAnchor.BottomLeft, position: new Vector2(4, 4), size: new Vector2(52, 40));
        pill.Pivot = Vector2.Zero;
        Rounded(pill, Look.Background.WithAlpha(0.85f), 16);
        cell.number = Text(Fill(pill.SceneObject, "text"), "", 28, Look.Text, bold: true);
        cell.tick = Tick(rect.SceneObject, 44, -6);
        cell.group = rect.SceneObject.AddComponent<OpacityGroup>();
        // Day is read at the moment of the click, not here, so one cell can stand for different
        // days as the month changes.
        cell.button = Button(rect, face, () => screen.OpenDay(cell.Day));
        rect.SceneObject.SetActive(false);
        return Wiring.Checked(cell);
    }

    /// <summary>The finished badge: a slime-green disc with a white tick at the top right.</summary>
    private static SceneObject Tick(SceneObject parent, float size, float inset)
    {
        // A positive inset moves the badge inside the corner, as on the card; the day cells pass
        // -6, which lets it stick out by 6.
        var r = Rect(parent, "tick", UiAnchor.TopRight, position: new Vector2(-inset, -inset), size: new Vector2(size, size));
        r.Pivot = new Vector2(1, 1);
        Image(r, Look.Slime, LarkspinArt.Circle());
        // The margin scales with the badge: at size 44 it is 7.92 a side, leaving a glyph of about
        // 28.
        Icon(Fill(r.SceneObject, "glyph", size * 0.18f), "tick");
        r.SceneObject.SetActive(false);
        return r.SceneObject;
    }
}
