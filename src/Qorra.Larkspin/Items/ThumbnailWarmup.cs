using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// Compiles the code a thumbnail runs when its picture is first built, on a worker while the first levels
/// are still loading. Otherwise the first picture of a session pays ~20 ms of just-in-time compilation in
/// the frame it appears.
/// </summary>
public static class ThumbnailWarmup
{
    private static int started;

    /// <summary>Starts the warm-up once per process; later calls do nothing.</summary>
    public static void Start()
    {
        if (Interlocked.Exchange(ref started, 1) != 0) return;
        Type[] types =
        [
            // Most used first: the worker may still be busy when the first picture arrives.
            typeof(LevelListItem), typeof(PictureCreator), typeof(PictureImage), typeof(PictureLevelSource),
            typeof(LoadManager), typeof(Graphic), typeof(MeshBuilder), typeof(UiImage), typeof(UiRect),
            typeof(SceneObject), typeof(Component),
        ];
        ThreadPool.UnsafeQueueUserWorkItem(_ =>
        {
            foreach (var type in types) CodeWarmup.Prepare(type);
        }, null);
    }
}
