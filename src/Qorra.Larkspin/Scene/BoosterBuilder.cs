/*
 * Builds two booster buttons and the BoosterBar that drives them. Build makes the bar first
 * because its click handlers go into the buttons. Button then returns each one's ring and count
 * text, which Build stores on the bar for later updates.
 */
using System.Numerics;
using Qorra.Engine;
using static Qorra.Larkspin.LarkspinUi;

namespace Qorra.Larkspin;

/// <summary>The game's booster buttons: two round buttons left of the hint pill, each with its count.</summary>
internal static class BoosterBuilder
{
    internal const string WandName = "wand_button", SplashName = "splash_button";
    private const float Size = 96, Gap = 20;

    /// <param name="right">The right edge of the pair, from the top bar's right end.</param>
    public static BoosterBar Build(SceneObject parent, float right, float centreY)
    {
        var holder = new SceneObject("boosters", parent);
        var bar = holder.AddComponent<BoosterBar>();
        // Positions are button centres: splash spans right - 96 to right, wand right - 212 to
        // right - 116, leaving the 20 of Gap. Both hang from parent, so hiding the bar's holder
        // leaves them visible.
        var splash = Button(parent, SplashName, right - Size / 2, centreY, BoosterArt.Splash(), bar.OnSplashClicked);
        var wand = Button(parent, WandName, right - Size * 1.5f - Gap, centreY, BoosterArt.Wand(), bar.OnWandClicked);
        (bar.wandRing, bar.wandCount) = wand;
        (bar.splashRing, bar.splashCount) = splash;
        return Wiring.Checked(bar);
    }

    private static (SceneObject Ring, UiText Count) Button(SceneObject parent, string name, float x, float y, Sprite icon, Action onClick)
    {
        var rect = Rect(parent, name, UiAnchor.TopRight.Centred, position: new Vector2(x, y), size: new Vector2(Size, Size));
        // Made before the face so it lies behind: being 16 larger, it shows as a rim 8 wide.
        var ring = Centered(rect.SceneObject, "ring", 0, 0, Size + 16, Size + 16);
        Image(ring, Look.Pumpkin, LarkspinArt.Circle());
        ring.SceneObject.SetActive(false);
        var face = Image(Fill(rect.SceneObject, "face"), Look.Panel, LarkspinArt.Circle());
        face.ReceivesInput = true;
        var glyph = Image(Fill(rect.SceneObject, "icon", 18), Color.White, icon);
        glyph.PreserveAspect = true;
        var pill = Rect(rect.SceneObject, "count", UiAnchor.BottomRight, position: new Vector2(14, -6), size: new Vector2(56, 36));
        pill.Pivot = new Vector2(1, 0);
        Rounded(pill, Look.Coin, 18);
        var count = Text(Fill(pill.SceneObject, "text"), "0", 26, Look.Background, bold: true);
        count.BestFit = true;
        count.BestFitMinSize = 16;
        count.BestFitMaxSize = 26;
        // Qualified because this class's own Button hides the imported one, and the bare name
        // would not compile with these arguments.
        LarkspinUi.Button(rect, face, onClick);
        return (ring.SceneObject, count);
    }
}
