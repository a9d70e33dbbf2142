/*
 * Draws one scene per category and number from flat shapes and emoji. Draw seeds a generator from
 * the category name and number, picks palette, subject and one of five layouts, then paints back
 * to front: sky, stars, moon, hills, emoji. The path helpers build the shapes, and the nested
 * helpers in Draw share one paint, one generator and the list of occupied circles. Results depend
 * on the order of generator calls, so an added, removed or moved call changes what is drawn after
 * it.
 */
using SkiaSharp;

namespace LevelMaker.Extras;

/// <summary>A painter category: its folder name, its picture count and the emoji it is drawn from.</summary>
public sealed record PainterCategory(string Name, int Count, string[] Subjects, string[] Companions);

/// <summary>
/// Composes the painter pictures: code-drawn night backgrounds (sky, moon, stars, hills, frames) with emoji art
/// on top. Everything is chosen by a seeded generator, so a picture is the same on every build.
/// </summary>
public static class PainterScenes
{
    /// <summary>
    /// The layouts in Draw use literal coordinates for a 1024 canvas, so they must change with this
    /// value. HillPath also needs a multiple of 16.
    /// </summary>
    public const int Size = 1024;

    /// <summary>
    /// List order and length are part of the result: subjects are taken by position, companions by
    /// a random index. With 61 pictures and fewer subjects, the first subjects come round a second
    /// time.
    /// </summary>
    public static readonly PainterCategory[] Categories =
    [
        new("Halloween", 61,
        [
            "jack-o-lantern", "ghost", "bat", "spider", "black-cat", "skull", "headstone", "coffin", "candle", "candy",
            "lollipop", "crystal-ball", "woman-mage", "man-vampire", "woman-zombie", "spider-web", "broom", "mushroom",
            "goblin", "ogre", "alien-monster", "skull-and-crossbones", "derelict-house", "wolf", "magic-wand", "old-key",
            "chocolate-bar", "man-mage", "woman-vampire", "man-zombie", "owl", "maple-leaf",
            "noto:ghost", "noto:black-cat", "noto:candy", "noto:coffin", "noto:spider", "noto:broom", "noto:goblin",
            "noto:leafless-tree", "noto:derelict-house", "noto:lollipop",
        ],
        [
            "bat", "candy", "lollipop", "spider", "ghost", "jack-o-lantern", "candle", "bone", "fallen-leaf", "maple-leaf",
            "mushroom", "skull", "star", "noto:candy", "noto:bone",
        ]),
        new("Spooky Night", 61,
        [
            "full-moon-face", "owl", "wolf", "castle", "black-cat", "fox", "raccoon", "evergreen-tree", "house",
            "night-with-stars", "bridge-at-night", "shooting-star", "ringed-planet", "alien", "flying-saucer", "comet",
            "glowing-star", "diya-lamp", "mantelpiece-clock", "person-fairy", "person-genie", "snail", "lady-beetle",
            "cloud-with-lightning", "new-moon-face", "last-quarter-moon-face", "rocket", "tent", "hedgehog", "badger",
            "crescent-moon", "honeybee",
            "noto:wolf", "noto:fox", "noto:raccoon", "noto:castle", "noto:leafless-tree", "noto:evergreen-tree",
            "noto:house", "noto:mushroom", "noto:snail", "noto:mantelpiece-clock", "noto:teapot", "noto:books",
        ],
        [
            "bat", "star", "glowing-star", "owl", "crescent-moon", "cloud", "shooting-star", "comet", "mushroom",
            "fallen-leaf", "candle", "bird", "noto:star", "noto:crescent-moon",
        ]),
    ];

    readonly record struct Palette(SKColor Sky, SKColor HillBack, SKColor HillFront, SKColor Moon, SKColor Star, SKColor Frame);

    /// <summary>
    /// Picked by a random number modulo the length, so adding an entry recolours existing pictures
    /// too.
    /// </summary>
    static readonly Palette[] Palettes =
    [
        new(new(44, 72, 150), new(80, 56, 130), new(66, 122, 88), new(255, 236, 170), new(255, 209, 102), new(255, 122, 26)),
        new(new(64, 146, 156), new(36, 98, 112), new(126, 84, 160), new(255, 238, 180), new(255, 214, 120), new(229, 72, 77)),
        new(new(240, 170, 150), new(168, 84, 120), new(92, 64, 120), new(255, 246, 214), new(255, 236, 160), new(120, 72, 160)),
        new(new(150, 70, 130), new(96, 48, 110), new(226, 122, 60), new(255, 230, 160), new(255, 206, 92), new(64, 160, 180)),
        new(new(46, 122, 120), new(30, 84, 92), new(150, 108, 60), new(244, 240, 220), new(255, 220, 110), new(255, 122, 26)),
        new(new(52, 78, 150), new(40, 120, 130), new(84, 146, 96), new(250, 244, 200), new(255, 224, 130), new(123, 211, 137)),
    ];

