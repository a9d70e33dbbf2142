/*
 * Checks how canvases size themselves, in what order they draw and where their output goes. The
 * tests build a canvas with UiKit, step a headless host so that layout, meshes and rendering run,
 * then read rectangles, passes or pixels back. Canvases made with a scale of 1 have units equal to
 * pixels, which is why positions and pixel coordinates can be compared directly there. The origin
 * is the bottom left corner.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class CanvasTests
{
    /// <summary>
    /// The expected scale is the geometric mean of the width and height ratios to 1080 x 1920. For
    /// 600 x 1000 that is sqrt(0.5556 * 0.5208) = 0.5379, and for 1920 x 1080 the ratios 1.7778 and
    /// 0.5625 cancel out to 1.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 1f)]
    [InlineData(540, 960, 0.5f)]
    [InlineData(600, 1000, 0.537914f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(360, 600, 0.322749f)]   // sqrt(1/3 * 0.3125)
    public void Scale_factor_follows_the_screen_and_units_times_scale_are_pixels(int w, int h, float expected)
    {
        using var host = new HeadlessHost(w, h);
        var canvas = UiKit.MakeCanvas();
        host.Step();
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas is measured in units, so it grows as the scale shrinks: 600 pixels at 0.5379
        // are about 1115 units.
        Assert.Equal(w / expected, canvas.Rect.Width, 1);
        Assert.Equal(h / expected, canvas.Rect.Height, 1);
        // a full-canvas child covers the screen exactly
        var full = UiKit.Rect(canvas.SceneObject, "full", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);
        // Corner 0 is the bottom left and corner 2 the top right, both in screen pixels.
        var c = full.GetWorldCorners();
        UiKit.AssertNear(new Vector3(0, 0, 0), c[0], 0.05f);
        UiKit.AssertNear(new Vector3(w, h, 0), c[2], 0.05f);
    }

    [Fact]
    public void Canvas_follows_a_resized_screen()
    {
        using var host = new HeadlessHost(1080, 1920);
        var canvas = UiKit.MakeCanvas();
        host.Step();
        host.Resize(540, 960);
        // The new size reaches the canvas in the next step; 540 / 0.5 brings the width back to
        // 1080 units.
        host.Step();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), canvas.Rect.Size);
    }

    [Fact]
    public void Canvases_draw_in_sort_order_one_pass_each_and_graphics_in_hierarchy_order()
    {
        using var host = new HeadlessHost(200, 200);
        // Made before the bottom canvas, so creation order alone would draw the two the wrong way
        // round.
        var top = UiKit.MakeCanvas("top", 1);
        top.SortOrder = 5;
        var bottom = UiKit.MakeCanvas("bottom", 1);
        bottom.SortOrder = -1;
        UiKit.Image(bottom.SceneObject, "red", 0, 0, 100, 100, new Color(1, 0, 0));
        UiKit.Image(bottom.SceneObject, "green", 50, 50, 100, 100, new Color(0, 1, 0));
        UiKit.Image(top.SceneObject, "blue", 80, 80, 40, 40, new Color(0, 0, 1));
        host.Step();
        var list = host.Loop.RenderList;
        int overlayPasses = 0;
        // Counts passes that go to the screen and keep what is already there; one that clears the
        // screen is left out.
        foreach (var pass in list.Passes)
            if (pass.Target == null && pass.ClearColor == null) overlayPasses++;
        Assert.Equal(2, overlayPasses);
        // Red covers 0 to 100, green 50 to 150 and blue 80 to 120 on both axes, so the three
        // points lie in red alone, in red and green, and under blue.
        Assert.Equal(new Color32(255, 0, 0, 255), UiKit.Pixel(host, 25, 25));
        Assert.Equal(new Color32(0, 255, 0, 255), UiKit.Pixel(host, 75, 75));  // green drawn after red
        Assert.Equal(new Color32(0, 0, 255, 255), UiKit.Pixel(host, 100, 100)); // top canvas over both
    }

    [Fact]
    public void Render_target_canvas_draws_into_its_target()
    {
        using var host = new HeadlessHost(100, 100);
        using var target = new RenderTarget(64, 32, "shot");
        var canvas = UiKit.MakeCanvas("offscreen", 1);
        canvas.RenderMode = CanvasRenderMode.RenderTarget;
        canvas.TargetTexture = target;
        canvas.ClearColor = new Color(0, 0, 0, 1);
        UiKit.Image(canvas.SceneObject, "white", 0, 0, 32, 32, Color.White);
        host.Step();
        var pixels = host.Renderer.ReadPixels(target, new RectInt(0, 0, 64, 32));
        Assert.Equal(Color32.White, pixels.GetPixel(10, 10));
        // Right of the 32-pixel square the target shows the canvas's own clear colour.
        Assert.Equal(Color32.Black, pixels.GetPixel(50, 10));
        // The size comes from the target, not from the 100 x 100 screen.
        Assert.Equal(new Vector2(64, 32), canvas.Rect.Size);
    }

    [Fact]
    public void Canvas_of_a_camera_draws_into_the_camera_target_after_the_camera()
    {
        using var host = new HeadlessHost(100, 100);
        using var target = new RenderTarget(40, 40, "camera target");
        var cam = new SceneObject("shot camera").AddComponent<Camera>();
        cam.TargetTexture = target;
        cam.BackgroundColor = new Color(0, 0, 1);
        var canvas = UiKit.MakeCanvas("shot canvas", 1);
        canvas.RenderMode = CanvasRenderMode.RenderTarget;
        // The canvas gets no TargetTexture of its own; it finds the target through the camera.
        canvas.WorldCamera = cam;
        // A clear colour here would wipe out the blue the camera has just drawn, which the check
        // at (30, 30) looks for.
        canvas.ClearColor = null;
        UiKit.Image(canvas.SceneObject, "square", 0, 0, 20, 20, new Color(1, 0, 0));
        host.Step();
        var pixels = host.Renderer.ReadPixels(target, new RectInt(0, 0, 40, 40));
        Assert.Equal(new Color32(255, 0, 0, 255), pixels.GetPixel(5, 5));
        Assert.Equal(new Color32(0, 0, 255, 255), pixels.GetPixel(30, 30));
        Assert.Null(EventSystem.Current.Raycast(new Vector2(5, 5))); // off-screen canvases take no pointers
    }

    /// <summary>
    /// Stands for a graphic whose mesh cannot be built: it throws whenever the canvas asks for its
    /// mesh.
    /// </summary>
    private sealed class Broken : Graphic
    {
        protected override void PopulateMesh(MeshBuilder mb) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_graphic_that_fails_to_build_is_logged_and_the_rest_still_draws()
    {
        using var host = new HeadlessHost(100, 100);
        host.ExpectError("PopulateMesh failed on broken");
        var canvas = UiKit.MakeCanvas("c", 1);
        // Comes before the good image in the hierarchy, so giving up at the first failure would
        // leave the blue square undrawn.
        UiKit.Box(canvas.SceneObject, "broken", 0, 0, 50, 50).SceneObject.AddComponent<Broken>();
        UiKit.Image(canvas.SceneObject, "fine", 50, 50, 50, 50, new Color(0, 0, 1));
        host.Step();
        Assert.Contains(host.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("PopulateMesh failed on broken"));
        Assert.Equal(new Color32(0, 0, 255, 255), UiKit.Pixel(host, 75, 75));
    }
}
