using Qorra.Engine;

namespace Qorra.Larkspin.Painter;

/// <summary>
/// Readies the painting screen's code while the library shows, once per process: the first picture opened
/// otherwise paid for compiling the painter's code and the engine paths it takes on top of its own open.
/// The compiling runs on a worker; the fonts and pictures the screen draws are made on the main thread, a
/// little each frame. Nothing of the scenes is touched.
/// </summary>
public static class PainterWarmup
{
    /// <summary>The code compiled and the screen's fonts and pictures made; for tests and the benchmark.</summary>
    public static bool IsDone => CodeWarmup.Took(CodeKey) != null && fontsDone;

    private static bool fontsDone;

    /// <summary>
    /// The font atlases of the numbers over the picture, one size a call (main thread, a frame apart): on the
    /// first open they were all made in the frame that showed the picture. False once all are made.
    /// </summary>
    public static bool WarmNextNumberSize(float scale = 1f)
    {
        canvasScale = scale;
        // The painting screen's own pictures first: icons the library does not show, and its drawn shapes.
        if (!artDone)
        {
            artDone = true;
            foreach (var icon in PainterIcons) PainterArt.Icon(icon);
            PainterArt.Ring();
            PainterArt.Check();
            return true;
        }
        foreach (int px in LabelLayer.NumberPixelSizes())
        {
            if (!warmedSizes.Add(px)) continue;
            Look.Bold.GetAtlas(px).RequestCharacters("0123456789");
            return true;
        }
        // The bold sizes of the screen's bars and strip, which the library does not use, at this window's scale.
        foreach (float size in ScreenBoldSizes)
        {
            int px = (int)MathF.Round(size * canvasScale);
            if (!warmedSizes.Add(-px)) continue;
            Look.Bold.GetAtlas(px).RequestCharacters(Printable);
            return true;
        }
        fontsDone = true;
        return false;
    }

    private static readonly HashSet<int> warmedSizes = [];
    private static readonly string[] PainterIcons = ["hint", "settings", "brush", "play-video", "share", "close", "back"];
    private static bool artDone;
    private static float canvasScale = 1f;

    // The progress, the hint counts, the strip's numbers, the box's glyph, the pills and the panel titles.
    private static readonly float[] ScreenBoldSizes = [Look.Heading, 28, 56, 60, Look.ButtonText];
    private const string Printable = " !%0123456789?ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz…,.'";

    /// <summary>The painter's code, compiled on a worker of low priority (the library starts it as it opens).</summary>
    public static void Start() =>
        CodeWarmup.Start(CodeKey, [typeof(PainterScene), typeof(PainterScreen), typeof(RegionsManager), typeof(PaintCanvas)],
            typeof(PainterWarmup).Assembly);

    public const string CodeKey = "painter";
}
