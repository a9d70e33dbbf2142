/*
 * Covers the replay film of a coloured picture: its schedule, its rendered frames, the GIF written
 * from it, the wording of export failures and the shared palette. Film builds a ReplayAnimation
 * from a small generated level and a colouring order, and At reads single pixels out of a rendered
 * RGB buffer. The GIF tests pass such a film to ReplayGifWriter and look at the folder afterwards,
 * while the failure and palette tests call their classes directly.
 */
using ImageMagick;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class ReplayAnimationTests
{
    private static readonly Color Backdrop = Color.FromHex("#120C22");

    /// <summary>
    /// With a plain white atlas a coloured region shows exactly its palette colour, so the tests
    /// can compare pixels for equality.
    /// </summary>
    private static ReplayAnimation.AtlasPixels WhiteAtlas()
    {
        var px = new Color32[8 * 8];
        Array.Fill(px, Color32.White);
        return new ReplayAnimation.AtlasPixels(px, 8, 8);
    }

    // A 200 × 100 picture: two boxes of colour 0 and 1 and a box that is never coloured (colour −1).
    private static LevelFileData Wide() => Levels.File(200, 100, [Levels.Red, Levels.Green], 1,
        Levels.Box(0, 0, 10, 10, 90, 90), Levels.Box(1, 1, 110, 10, 150, 90), Levels.Box(2, -1, 160, 10, 190, 90));

    private static ReplayAnimation Film(LevelFileData file, IReadOnlyList<int> order, int size = 64) =>
        new(file.imageWidth, file.imageHeight, ReplayAnimation.DrawOrder(file), file.colors, [WhiteAtlas()], order, Backdrop, size);

    private static Color32 At(byte[] rgb, int size, float fx, float fyFromTop)
    {
        // Rows run from the top with three bytes per pixel. At size 64 the point (0.25, 0.5) is x
        // = 16, y = 32, so its bytes start at (32 × 64 + 16) × 3 = 6192.
        int x = (int)(fx * size), y = (int)(fyFromTop * size), o = (y * size + x) * 3;
        return new Color32(rgb[o], rgb[o + 1], rgb[o + 2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(80)]
    [InlineData(81)]
    [InlineData(1500)]
    public void The_schedule_starts_uncoloured_colours_each_region_once_and_ends_finished_within_six_seconds(int regions)
    {
        // Each region is a single pixel, laid out 50 to a row: region 81 sits at (31, 1), and 1500
        // regions fill 30 of the 50 rows.
        var boxes = Enumerable.Range(0, regions).Select(i => Levels.Box(i, 0, i % 50, i / 50, i % 50, i / 50)).ToArray();
        var file = Levels.File(50, 50, [Levels.Red], 1, boxes);
        var film = Film(file, ReplayAnimation.ShuffledOrder(file, new Random(3)), size: 16);

        Assert.Equal(ReplayAnimation.FrameCountFor(regions), film.FrameCount);
        Assert.Equal(0, film.ColouredIn(0));
        Assert.Equal(regions, film.ColouredIn(film.FrameCount - 1));
        // A strict rise from 0 to the region count allows at most regions + 1 frames, for example
        // 7 for 6 regions. With no regions the film has to be a single frame, and the loop does
        // not run.
        for (int f = 1; f < film.FrameCount; f++)
            Assert.True(film.ColouredIn(f) > film.ColouredIn(f - 1), $"frame {f} colours nothing new");
        // In hundredths of a second, so 600 is the six-second limit; the lower bound of 1 also
        // holds for a film without regions.
        Assert.InRange(film.TotalCentiseconds, 1, 600);
    }

    [Fact]
    public void Frames_show_the_line_art_white_regions_then_colours_in_the_given_order_on_the_backdrop()
    {
        // Region 1 comes first in the order, so frame 1 must show green alone; a film that went by
        // id would show red there.
        var film = Film(Wide(), [1, 0]);
        var rgb = new byte[64 * 64 * 3];
        var red = (Color32)Levels.Red;
        var green = (Color32)Levels.Green;
        var backdrop = (Color32)Backdrop;
        // The wide picture sits in the middle band; above and below it the backdrop shows.
        (float x, float y) box0 = (0.25f, 0.5f), box1 = (0.65f, 0.5f), never = (0.875f, 0.5f), gap = (0.52f, 0.5f), above = (0.5f, 0.1f);

        (int frame, Color32 b0, Color32 b1)[] cases =
        [
            (0, Color32.White, Color32.White),
            (1, Color32.White, green),
            (2, red, green),
        ];
        // The 200 × 100 picture fills the width of the square, so it takes up rows 16 to 47 of 64.
        // The point above, at row 6, is therefore backdrop, and the gap at 0.52 is picture x =
        // 104, on the line between the boxes that end at 90 and start at 110.
        foreach (var (frame, b0, b1) in cases)
        {
            film.RenderFrame(frame, rgb);
            Assert.Equal(b0, At(rgb, 64, box0.x, box0.y));
            Assert.Equal(b1, At(rgb, 64, box1.x, box1.y));
            Assert.Equal(Color32.White, At(rgb, 64, never.x, never.y));
            Assert.Equal(Color32.Black, At(rgb, 64, gap.x, gap.y));
            Assert.Equal(backdrop, At(rgb, 64, above.x, above.y));
        }
    }

    [Fact]
    public void A_missing_atlas_leaves_its_regions_out_instead_of_failing()
    {
        var file = Wide();
        var film = new ReplayAnimation(file.imageWidth, file.imageHeight, ReplayAnimation.DrawOrder(file), file.colors,
            [null], [0, 1], Backdrop, 32);
        var rgb = new byte[32 * 32 * 3];
        film.RenderFrame(film.FrameCount - 1, rgb);
        // The skipped region leaves the black of the line art beneath it, even in the last frame,
        // where it would otherwise be red.
        Assert.Equal(Color32.Black, At(rgb, 32, 0.25f, 0.5f));
    }

    [Fact]
    public void The_gif_decodes_with_one_frame_per_film_frame_at_the_film_size_and_leaves_no_temporary_file()
    {
        var folder = Path.Combine(Path.GetTempPath(), "beyond-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var path = Path.Combine(folder, "film.gif");
            var film = Film(Wide(), [0, 1]);
            var seen = new List<float>();
            ReplayGifWriter.Write(film, path, seen.Add);
            using var gif = new MagickImageCollection(path);
            Assert.Equal(film.FrameCount, gif.Count);
            Assert.All(gif, f => Assert.Equal((64u, 64u), (f.Page.Width, f.Page.Height)));
            Assert.Equal((uint)film.DelayOf(0), gif[0].AnimationDelay);
            // The folder is new and has a unique name, so anything besides the film would be a
            // leftover of the writer.
            Assert.Equal([path], Directory.GetFiles(folder));
            Assert.Equal(1f, seen[^1]);
            // Comparing with the sorted copy allows repeated values but no step down.
            Assert.True(seen.SequenceEqual(seen.Order()), "progress went backwards");
        }
        finally { Directory.Delete(folder, recursive: true); }
    }

    [Fact]
    public void Writing_into_a_folder_that_is_gone_throws_and_creates_nothing()
    {
        var folder = Path.Combine(Path.GetTempPath(), "beyond-gone-" + Guid.NewGuid().ToString("N"));
        var film = Film(Wide(), [0, 1]);
        // The folder is only named here, never made; the writer must not create it on its own.
        Assert.Throws<DirectoryNotFoundException>(() => ReplayGifWriter.Write(film, Path.Combine(folder, "film.gif")));
        Assert.False(Directory.Exists(folder));
    }

    [Theory]
    [InlineData("disk", ReplayExporter.DiskFullReason)]
    [InlineData("disk-message", ReplayExporter.DiskFullReason)]
    [InlineData("folder", "the folder /srv/Pictures cannot be made")]
    [InlineData("denied", "the folder /srv/Pictures cannot be written")]
    [InlineData("read-only", "the folder /srv/Pictures is read-only")]
    [InlineData("other", "")]
    public void A_failure_is_told_by_its_cause(string kind, string reason)
    {
        // The cases differ in where the cause is found: a code of 28 under a message that does not
        // mention space, a message without such a code, the exception type, or an inner exception.
        // "folder" and "read-only" share an outer type, so only the inner one tells them apart. An
        // unknown failure gives an empty reason.
        Exception e = kind switch
        {
            "disk" => new IOException("write failed", 28),
            "disk-message" => new MagickErrorException("unable to write blob: No space left on device"),
            "folder" => new DirectoryNotFoundException("gone"),
            "denied" => new UnauthorizedAccessException("denied"),
            "read-only" => new DirectoryNotFoundException("cannot be made", new IOException("Read-only file system", 30)),
            _ => new InvalidOperationException("broken"),
        };
        Assert.Equal(reason, ReplayExporter.Reason(e, "/srv/Pictures"));
    }

    [Fact]
    public void The_shared_palette_keeps_the_most_used_colours_exactly_and_maps_the_rest_to_their_nearest()
    {
        // 300 grey levels: level k covers k + 1 pixels, so the 255 brightest are the most used.
        var pixels = new List<byte>();
        // Integer division spreads the 300 levels over the values 0 to 255, so some neighbours
        // share one: k = 0 and k = 1 both give 0. Only k = 299 gives 255, on 300 pixels. Blue
        // stays 0 throughout.
        for (int k = 0; k < 300; k++)
            for (int n = 0; n <= k; n++) pixels.AddRange([(byte)(k * 255 / 299), (byte)(k * 255 / 299), 0]);
        var frame = pixels.ToArray();
        var palette = new ReplayPalette([frame]);
        Assert.Equal(ReplayPalette.MaxColours, palette.Colours.Count);

        // Three pixels: the most used colour, black, and a bluish one that is not in the frame.
        // Apply rewrites them in place.
        byte[] probe = [255, 255, 0, 0, 0, 0, 10, 10, 200];
        palette.Apply(probe);
        Assert.Equal([255, 255, 0], probe[..3]);
        // Black was rare and is gone: it becomes the darkest kept grey, and a colour never seen is matched too.
        int darkest = palette.Colours.Min(c => c >> 16);
        Assert.Equal([(byte)darkest, (byte)darkest, 0], probe[3..6]);
        Assert.Contains(probe[6] << 16 | probe[7] << 8 | probe[8], palette.Colours);
    }
}
