using System.Collections;
using System.Numerics;
using Qorra;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Renders a level's picture off-screen into a render target of the art's own size (one picture pixel per
/// target pixel, up to <see cref="MaxSide"/>) and reads it back into a new texture, as saved (palette colours,
/// no highlight, no numbers). The window's size plays no part, so a saved picture is as sharp as the art.
/// </summary>
public sealed class ScreenshotManager : SingletonComponent<ScreenshotManager>
{
    /// <summary>The longest side of a saved picture; bigger art is scaled down to it.</summary>
    public const int MaxSide = 4096;

    public Camera? screenshotCamera;
    public Canvas? screenshotCanvas;
    public PictureCreator? pictureCreator;

    private RenderTarget? renderTexture;
    private RectInt readRect;
    private Action<Texture>? callback;
    private RoutineHandle? capture;

    public RectInt ReadRect => readRect;
    public RenderTarget? RenderTexture => renderTexture;


    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        renderTexture?.Dispose();
        renderTexture = null;
    }

    private void EnsureRenderTexture(int w, int h)
    {
        w = Math.Max(1, w);
        h = Math.Max(1, h);
        if (renderTexture is { IsDisposed: false } && renderTexture.Width == w && renderTexture.Height == h) return;
        renderTexture?.Dispose();
        renderTexture = new RenderTarget(w, h, "screenshot");
    }

    /// <summary>Starts rendering the loaded level; the callback gets a new texture (the caller owns it) at the end of a later frame.</summary>
    public void GetShareableTexture(LevelData levelData, Action<Texture> callback)
    {
        this.callback = callback;
        if (pictureCreator == null || screenshotCanvas == null)
        {
            Log.Error("[ScreenshotManager] GetShareableTexture: the screenshot canvas or picture creator is not set.");
            return;
        }
        var file = PictureLevelSource.Current.GetLevelFileData(levelData.Id);
        if (file == null) return;
        // One canvas unit per target pixel; the art at its own size unless it is larger than MaxSide.
        float s = MathF.Min(1f, (float)MaxSide / Math.Max(file.imageWidth, file.imageHeight));
        int targetWidth = (int)MathF.Round(file.imageWidth * s), targetHeight = (int)MathF.Round(file.imageHeight * s);
        EnsureRenderTexture(targetWidth, targetHeight);
        screenshotCanvas.ScaleFactor = 1f;

        var rect = pictureCreator.RectT;
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(file.imageWidth, file.imageHeight);
        rect.LocalScale = new Vector3(s, s, 1);

        readRect = ComputeReadRect(s, file.imageWidth, file.imageHeight, 1f, renderTexture!.Width, renderTexture.Height);
        pictureCreator.Setup(levelData.Id, null, 0);

        // Only one request is kept: a newer one replaces the older, which then never calls back.
        if (capture is { IsRunning: true }) StopRoutine(capture);
        capture = StartRoutine(Capture());
    }

    /// <summary>The picture's pixels, centred in the target, every value rounded to nearest, halves to even.</summary>
    public static RectInt ComputeReadRect(float scale, int imageWidth, int imageHeight, float canvasScale, int screenWidth, int screenHeight)
    {
        int w = (int)MathF.Round(scale * imageWidth * canvasScale, MidpointRounding.ToEven);
        int h = (int)MathF.Round(scale * imageHeight * canvasScale, MidpointRounding.ToEven);
        int x = (int)MathF.Round((screenWidth - w) * 0.5f, MidpointRounding.ToEven);
        int y = (int)MathF.Round((screenHeight - h) * 0.5f, MidpointRounding.ToEven);
        return new RectInt(x, y, w, h);
    }

    private IEnumerator Capture()
    {
        // The new picture meshes are built by the end of this frame.
        yield return WaitEndOfFrame.Instance;
        var canvas = screenshotCanvas!;
        var target = renderTexture!;
        canvas.RenderMode = CanvasRenderMode.RenderTarget;
        canvas.TargetTexture = target;
        if (screenshotCamera != null)
        {
            screenshotCamera.TargetTexture = target;
            canvas.WorldCamera = screenshotCamera;
        }
        // Drawn into the target once, in the next frame.
        yield return null;
        yield return WaitEndOfFrame.Instance;

        Texture? image = null;
        var renderer = GameLoop.Current?.Renderer;
        if (renderer != null && readRect.Width > 0 && readRect.Height > 0)
        {
            image = renderer.ReadPixels(target, readRect);
            // An opaque RGB picture: nothing of the cleared target shows through.
            var px = image.Pixels;
            for (int i = 0; i < px.Length; i++) px[i].A = 255;
            image.MipMaps = false;
            image.Name = "share_image";
            image.Apply();
        }
        else Log.Error("[ScreenshotManager] Capture: nothing to read the picture from.");

        canvas.TargetTexture = null;
        if (screenshotCamera != null) screenshotCamera.TargetTexture = null;
        pictureCreator?.Clear();
        var done = callback;
        callback = null;
        capture = null;
        if (image != null) done?.Invoke(image);
    }

    /// <summary>
    /// A ready screenshot set-up at the scene root (its canvas must not sit inside another canvas): an
    /// off-screen canvas with a frame inset by <paramref name="margin"/> units and a picture creator centred in it.
    /// </summary>
    public static ScreenshotManager Create(float margin = 0)
    {
        var root = new SceneObject("screenshot_manager");
        var canvasObj = new SceneObject("screenshot_canvas", root);
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.RenderTarget;
        canvas.ClearColor = Color.Clear;
        var frameObj = new SceneObject("screenshot_frame", canvasObj);
        var frame = frameObj.AddComponent<UiRect>();
        frame.AnchorMin = Vector2.Zero;
        frame.AnchorMax = Vector2.One;
        frame.OffsetMin = new Vector2(margin, margin);
        frame.OffsetMax = new Vector2(-margin, -margin);
        var creatorObj = new SceneObject("screenshot_picture", frameObj);
        creatorObj.AddComponent<UiRect>();
        var creator = creatorObj.AddComponent<PictureCreator>();
        var manager = root.AddComponent<ScreenshotManager>();
        manager.screenshotCanvas = canvas;
        manager.pictureCreator = creator;
        return manager;
    }
}
