/*
 * Builds canvases, rects and images for the UI tests and compares vectors within a tolerance. Each
 * builder creates a scene object, adds the component and returns that component, whose SceneObject
 * then serves as the parent for the next call. Image builds on Box, and Box on Rect.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

/// <summary>Small builders for UI trees on a headless host.</summary>
internal static class UiKit
{
    /// <summary>
    /// Without constantScale the canvas works out its own factor from the screen, for example 0.5
    /// on a 540 by 960 host. Passing 1 makes canvas units equal to pixels.
    /// </summary>
    public static Canvas MakeCanvas(string name = "Canvas", float? constantScale = null)
    {
        var obj = new SceneObject(name);
        var canvas = obj.AddComponent<Canvas>();
        if (constantScale is { } s) canvas.ScaleFactor = s;
        return canvas;
    }

    /// <summary>
    /// sizeDelta is added to the span between the anchors: it is the plain size when they coincide,
    /// and -40 across a 1080-wide parent gives 1040.
    /// </summary>
    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot,
        Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        var obj = new SceneObject(name, parent);
        var r = obj.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.Pivot = pivot;
        r.AnchoredPosition = anchoredPosition;
        r.SizeDelta = sizeDelta;
        return r;
    }

    /// <summary>A rect anchored and pivoted at its parent's lower-left corner.</summary>
    public static UiRect Box(SceneObject parent, string name, float x, float y, float w, float h) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));

    public static UiImage Image(SceneObject parent, string name, float x, float y, float w, float h, Color color)
    {
        var r = Box(parent, name, x, y, w, h);
        var img = r.SceneObject.AddComponent<UiImage>();
        img.Color = color;
        return img;
    }

    /// <summary>
    /// The tolerance limits the length of the whole difference, not each component, and a distance
    /// equal to it passes.
    /// </summary>
    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    /// <summary>The colour of a screen pixel of the last frame (origin bottom-left).</summary>
    public static Color32 Pixel(HeadlessHost host, int x, int y) => host.Capture().GetPixel(x, y);
}
