/*
 * Checks that each UiAnchor preset, applied with a position and a size, puts a rect where it
 * should be on a 1080 x 1920 canvas. The table supplies the cases and a single theory runs them
 * all, so a new preset needs only a new row.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class UiAnchorTests
{
    // The parent is the 1080 x 1920 canvas; the expected rect is x, y (bottom left), width, height.
    public static TheoryData<string, UiAnchor, Vector2, Vector2, Rect> Placements => new()
    {
        { "top right, moved inwards", UiAnchor.TopRight, new(-10, -20), new(100, 50), new Rect(970, 1850, 100, 50) },
        { "top right, centre placed", UiAnchor.TopRight.Centred, new(-60, -60), new(84, 84), new Rect(978, 1818, 84, 84) },
        { "bottom centre", UiAnchor.Bottom, new(0, 30), new(400, 96), new Rect(340, 30, 400, 96) },
        { "left middle", UiAnchor.Left, new(20, 0), new(56, 56), new Rect(20, 932, 56, 56) },
        { "centre", UiAnchor.Centre, new(10, -10), new(100, 100), new Rect(500, 900, 100, 100) },
        { "stretch, inset", UiAnchor.Stretch, Vector2.Zero, new(-40, -40), new Rect(20, 20, 1040, 1880) },
        { "top band", UiAnchor.TopStretch, new(0, -100), new(0, 200), new Rect(0, 1620, 1080, 200) },
        { "bottom band", UiAnchor.BottomStretch, new(0, 10), new(-80, 180), new Rect(40, 10, 1000, 180) },
        { "left column", UiAnchor.LeftStretch, Vector2.Zero, new(24, 0), new Rect(0, 0, 24, 1920) },
        { "centre column", UiAnchor.CentreStretch, Vector2.Zero, new(900, 0), new Rect(90, 0, 900, 1920) },
        { "second of two columns", UiAnchor.Column(0.5f, 1f), Vector2.Zero, Vector2.Zero, new Rect(540, 0, 540, 1920) },
        { "a point with its own pivot", UiAnchor.Point(0.25f, 0.5f).WithPivot(0, 1), Vector2.Zero, new(100, 100), new Rect(270, 860, 100, 100) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_preset_places_the_rect_where_its_name_says(string name, UiAnchor anchor, Vector2 position, Vector2 size, Rect expected)
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        // The case name is also given to the scene object; it plays no part in the result.
        var rect = new SceneObject(name, canvas.SceneObject).AddComponent<UiRect>();
        // On an axis where the anchor is a point, the near edge is anchor + position - pivot *
        // size: the top right case gives 1080 - 10 - 100 = 970. On a stretched axis the size is
        // added to the parent's, so -40 gives 1080 - 40 = 1040.
        anchor.Apply(rect, position, size);
        // The bounds are read straight after Apply, without a frame in between.
        var b = rect.WorldBounds;
        UiKit.AssertNear(new Vector2(expected.X, expected.Y), new Vector2(b.X, b.Y));
        UiKit.AssertNear(new Vector2(expected.Width, expected.Height), new Vector2(b.Width, b.Height));
    }
}