    /// <summary>Draws picture <paramref name="number"/> (1-based) of the category into a Size × Size canvas.</summary>
    public static void Draw(SKCanvas canvas, EmojiArt art, PainterCategory category, int number)
    {
        // The factor 7919 is larger than any picture number here, so categories with different
        // hashes get separate seed ranges. The generator is a mutable struct; handing a copy to
        // another method would repeat values instead of advancing this one.
        var rng = new SplitMix((ulong)(category.Name.GetHashCodeStable() * 7919L + number));
        var pal = Palettes[rng.Next(Palettes.Length)];
        // Styles cycle with the number, plus 2 for each full lap through the subjects. Halloween
        // has 42 subjects, so picture 43 repeats the first one with (42 + 2) % 5 = 4 instead of
        // style 0. A list length that leaves 3 when divided by 5 would cancel this shift.
        int style = (number - 1 + (number - 1) / category.Subjects.Length * 2) % 5;
        string subject = category.Subjects[(number - 1) % category.Subjects.Length];
        string Companion() => category.Companions[rng.Next(category.Companions.Length)];

        using var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        canvas.Clear(pal.Sky);
        bool moonLeft = rng.Next(2) == 0;

        // Circles that stars must avoid. Each layout adds its moon and emoji areas before calling
        // Stars, which then adds every star it places.
        var taken = new List<(float X, float Y, float R)>();
        // Tries random spots and rejects one whose circle comes within 16 pixels of a taken
        // circle. After 200 tries it stops, so a crowded sky may get fewer stars than asked.
        // Rejected tries still use up three random values.
        void Stars(int count, float maxY)
        {
            paint.Color = pal.Star;
            for (int k = 0, tries = 0; k < count && tries < 200; tries++)
            {
                float x = 60 + rng.NextFloat() * (Size - 120), y = 60 + rng.NextFloat() * (maxY - 60), r = 24 + rng.NextFloat() * 10;
                if (taken.Any(t => (t.X - x) * (t.X - x) + (t.Y - y) * (t.Y - y) < (t.R + r + 16) * (t.R + r + 16))) continue;
                taken.Add((x, y, r));
                using var star = StarPath(x, y, r, rng.NextFloat() * 72);
                canvas.DrawPath(star, paint);
                k++;
            }
        }
        // A crescent is the disc minus a smaller circle shifted towards the middle of the picture,
        // so the lit edge faces the nearer side. If the path operation gives no shape, no moon is
        // drawn.
        void Moon(float cx, float cy, float r, bool crescent)
        {
            paint.Color = pal.Moon;
            if (!crescent) { canvas.DrawCircle(cx, cy, r, paint); return; }
            using var disc = Circle(cx, cy, r);
            using var bite = Circle(cx + (moonLeft ? r * 0.45f : -r * 0.45f), cy - r * 0.2f, r * 0.85f);
            using var shape = disc.Op(bite, SKPathOp.Difference);
            if (shape != null) canvas.DrawPath(shape, paint);
        }
        // The back ridge goes first and has the smaller y, which is higher on the canvas, so it
        // shows above the front one.
        void Hills(float backY, float frontY)
        {
            paint.Color = pal.HillBack;
            using (var back = HillPath(backY, 70, rng.NextFloat() * 6.28f, 1.3f)) canvas.DrawPath(back, paint);
            paint.Color = pal.HillFront;
            using (var front = HillPath(frontY, 45, rng.NextFloat() * 6.28f, 0.9f)) canvas.DrawPath(front, paint);
        }

        switch (style)
        {
            case 0: // a hill under a moonlit sky
            {
                float moonX = moonLeft ? 190 : 834, compX = moonLeft ? 840 : 184;
                taken.AddRange([(moonX, 180, 120), (512, 590, 290), (compX, 210, 115)]);
                Stars(5, 460);
                Moon(moonX, 180, 105, rng.Next(2) == 0);
                Hills(700, 800);
                art.Draw(canvas, subject, 512, 590, 560);
                art.Draw(canvas, Companion(), compX, 210, 200, rng.NextFloat() * 30 - 15);
                break;
            }
            case 1: // a framed portrait
                // The two corner circles keep stars from under the frame's rounded corners, which
                // reach about 104 × 1.414 - 60 = 87 pixels in along the diagonal.
                taken.AddRange([(512, 500, 310), (0, 0, 90), (Size, 0, 90)]);
                Stars(6, 600);
                paint.Color = pal.HillFront;
                canvas.DrawRect(0, 820, Size, Size - 820, paint);
                art.Draw(canvas, subject, 512, 500, 600);
                art.Draw(canvas, Companion(), 200, 830, 210, -10);
                art.Draw(canvas, Companion(), 824, 830, 210, 10, mirror: true);
                // Drawn last so the frame covers whatever reaches the picture's edge.
                DrawFrame(canvas, paint, pal.Frame);
                break;
            case 2: // in front of a big moon
                taken.Add((512, 460, 345));
                Stars(7, 520);
                Moon(512, 460, 330, false);
                Hills(780, 860);
                art.Draw(canvas, subject, 512, 520, 540);
                break;
            case 3: // a little graveyard
            {
                float moonX = moonLeft ? 180 : 844, compX = moonLeft ? 830 : 194;
                taken.AddRange([(moonX, 170, 110), (512, 560, 270), (compX, 220, 110)]);
                Stars(5, 420);
                Moon(moonX, 170, 95, true);
                Hills(690, 790);
                // The stones come before the subject, which covers them where they overlap.
                art.Draw(canvas, "headstone", 165, 800, 230);
                art.Draw(canvas, "headstone", 860, 810, 210);
                art.Draw(canvas, subject, 512, 560, 520);
                art.Draw(canvas, Companion(), compX, 220, 190);
                break;
            }
            default: // three friends in a row
            {
                float moonX = moonLeft ? 200 : 824;
                taken.AddRange([(moonX, 190, 115), (512, 620, 220), (195, 690, 160), (829, 690, 160)]);
                Stars(6, 480);
                Moon(moonX, 190, 100, rng.Next(2) == 0);
                Hills(720, 830);
                art.Draw(canvas, Companion(), 195, 690, 300, -8);
                art.Draw(canvas, Companion(), 829, 690, 300, 8, mirror: true);
                art.Draw(canvas, subject, 512, 620, 420);
                break;
            }
        }
    }

