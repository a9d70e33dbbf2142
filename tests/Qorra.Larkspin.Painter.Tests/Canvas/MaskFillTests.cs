/*
 * Draws small masks as text, runs the flood fill on them and compares the canvas, turned back into
 * text, with an expected drawing. Mask makes the pixel buffer and Painted reverses it, so cases
 * look like pictures while seed coordinates count y from the bottom. Each theory case gets its own
 * MaskFill, made for one width and height; another test shares one between two fills to show that
 * nothing is carried over.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The flood fill on small masks drawn as text: '#' outline, '.' open, digits open but tinted.</summary>
public sealed class MaskFillTests
{
    private static readonly Color32 Ink = new(20, 10, 40, 255);
    private static readonly Color32 Paint = new(9, 9, 9, 255);

    /// <summary>Rows top first, as they read; stored bottom row first like the pictures.</summary>
    internal static (Color32[] mask, int w, int h) Mask(params string[] rows)
    {
        // The first row sets the width for the whole mask: a longer row is cut off, and a shorter
        // one throws when indexed.
        int h = rows.Length, w = rows[0].Length;
        var mask = new Color32[w * h];
        for (int row = 0; row < h; row++)
        for (int x = 0; x < w; x++)
        {
            char ch = rows[row][x];
            // With four rows, row 0 lands at y = 3 and row 3 at y = 0.
            int y = h - 1 - row;
            mask[x + w * y] = ch switch
            {
                '#' => Ink,
                // A faint anti-aliased edge: alpha low enough to seed from, far enough in colour to stop at 128.
                'a' => new Color32(0, 0, 0, 128),
                'b' => new Color32(0, 0, 0, 129),
                _ => default,
            };
        }
        return (mask, w, h);
    }

    private static string Painted(Color32[] canvas, int w, int h)
    {
        // Only an exact match with Paint becomes '*', so a pixel in a blended or wrong colour
        // shows as '.' and fails the comparison.
        var rows = new List<string>();
        for (int y = h - 1; y >= 0; y--)
            rows.Add(new string(Enumerable.Range(0, w).Select(x => canvas[x + w * y] == Paint ? '*' : '.').ToArray()));
        return string.Join("\n", rows);
    }

    /// <summary>
    /// Each case holds a reason, the seed's x and y (y from the bottom), the mask and the expected
    /// drawing. In the diagonal case seed (1, 0) reaches (2, 0) and (2, 1), but not the far side of
    /// the outline, which touches only at corners.
    /// </summary>
    public static TheoryData<string, int, int, string[], string[]> Cases => new()
    {
        {
            "the enclosed area only, seed included",
            2, 2,
            ["#####..", "#...#..", "#...#..", "#####.."],
            [".......", ".***...", ".***...", "......."]
        },
        {
            "open to the texture edges on every side",
            0, 0,
            ["...", "...", "..."],
            ["***", "***", "***"]
        },
        {
            "a seed in the top right corner stays inside the buffer",
            3, 2,
            ["..#.", "..#.", "..#."],
            ["...*", "...*", "...*"]
        },
        {
            "a one-pixel area",
            1, 1,
            ["###", "#.#", "###"],
            ["...", ".*.", "..."]
        },
        {
            "a seed on an outline fills nothing",
            0, 1,
            ["#..", "#..", "#.."],
            ["...", "...", "..."]
        },
        {
            "four neighbours only: a diagonal gap holds",
            1, 0,
            ["..#", ".#.", "#.."],
            ["...", "..*", ".**"]
        },
        {
            "combs of one-pixel teeth on both sides of a bar, more pending runs than pixels in a row",
            0, 2,
            [".#.#.#.", ".......", ".#.#.#.", ".......", ".#.#.#."],
            ["*.*.*.*", "*******", "*.*.*.*", "*******", "*.*.*.*"]
        },
        {
            "a mask pixel 128 away is taken, 129 away stops the fill",
            1, 0,
            ["..b..", "..b..", "a.b.."],
            ["**...", "**...", "**..."]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_fill_covers_exactly_the_area_of_its_seed(string why, int x, int y, string[] rows, string[] expected)
    {
        var (mask, w, h) = Mask(rows);
        var canvas = new Color32[w * h];
        var fill = new MaskFill(w, h);

        int count = fill.Fill(canvas, mask, x, y, Paint, 128);

        Assert.True(string.Join("\n", expected) == Painted(canvas, w, h), why + "\n" + Painted(canvas, w, h));
        // The returned count is checked apart from the canvas: the first case has two rows of
        // three stars, so Fill must return 6.
        Assert.Equal(string.Concat(expected).Count(c => c == '*'), count);
    }

    [Fact]
    public void A_reused_fill_forgets_the_pixels_it_locked_before()
    {
        // The outline at x = 2 leaves a 2 × 2 area on the left; both seeds, (0, 0) and (1, 1), lie
        // in it.
        var (mask, w, h) = Mask("..#..", "..#..");
        var fill = new MaskFill(w, h);
        var first = new Color32[w * h];
        var second = new Color32[w * h];

        fill.Fill(first, mask, 0, 0, Paint, 128);
        // The same area again on a fresh canvas: every pixel must be reachable again.
        int again = fill.Fill(second, mask, 1, 1, Paint, 128);

        Assert.Equal(4, again);
        Assert.Equal(Painted(first, w, h), Painted(second, w, h));
    }

    [Fact]
    public void Seeds_outside_the_picture_fill_nothing()
    {
        var (mask, w, h) = Mask("..", "..");
        var fill = new MaskFill(w, h);
        var canvas = new Color32[w * h];
        // In a 2 × 2 buffer these seeds would index -1 and 4, just before the start and just past
        // the end.
        Assert.Equal(0, fill.Fill(canvas, mask, -1, 0, Paint, 128));
        Assert.Equal(0, fill.Fill(canvas, mask, 0, 2, Paint, 128));
        Assert.DoesNotContain(Paint, canvas);
    }
}
