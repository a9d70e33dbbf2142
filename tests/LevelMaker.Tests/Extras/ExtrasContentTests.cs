/*
 * Checks the finished extras in the content folder, reading them with the project's own PNG, WAV
 * and layout code. The painter tests are the heaviest: for each picture the mask, colour image,
 * thumbnail and layout are loaded, and CheckFills floods the mask from each label to show that the
 * labels and clear areas match. The other tests measure icon placement, sound length and level,
 * the music's loop point, and the presence of fonts, promos and credits.
 */
using System.Runtime.CompilerServices;
using LevelMaker.Extras;

namespace LevelMaker.Tests;

/// <summary>The committed extras: painter masks agree with their layouts, icons, sounds, fonts, promos.</summary>
public class ExtrasContentTests
{
    /// <summary>
    /// A non-empty environment variable wins. Otherwise the path is three folders up from the
    /// calling source file, plus "content". The compiler fills in that file's path at the call, so
    /// the source tree must still be where it was built, and a caller in a folder at another depth
    /// would get a different result.
    /// </summary>
    internal static string ContentDir([CallerFilePath] string here = "") =>
        Environment.GetEnvironmentVariable("FIZZMARLOW_CONTENT") is { Length: > 0 } env
            ? env
            : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "..", "content"));

    static readonly string Content = ContentDir();

    public static TheoryData<string> Categories() => new(PainterScenes.Categories.Select(c => c.Name));

    [Fact]
    public void There_are_at_least_two_categories_of_61_pictures_and_Halloween_comes_first()
    {
        var categories = PainterScenes.Categories;
        Assert.True(categories.Length >= 2);
        Assert.Equal("Halloween", categories[0].Name);
        // Pictures are numbered from 1, and each needs all four files; the message names the first
        // one that is absent.
        foreach (var c in categories)
            for (int n = 1; n <= 61; n++)
                foreach (var part in new[] { $"Small/{n}.png", $"Large/{n}.png", $"Color/{n}.png", $"Layout/{n}.json" })
                    Assert.True(File.Exists(Path.Combine(Content, "painter", c.Name, part)), $"{c.Name}/{part}");
    }

    [Theory]
    [MemberData(nameof(Categories))]
    public void Every_label_seeds_a_fill_of_its_own_area_in_the_groups_colour_and_every_area_has_a_label(string category)
    {
        var count = PainterScenes.Categories.Single(c => c.Name == category).Count;
        // Pictures are checked in parallel, so failures go into a thread-safe bag. Catching a
        // failed assertion per picture lets one run list several bad pictures instead of stopping
        // at the first.
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        Parallel.For(1, count + 1, n =>
        {
            var dir = Path.Combine(Content, "painter", category);
            var layout = PainterLayout.Parse(File.ReadAllText(Path.Combine(dir, "Layout", $"{n}.json")));
            var mask = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "Large", $"{n}.png")))!.Value;
            var color = Png.Decode(File.ReadAllBytes(Path.Combine(dir, "Color", $"{n}.png")))!.Value;
            var small = Png.ReadSize(Path.Combine(dir, "Small", $"{n}.png"));
            try
            {
                // The sizes are compared before CheckFills runs, because it uses one set of pixel
                // indexes for both the mask and the colour image.
                Assert.Equal((512, 512), small);
                Assert.Equal((mask.Width, mask.Height), (color.Width, color.Height));
                Assert.Equal((1024, 1024), (mask.Width, mask.Height));
                Assert.Equal((layout.Width, layout.Height), (mask.Width, mask.Height));
                Assert.InRange(layout.Groups.Count, 4, 12);
                CheckFills(n, layout, mask.Rgba, color.Rgba, mask.Width, mask.Height);
            }
            catch (Exception e) { failures.Add($"{category} {n}: {e.Message}"); }
        });
        Assert.Empty(failures);
    }

    /// <summary>Fills like the game does (4-neighbours, every channel within 128 of the seed) from every label.</summary>
    static void CheckFills(int n, PainterLayout layout, byte[] mask, byte[] color, int w, int h)
    {
        // In owner, 0 means not reached, so ids start at 1. A pixel is marked as it is queued and
        // therefore enters the queue at most once per fill, which is why w * h slots are enough
        // and the array can be reused for each label.
        var owner = new int[w * h];
        var queue = new int[w * h];
        int id = 0;
        var seen = new HashSet<(byte, byte, byte)>();
        foreach (var group in layout.Groups)
        {
            Assert.InRange(group.Regions.Count, 1, 40);
            Assert.Equal(255, group.A);
            Assert.True(seen.Add((group.R, group.G, group.B)), $"picture {n}: two groups share a colour");
            foreach (var label in group.Regions)
            {
                id++;
                Assert.InRange(label.X, 0, w - 1);
                Assert.InRange(label.Y, 0, h - 1);
                Assert.True(label.Size > 0);
                // With h = 1024, a label at (812, 290) lies in image row 733, so its seed is 733 *
                // 1024 + 812 = 751404.
                int seed = (h - 1 - label.Y) * w + label.X; // labels count y from the bottom
                Assert.True(mask[seed * 4 + 3] == 0, $"picture {n}: label ({label.X},{label.Y}) is not on a clear pixel");
                // When two labels sit in one connected area, the first fill claims it and the
                // second label is caught here.
                Assert.True(owner[seed] == 0, $"picture {n}: label ({label.X},{label.Y}) lies in another label's area");
                int head = 0, tail = 0;
                queue[tail++] = seed;
                owner[seed] = id;
                bool wrongColour = false, leak = false;
                // Neighbours are compared with the seed and not with the pixel before them, so the
                // tolerance cannot creep along a soft edge.
                int s0 = mask[seed * 4], s1 = mask[seed * 4 + 1], s2 = mask[seed * 4 + 2], s3 = mask[seed * 4 + 3];
                while (head < tail)
                {
                    int p = queue[head++], x = p % w;
                    // Colour is compared only where the mask is fully clear. The fill also takes
                    // edge pixels with alpha up to 128, and those are exempt.
                    if (mask[p * 4 + 3] == 0 && (color[p * 4] != group.R || color[p * 4 + 1] != group.G || color[p * 4 + 2] != group.B)) wrongColour = true;
                    for (int k = 0; k < 4; k++)
                    {
                        // The sideways steps test x so that they do not wrap into the next row.
                        // The vertical steps may leave the image, and the range test on the next
                        // line drops them.
                        int q = k switch { 0 => p - w, 1 => x + 1 < w ? p + 1 : -1, 2 => x > 0 ? p - 1 : -1, _ => p + w };
                        if (q < 0 || q >= w * h || owner[q] == id) continue;
                        int o = q * 4;
                        if (Math.Abs(mask[o] - s0) > 128 || Math.Abs(mask[o + 1] - s1) > 128 || Math.Abs(mask[o + 2] - s2) > 128 || Math.Abs(mask[o + 3] - s3) > 128) continue;
                        // The fill could enter a pixel that another label already owns. It is
                        // noted as a leak and not taken over, so the first owner stays recorded.
                        if (owner[q] != 0) { leak = true; continue; }
                        owner[q] = id;
                        queue[tail++] = q;
                    }
                }
                Assert.False(wrongColour, $"picture {n}: the artwork under label ({label.X},{label.Y}) is not the group's colour");
                Assert.False(leak, $"picture {n}: the fill from ({label.X},{label.Y}) runs into another sub-region");
            }
        }
        // Nothing fillable is left without a label, so a finished picture has no blank specks.
        int unreached = 0;
        // The limit of 128 matches the fill's tolerance: seeds have alpha 0, so a pixel above 128
        // could not be filled and counts as outline.
        for (int p = 0; p < w * h; p++)
            if (owner[p] == 0 && mask[p * 4 + 3] <= 128) unreached++;
        Assert.True(unreached == 0, $"picture {n}: {unreached} fillable pixels belong to no sub-region");
    }

    [Fact]
    public void Icons_exist_at_256_with_a_clear_background_and_centred_art()
    {
        string[] needed =
        [
            "coin", "hint", "settings", "store", "back", "share", "save", "lock", "tick", "play-video", "library",
            "my-works", "brush", "music", "sound", "next", "previous", "close", "twitter", "instagram", "other-apps",
            "ghost", "pumpkin", "sound-off", "music-off",
        ];
        foreach (var name in needed)
        {
            var icon = Png.Decode(File.ReadAllBytes(Path.Combine(Content, "icons", name + ".png")));
            Assert.NotNull(icon);
            var (rgba, w, h) = icon.Value;
            Assert.Equal((256, 256), (w, h));
            // The two indexes are the alpha bytes of the top-left and bottom-right pixels.
            Assert.True(rgba[3] == 0 && rgba[(256 * 256 - 1) * 4 + 3] == 0, $"{name}: corners are not transparent");
            // The bounds start inside out so that the first opaque pixel sets all four. An icon
            // with none fails the count test below before its bounds are used.
            int opaque = 0, left = w, right = -1, top = h, bottom = -1;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    if (rgba[(y * w + x) * 4 + 3] <= 200) continue;
                    opaque++;
                    left = Math.Min(left, x); right = Math.Max(right, x); top = Math.Min(top, y); bottom = Math.Max(bottom, y);
                }
            // An eighth of the icon is 8192 pixels. The next test needs only the longer side to
            // pass 180, so wide or tall art is accepted.
            Assert.True(opaque > w * h / 8, $"{name}: mostly empty");
            Assert.True(Math.Max(right - left, bottom - top) > 180, $"{name}: art is small");
            // The middle of the bounding box may be up to 16 px from the icon's centre at 128.
            Assert.InRange((left + right) / 2, 112, 144);
            Assert.InRange((top + bottom) / 2, 112, 144);
        }
    }

    /// <summary>
    /// Each row gives a sound id and its shortest and longest length in seconds.
    /// </summary>
    public static TheoryData<string, double, double> SoundDurations() => new()
    {
        { "click", 0.02, 0.5 }, { "region-colored", 0.05, 1 }, { "paint", 0.05, 1.5 }, { "hint-used", 0.2, 2 },
        { "group-finished", 0.3, 2.5 }, { "picture-finished", 0.5, 4 }, { "level-completed", 0.5, 4 }, { "music", 60, 120 },
    };

    [Theory]
    [MemberData(nameof(SoundDurations))]
    public void Sounds_are_valid_wavs_of_the_expected_length(string id, double min, double max)
    {
        var bytes = File.ReadAllBytes(Path.Combine(Content, "sounds", id + ".wav"));
        var clip = Wav.Decode(bytes);
        Assert.NotNull(clip);
        var (samples, rate, channels) = clip.Value;
        Assert.Equal(1, channels);
        // Dividing by the rate alone gives seconds because the clip was just shown to be mono:
        // 1,323,000 samples at 22050 Hz last 60 seconds.
        Assert.InRange(samples.Length / (double)rate, min, max);
        Assert.True(samples.Max(Math.Abs) > 0.1f, "almost silent");
        if (id == "music") Assert.True(bytes.Length < 3 * 1024 * 1024, "music over 3 MB");
    }

    [Fact]
    public void The_music_loop_runs_from_its_end_into_its_start_without_a_jump()
    {
        var (samples, _, _) = Wav.Decode(File.ReadAllBytes(Path.Combine(Content, "sounds", "music.wav")))!.Value;
        // Steps between neighbouring samples inside the loop; the seam step must look like one of them.
        var steps = new float[samples.Length - 1];
        for (int i = 0; i < steps.Length; i++) steps[i] = Math.Abs(samples[i + 1] - samples[i]);
        Array.Sort(steps);
        // The 99th percentile leaves the sharpest one per cent of steps out of the yardstick: of
        // 1000 sorted steps it takes index 990.
        float typical = steps[(int)(steps.Length * 0.99)];
        float seam = Math.Abs(samples[0] - samples[^1]);
        Assert.True(seam <= typical, $"seam step {seam} against 99th percentile {typical}");
        // And the slope carries on: the next step predicted from the end matches the start.
        float predicted = samples[^1] + (samples[^1] - samples[^2]);
        Assert.True(Math.Abs(predicted - samples[0]) <= typical);
    }

    [Fact]
    public void Fonts_promos_and_attribution_are_in_place()
    {
        // A length above 1000 bytes rules out empty and stub files; reading the length of an
        // absent file throws, which also fails the test.
        foreach (var file in new[] { "Quicksand-Regular.ttf", "Quicksand-Medium.ttf", "Quicksand-Bold.ttf", "OFL.txt" })
            Assert.True(new FileInfo(Path.Combine(Content, "fonts", file)).Length > 1000, file);
        Assert.Contains("SIL OPEN FONT LICENSE", File.ReadAllText(Path.Combine(Content, "fonts", "OFL.txt")));
        for (int i = 0; i < 9; i++)
            Assert.NotNull(Png.ReadSize(Path.Combine(Content, "promos", $"{i}.png")));
        var attribution = File.ReadAllText(Path.Combine(Content, "ATTRIBUTION.md"));
        // The credits must name both emoji sets and the font, and must not mention openmoji in any
        // casing.
        Assert.Contains("@iconify-json/fluent-emoji-flat", attribution);
        Assert.Contains("@iconify-json/noto", attribution);
        Assert.Contains("Quicksand", attribution);
        Assert.DoesNotContain("openmoji", attribution, StringComparison.OrdinalIgnoreCase);
    }
}