    static void DrawFrame(SKCanvas canvas, SKPaint paint, SKColor color)
    {
        // With even-odd filling the inner rounded rectangle becomes a hole, leaving a border 44
        // pixels wide. Winding fill would paint over the whole scene.
        using var builder = new SKPathBuilder { FillType = SKPathFillType.EvenOdd };
        builder.AddRect(new SKRect(0, 0, Size, Size));
        builder.AddRoundRect(new SKRect(44, 44, Size - 44, Size - 44), 60, 60);
        using var ring = builder.Detach();
        paint.Color = color;
        canvas.DrawPath(ring, paint);
    }

    /// <summary>
    /// The caller owns the returned path and must dispose it; the same holds for StarPath.
    /// </summary>
    public static SKPath Circle(float cx, float cy, float r)
    {
        using var builder = new SKPathBuilder();
        builder.AddCircle(cx, cy, r);
        return builder.Detach();
    }

    /// <summary>
    /// Ten points 36 degrees apart alternate between r and r / 2. As y grows downwards, -90 puts
    /// the first tip straight up: rotation 0 gives (cx, cy - r). A turn of 72 degrees looks the
    /// same again, so Stars picks rotations below that.
    /// </summary>
    public static SKPath StarPath(float cx, float cy, float r, float rotation)
    {
        using var path = new SKPathBuilder();
        for (int k = 0; k < 10; k++)
        {
            float rr = k % 2 == 0 ? r : r * 0.5f;
            float a = (rotation + k * 36 - 90) * MathF.PI / 180f;
            var p = new SKPoint(cx + rr * MathF.Cos(a), cy + rr * MathF.Sin(a));
            if (k == 0) path.MoveTo(p); else path.LineTo(p);
        }
        path.Close();
        return path.Detach();
    }

    /// <summary>
    /// Closed shape from a sine ridge down to the bottom edge. Base 700 with amplitude 70 keeps the
    /// ridge between y 630 and 770.
    /// </summary>
    static SKPath HillPath(float baseY, float amplitude, float phase, float waves)
    {
        using var path = new SKPathBuilder();
        path.MoveTo(0, Size);
        for (int x = 0; x <= Size; x += 16)
        {
            float t = x / (float)Size;
            path.LineTo(x, baseY - amplitude * MathF.Sin(phase + t * MathF.PI * 2 * waves));
        }
        path.LineTo(Size, Size);
        path.Close();
        return path.Detach();
    }

    /// <summary>Small deterministic generator (the same sequence on every machine and runtime).</summary>
    struct SplitMix(ulong seed)
    {
        ulong state = seed;

        public ulong NextULong()
        {
            // The addition and the multiplications rely on unsigned wraparound.
            ulong z = state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>
        /// Gives 0 to max - 1; max must be positive, so an empty list cannot be indexed with it.
        /// </summary>
        public int Next(int max) => (int)(NextULong() % (ulong)max);

        /// <summary>
        /// Keeps the top 24 bits, which a float holds exactly, so the result is at least 0 and
        /// stays below 1.
        /// </summary>
        public float NextFloat() => (NextULong() >> 40) / (float)(1UL << 24);
    }

    /// <summary>
    /// Replaces string.GetHashCode, which differs between processes in .NET. The mask keeps 31
    /// bits, so the result is not negative and the seed product in Draw fits a long.
    /// </summary>
    static long GetHashCodeStable(this string s)
    {
        long hash = 1469598103;
        foreach (char c in s) hash = (hash ^ c) * 1099511;
        return hash & 0x7fffffff;
    }
}
