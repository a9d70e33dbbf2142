/*
 * Builds a complete menu screen in code, renders it at 600 x 1000 and compares chosen pixels with
 * the palette. The helpers make a round sprite, pills cut from it and stretched labels; the single
 * test combines them into a top bar, a clipped scrolling list and a button. The canvas scale is
 * about 0.538 there, so positions given in units are multiplied by s before a pixel is read.
 * Screen and pixel rows count from the bottom, which is why distances from the top are taken off
 * 1000.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>A small screen built from every kind of UI piece, rendered headless and checked pixel by pixel.</summary>
public class DemoTests
{
    private static readonly Color Night = Color.FromHex("#1A1230");
    private static readonly Color Panel = Color.FromHex("#2A1E4A");
    private static readonly Color Border = Color.FromHex("#4B3A7A");
    private static readonly Color Pumpkin = Color.FromHex("#FF7A1A");
    private static readonly Color Candle = Color.FromHex("#FFD166");
    private static readonly Color Ghost = Color.FromHex("#F4F1FA");

    /// <summary>A white disc with soft edges; sliced with its radius as border it draws pills and rounded panels.</summary>
    private static Sprite RoundSprite()
    {
        const int size = 128;
        var tex = new Texture(size, size) { Name = "round" };
        float r = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            // Distance from the pixel's centre, hence the 0.5, to the centre of the disc.
            float d = MathF.Sqrt((x + 0.5f - r) * (x + 0.5f - r) + (y + 0.5f - r) * (y + 0.5f - r));
            // Alpha falls from 1 to 0 over the last pixel before the radius. The middle of the
            // left edge has d of about 63.5 and gets about 0.5; a corner has d of about 89.8, and
            // the clamp turns its -25.8 into 0.
            float a = Math.Clamp(r - d, 0f, 1f);
            tex.SetPixel(x, y, new Color32(255, 255, 255, (byte)(a * 255)));
        }
        tex.Apply();
        // Borders of 64 on all sides meet in the middle of the 128-pixel texture, so each corner
        // slice holds a full quarter of the disc.
        return new Sprite(tex, null, new Vector4(64, 64, 64, 64), "round");
    }

    private static UiImage Pill(SceneObject parent, string name, Sprite round, Color color, float radius)
    {
        var obj = new SceneObject(name, parent);
        var img = obj.AddComponent<UiImage>();
        img.Sprite = round;
        img.Type = ImageType.Sliced;
        // Scales the 64-pixel border so that it is drawn radius units wide: for 48 the multiplier
        // is 1.333, and 64 / 1.333 = 48. A radius of half the height gives fully round ends. The
        // radius must be above zero.
        img.PixelsPerUnitMultiplier = 64f / radius;
        img.Color = color;
        return img;
    }

    private static UiText Label(SceneObject parent, string text, float size, Color color, TextAnchor align, bool bold = false)
    {
        var obj = new SceneObject("label", parent);
        var t = obj.AddComponent<UiText>();
        // Fills the parent to begin with; callers then move single edges, as the title does, or
        // set new anchors, as the intro does.
        t.Rect.StretchToParent();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = align;
        t.Bold = bold;
        // Keeps the text out of pointer hits, so a tap on a label lands on the graphic behind it.
        t.ReceivesInput = false;
        return t;
    }

    [Fact]
    public void Demo_screen_renders_anchored_crisp_and_clipped()
    {
        using var host = new HeadlessHost(600, 1000);
        var round = RoundSprite();
        var canvas = UiKit.MakeCanvas("Canvas");
        var root = canvas.SceneObject;

        // Added as the first child, so the rest of the screen is drawn over it.
        var bg = new SceneObject("background", root).AddComponent<UiImage>();
        bg.Rect.StretchToParent();
        bg.Color = Night;

        // top bar: title on the left, coin pill on the right
        var bar = new SceneObject("top bar", root).AddComponent<UiImage>();
        bar.Color = Panel;
        bar.Rect.AnchorMin = new Vector2(0, 1);
        bar.Rect.AnchorMax = Vector2.One;
        bar.Rect.Pivot = new Vector2(0.5f, 1);
        // The anchors span the full width, so an X of 0 means as wide as the canvas; only the
        // height of 200 units is fixed.
        bar.Rect.SizeDelta = new Vector2(0, 200);
        var title = Label(bar.SceneObject, "Fizzmarlow", 64, Ghost, TextAnchor.MiddleLeft, bold: true);
        title.Rect.OffsetMin = new Vector2(40, 0);
        var coins = Pill(bar.SceneObject, "coins", round, Border, 48);
        coins.Rect.AnchorMin = coins.Rect.AnchorMax = new Vector2(1, 0.5f);
        coins.Rect.Pivot = new Vector2(1, 0.5f);
        // With anchor and pivot both at the right edge, this is the gap between the pill and the
        // end of the bar.
        coins.Rect.AnchoredPosition = new Vector2(-40, 0);
        coins.Rect.SizeDelta = new Vector2(240, 96);
        var coinIcon = new SceneObject("coin", coins.SceneObject).AddComponent<UiImage>();
        coinIcon.Sprite = round;
        coinIcon.Color = Candle;
        coinIcon.Rect.AnchorMin = coinIcon.Rect.AnchorMax = new Vector2(0, 0.5f);
        coinIcon.Rect.Pivot = new Vector2(0, 0.5f);
        coinIcon.Rect.AnchoredPosition = new Vector2(20, 0);
        coinIcon.Rect.SizeDelta = new Vector2(56, 56);
        var balance = Label(coins.SceneObject, "1250", 44, Candle, TextAnchor.MiddleRight, bold: true);
        balance.Rect.OffsetMax = new Vector2(-28, 0);

        // body text and a picture
        var intro = Label(root, "Colour the night, one number at a time.", 40, Color.FromHex("#B8A9D9"), TextAnchor.UpperCenter);
        intro.Rect.AnchorMin = new Vector2(0, 1);
        intro.Rect.AnchorMax = Vector2.One;
        intro.Rect.Pivot = new Vector2(0.5f, 1);
        // On stretched anchors a negative width is a margin: 40 units on either side.
        intro.Rect.SizeDelta = new Vector2(-80, 120);
        // Starts 40 units below the bar, which is 200 high.
        intro.Rect.AnchoredPosition = new Vector2(0, -240);

        var moon = new SceneObject("moon", root).AddComponent<UiImage>();
        moon.Sprite = round;
        moon.Color = Candle;
        moon.Type = ImageType.Filled;
        moon.FillMethod = FillMethod.Radial360;
        moon.FillAmount = 0.75f;
        moon.Rect.AnchorMin = moon.Rect.AnchorMax = new Vector2(0.5f, 1);
        moon.Rect.AnchoredPosition = new Vector2(0, -520);
        moon.Rect.SizeDelta = new Vector2(260, 260);

        // a list of levels scrolling inside a clipped viewport
        var viewport = Pill(root, "viewport", round, Panel, 24);
        viewport.Rect.AnchorMin = new Vector2(0, 0);
        viewport.Rect.AnchorMax = new Vector2(1, 0);
        viewport.Rect.Pivot = new Vector2(0.5f, 0);
        viewport.Rect.SizeDelta = new Vector2(-80, 760);
        viewport.Rect.AnchoredPosition = new Vector2(0, 300);
        viewport.SceneObject.AddComponent<ClipRect>();
        var scroll = viewport.SceneObject.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = new SceneObject("content", viewport.SceneObject).AddComponent<UiRect>();
        // Anchored and pivoted at the top, so the list grows downwards as the fitter sets its
        // height.
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = Vector2.Zero;
        var list = content.SceneObject.AddComponent<VerticalLayout>();
        list.Spacing = 24;
        list.Padding = new Padding(24, 24, 24, 24);
        list.ControlChildWidth = list.ForceExpandWidth = true;
        list.ControlChildHeight = true;
        // The height comes to 12 * 100 for the rows, 11 * 24 between them and 2 * 24 of padding,
        // 1512 units in all, about twice the 760 of the viewport.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        scroll.Content = content;
        for (int i = 1; i <= 12; i++)
        {
            var row = Pill(content.SceneObject, $"row{i}", round, Border, 50);
            // The layout controls child heights, so a row's height is asked for here and not set
            // on its rectangle.
            row.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 100;
            Label(row.SceneObject, $"Level {i}", 40, Ghost, TextAnchor.MiddleCenter);
        }

        // primary button at the bottom
        var play = Pill(root, "play", round, Pumpkin, 50);
        play.Rect.AnchorMin = play.Rect.AnchorMax = new Vector2(0.5f, 0);
        play.Rect.AnchoredPosition = new Vector2(0, 150);
        play.Rect.SizeDelta = new Vector2(600, 100);
        var button = play.SceneObject.AddComponent<UiButton>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Label(play.SceneObject, "Play", 40, Night, TextAnchor.MiddleCenter, bold: true);

        host.Step();
        // Needs the step before it, which lays out the list and so gives the scroll its range.
        // Away from both ends, rows run past the top and the bottom of the viewport, and the clip
        // has something to cut on both sides.
        scroll.VerticalNormalizedPosition = 0.6f;
        host.StepFrames(2);
        // Nothing below reads this file; the checks use the pixels in shot.
        host.Screenshot("/tmp/fizz-demo.png");
        var shot = host.Capture();
        float s = canvas.ScaleFactor;

        // background and top bar where they belong
        Assert.Equal((Color32)Night, shot.GetPixel(5, 5));
        // 10 units below the top is row 994, inside the bar. The next check, at 210 units, is row
        // 887, just under the bar's lower edge.
        Assert.Equal((Color32)Panel, shot.GetPixel(300, 1000 - (int)(10 * s) - 1));
        Assert.Equal((Color32)Night, shot.GetPixel(300, 1000 - (int)(210 * s) - 1));
        // the button centre is pumpkin, at 150 units above the bottom
        var bc = shot.GetPixel(300 + (int)(200 * s), (int)(150 * s));
        Assert.Equal((Color32)Pumpkin, bc);
        // the viewport clips its rows: just outside its top edge only the night sky shows
        var vb = viewport.Rect.WorldBounds;
        Assert.Equal((Color32)Night, shot.GetPixel((int)vb.Center.X, (int)vb.YMax + 2));
        Assert.Equal((Color32)Night, shot.GetPixel((int)vb.Center.X, (int)vb.YMin - 2));
        // and somewhere inside it there are rows
        int rowPixels = 0;
        // The column 150 pixels right of the centre misses the centred labels, so it meets plain
        // row colour. One full row is about 54 pixels high, so the lower limit of 50 asks for
        // roughly one row.
        for (int y = (int)vb.YMin + 4; y < (int)vb.YMax - 4; y++)
            if (shot.GetPixel((int)vb.Center.X + 150, y) == (Color32)Border) rowPixels++;
        Assert.InRange(rowPixels, 50, (int)vb.Height);
        // text is drawn crisp: some title pixels are fully ghost-white
        int solid = 0;
        var tb = title.Rect.WorldBounds;
        // The title is left aligned, so its first 200 pixels are enough. Only exact matches count,
        // which leaves out the blended edges of the letters.
        for (int y = (int)tb.YMin; y < (int)tb.YMax; y++)
        for (int x = (int)tb.XMin; x < (int)tb.XMin + 200; x++)
            if (shot.GetPixel(x, y) == (Color32)Ghost) solid++;
        Assert.True(solid > 100, $"only {solid} solid title pixels");

        // Tap takes screen pixels and steps the host itself, so the click has arrived when it
        // returns.
        host.Tap(300, 150 * s);
        Assert.Equal(1, clicks);
    }
}
