using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>One day of the Daily calendar: its thumbnail and number, a ring for today, a tick once finished; days to come are dim and closed.</summary>
public sealed class DailyDayCell : Component
{
    public UiRect? rect;
    public UiImage? picture;
    public UiText? number;
    public SceneObject? todayRing;
    public SceneObject? tick;
    public OpacityGroup? group;
    public UiButton? button;

    public DateOnly Day { get; private set; }

    public void Show(DateOnly day, bool today, bool open, bool finished, int previewPixels)
    {
        Day = day;
        SceneObject.SetActive(true);
        number!.Text = day.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
        todayRing!.SetActive(today);
        tick!.SetActive(open && finished);
        picture!.SceneObject.SetActive(open);
        if (open) picture.Sprite = DailyArt.Preview(day, previewPixels, finished);
        group!.Alpha = open ? 1 : 0.55f;
        button!.Interactable = open;
    }
}
