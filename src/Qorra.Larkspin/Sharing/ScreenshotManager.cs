using System.Collections;
using System.Numerics;
using Qorra;
using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Renders a level's picture off-screen into a screen-sized render target and reads the picture's rectangle
/// back into a new texture, as saved (palette colours, no highlight, no numbers).
/// </summary>
public sealed class ScreenshotManager : SingletonComponent<ScreenshotManager>
{
    public Camera? screenshotCamera;
    public Canvas? screenshotCanvas;
    public PictureCreator? pictureCreator;

    private RenderTarget? renderTexture;
    private RectInt readRect;
    private Action<Texture>? callback;
    private RoutineHandle? capture;

    public RectInt ReadRect => readRect;
    public RenderTarget? RenderTexture => renderTexture;

    protected override void OnCreated()
    {
        base.OnCreated();
        EnsureRenderTexture();
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        renderTexture?.Dispose();
        renderTexture = null;
    }

    private void EnsureRenderTexture()
    {
        int w = Math.Max(1, Screen.Width), h = Math.Max(1, Screen.Height);
        if (renderTexture is { IsDisposed: false } && renderTexture.Width == w && renderTexture.Height == h) return;
        // The window may have been resized since: the target follows the screen so the read rect fits.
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
        EnsureRenderTexture();

        var rect = pictureCreator.RectT;
        var parentSize = rect.ParentRect?.Size ?? screenshotCanvas.Rect.Size;
        float s = MathF.Min(MathF.Min(parentSize.X / file.imageWidth, parentSize.Y / file.imageHeight), 1f);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = new Vector2(file.imageWidth, file.imageHeight);
        rect.LocalScale = new Vector3(s, s, 1);

        readRect = ComputeReadRect(s, file.imageWidth, file.imageHeight, screenshotCanvas.ScaleFactor,
            renderTexture!.Width, renderTexture.Height);
        pictureCreator.Setup(levelData.Id, null, 0);

        // Only one request is kept: a newer one replaces the older, which then never calls back.
        if (capture is { IsRunning: true }) StopRoutine(capture);
        capture = StartRoutine(Capture());
    }

    /// <summary>The picture's pixels in a screen-sized target, every value rounded to nearest, halves to even.</summary>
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
