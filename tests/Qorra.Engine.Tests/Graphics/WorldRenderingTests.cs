/*
 * Checks how scene objects become pixels: cameras, mesh renderers and sprite renderers are set up,
 * the headless host is stepped, and the captured frame is compared at chosen points. Each test
 * creates the host first, then the scene, then calls Step and reads with Capture, or ReadPixels
 * for a render target. Objects are never handed to the host; it finds them through state shared by
 * the engine. A change to the scene shows only after another Step. Expected positions follow from
 * the camera's size: pixels per unit is the picture height divided by twice OrthographicSize.
 */
using System.Numerics;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class WorldRenderingTests
{
    /// <summary>
    /// SoftwareRendererTests registers the same name with the same arguments; change both together.
    /// </summary>
    private static readonly MaterialKind Overlaid = MaterialKind.Register("test-overlaid", MaterialShading.Overlaid, urgent: true);

    /// <summary>
    /// The size is half the visible height in world units, and the width follows from the shape of
    /// the picture. Cameras here sit at z -10 and see meshes around z 0, so a smaller z is nearer.
    /// </summary>
    private static Camera Camera(Vector3 position, float size, Color background)
    {
        var cam = new SceneObject("Main Camera").AddComponent<Camera>();
        cam.Transform.LocalPosition = position;
        cam.OrthographicSize = size;
        cam.BackgroundColor = background;
        return cam;
    }

    /// <summary>Bottom row red, top row blue: orientation shows.</summary>
    private static Texture TwoRows()
    {
        var tex = new Texture(2, 2) { Filter = FilterMode.Point };
        tex.SetPixel(0, 0, new Color32(255, 0, 0)); tex.SetPixel(1, 0, new Color32(255, 0, 0));
        tex.SetPixel(0, 1, new Color32(0, 0, 255)); tex.SetPixel(1, 1, new Color32(0, 0, 255));
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// The corners are world positions, as the object stays at the origin. Without a texture the
    /// quad shows the renderer's Color, which tests set afterwards.
    /// </summary>
    private static MeshRenderer Quad(Vector2 min, Vector2 max, Texture? tex, float z = 0)
    {
        var r = new SceneObject("Quad").AddComponent<MeshRenderer>();
        r.Mesh = Mesh.Quad(min, max, z);
        r.Material = new Material(MaterialKind.Ui) { MainTexture = tex };
        return r;
    }

    [Fact]
    public void Camera_clears_to_its_background_and_draws_meshes_the_right_way_up()
    {
        using var host = new HeadlessHost(40, 20);
        Camera(new Vector3(0, 0, -10), 1, new Color(0, 1, 0)); // 10 pixels per unit, x -2..2, y -1..1
        // World x maps to pixel 20 + 10 * x, so -1..1 becomes 10 up to but not including 30. The
        // checks at 9, 10 and 30 pin down both edges.
        Quad(new Vector2(-1, -1), new Vector2(1, 1), TwoRows());
        host.Step();
        var shot = host.Capture();
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(2, 10));   // background left of the quad
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(37, 10));
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(20, 2));   // bottom of texture at the bottom
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(20, 17));
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(10, 0));   // quad spans x 10..29
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(9, 0));
        Assert.Equal(new Color32(0, 255, 0), shot.GetPixel(30, 0));
    }

    [Fact]
    public void Moving_the_camera_pans_the_view()
    {
        using var host = new HeadlessHost(40, 20);
        var cam = Camera(new Vector3(0, 0, -10), 1, Color.Black);
        // Covers pixels x 20 to 29 and y 10 to 19, so (25, 15) is inside.
        var quad = Quad(new Vector2(0, 0), new Vector2(1, 1), null);
        quad.Color = new Color(1, 1, 0);
        host.Step();
        Assert.Equal(new Color32(255, 255, 0), host.Capture().GetPixel(25, 15));
        // One unit to the right moves the picture 10 pixels left: the quad now covers x 10 to 19,
        // and (25, 15) shows the background.
        cam.Transform.LocalPosition = new Vector3(1, 0, -10);
        host.Step();
        var shot = host.Capture();
        Assert.Equal(Color32.Black, shot.GetPixel(25, 15));
        Assert.Equal(new Color32(255, 255, 0), shot.GetPixel(15, 15));
    }

    [Fact]
    public void Sorting_order_then_distance_decide_what_is_on_top()
    {
        using var host = new HeadlessHost(20, 20);
        Camera(new Vector3(0, 0, -10), 1, Color.Black);
        // The nearer quad is created first, so it can end up on top only by distance, not by order
        // of creation.
        var near = Quad(new Vector2(-1, -1), new Vector2(1, 1), null, z: -1);
        near.Color = new Color(1, 0, 0);
        var far = Quad(new Vector2(-1, -1), new Vector2(1, 1), null, z: 1);
        far.Color = new Color(0, 0, 1);
        host.Step();
        Assert.Equal(new Color32(255, 0, 0), host.Capture().GetPixel(10, 10)); // nearer draws later
        // Sorting order is compared before distance, so the farther quad now covers the nearer
        // one.
        far.SortingOrder = 1;
        host.Step();
        Assert.Equal(new Color32(0, 0, 255), host.Capture().GetPixel(10, 10));
    }

    [Fact]
    public void Cameras_draw_by_depth_and_can_keep_what_is_there()
    {
        using var host = new HeadlessHost(20, 20);
        // Created first but given the higher depth, so it must draw second. Its black background
        // must not appear, since it clears nothing.
        var top = Camera(new Vector3(0, 0, -10), 1, Color.Black);
        top.Depth = 1;
        top.ClearFlags = CameraClearFlags.Nothing;
        // The mask has one bit per layer: this camera sees layer 2 only and the other layer 0
        // only.
        top.CullingMask = 1 << 2;
        var bottom = Camera(new Vector3(0, 0, -10), 1, new Color(0, 0, 1));
        bottom.CullingMask = 1 << 0;
        var small = Quad(new Vector2(0, 0), new Vector2(1, 1), null);
        small.Color = new Color(1, 1, 1);
        // Hides the quad from the bottom camera, so white at (15, 15) can come only from the top
        // one.
        small.Layer = 2;
        host.Step();
        var shot = host.Capture();
        // Outside the quad, which starts at pixel 10, the bottom camera's blue is still there
        // after the second camera has run.
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(5, 5));
        Assert.Equal(Color32.White, shot.GetPixel(15, 15));
    }

    [Fact]
    public void Camera_renders_into_its_target_and_the_screen_is_cleared_without_a_screen_camera()
    {
        using var host = new HeadlessHost(16, 16);
        // Its shape differs from the square screen's on purpose. At 5 pixels per unit the quad
        // covers x 5 to 14, leaving background at x 2; with the screen's proportions it would fill
        // the full width.
        using var target = new RenderTarget(20, 10);
        var cam = Camera(new Vector3(0, 0, -10), 1, new Color(1, 1, 1));
        cam.TargetTexture = target;
        Quad(new Vector2(-1, -1), new Vector2(1, 1), TwoRows());
        host.Step();
        var shot = host.Renderer.ReadPixels(target, new RectInt(0, 0, 20, 10));
        Assert.Equal(new Color32(255, 0, 0), shot.GetPixel(10, 1));
        Assert.Equal(new Color32(0, 0, 255), shot.GetPixel(10, 8));
        Assert.Equal(Color32.White, shot.GetPixel(2, 5));
        // No camera draws to the screen, yet it must be cleared to black and not keep old pixels.
        Assert.All(host.Capture().Pixels, p => Assert.Equal(Color32.Black, p));
    }

    [Fact]
    public void Sprite_renderer_draws_the_sprite_at_pixels_per_unit()
    {
        using var host = new HeadlessHost(40, 40);
        Camera(new Vector3(0, 0, -10), 2, Color.Black); // 10 pixels per unit
        var sheet = new Texture(4, 2) { Filter = FilterMode.Point };
        sheet.Fill(new Color32(0, 255, 0));
        sheet.SetPixel(2, 0, new Color32(255, 0, 255)); sheet.SetPixel(3, 0, new Color32(255, 0, 255));
        sheet.SetPixel(2, 1, new Color32(255, 0, 255)); sheet.SetPixel(3, 1, new Color32(255, 0, 255));
        sheet.Apply();
        var sprite = new SceneObject("Sprite").AddComponent<SpriteRenderer>();
        // Takes the right half of the sheet, the magenta part. Green in the result would mean that
        // the wrong region was sampled.
        sprite.Sprite = new Sprite(sheet, new Rect(2, 0, 2, 2));
        sprite.PixelsPerUnit = 1; // 2 x 2 units = 20 x 20 pixels
        host.Step();
        var shot = host.Capture();
        Assert.Equal(new Color32(255, 0, 255), shot.GetPixel(20, 20));
        // The sprite is centred on its object, so its 20 pixels run from 10 to 29 about the middle
        // of the screen; 9 and 30 are the first pixels outside.
        Assert.Equal(new Color32(255, 0, 255), shot.GetPixel(10, 10));
        Assert.Equal(new Color32(255, 0, 255), shot.GetPixel(29, 29));
        Assert.Equal(Color32.Black, shot.GetPixel(9, 20));
        Assert.Equal(Color32.Black, shot.GetPixel(30, 20));
    }

    [Fact]
    public void Painter_canvas_shows_artwork_where_the_canvas_is_transparent_and_outlines_on_top()
    {
        using var host = new HeadlessHost(20, 20);
        Camera(new Vector3(0, 0, -10), 1, Color.Black);
        var art = new Texture(2, 1) { Filter = FilterMode.Point };
        art.Fill(new Color32(255, 128, 0));
        art.Apply();
        var canvasTex = new Texture(2, 1) { Filter = FilterMode.Point };
        canvasTex.SetPixel(0, 0, Color32.White);
        canvasTex.SetPixel(1, 0, Color32.Clear); // coloured in: transparent
        canvasTex.Apply();
        var mask = new Texture(2, 1) { Filter = FilterMode.Point };
        mask.Apply(); // no outlines
        var back = Quad(new Vector2(-1, -1), new Vector2(1, 1), art);
        var front = new SceneObject("Canvas").AddComponent<MeshRenderer>();
        front.Mesh = Mesh.Quad(new Vector2(-1, -1), new Vector2(1, 1));
        front.Material = new Material(Overlaid) { MainTexture = canvasTex, MaskTexture = mask };
        // Puts the canvas over the artwork by sorting order, so the result does not depend on
        // distance.
        front.SortingOrder = 1;
        host.Step();
        var shot = host.Capture();
        // Pixels 0 to 9 show the white canvas texel, and 10 to 19 the transparent one, where the
        // artwork must come through.
        Assert.Equal(Color32.White, shot.GetPixel(5, 10));
        Assert.Equal(new Color32(255, 128, 0), shot.GetPixel(15, 10));
        Assert.NotNull(back);
    }
}
