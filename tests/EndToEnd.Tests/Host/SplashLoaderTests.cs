/*
 * Drives a SplashLoader with hand-made frame times instead of a real clock. Splash builds a small
 * scene with a track, a fill, a bar and the loader, and hands back the host for the caller to
 * dispose. One test repeats the easing arithmetic beside the loader and compares after each frame;
 * the other switches the loader off and checks the bar's drawing alone.
 */
using System.Numerics;
using Qorra.Larkspin;

namespace EndToEnd.Tests.Host;

/// <summary>The splash loader on the headless host: how the bar fills and when scene 1 is opened.</summary>
[Collection(InProcessCollection.Name)]
public sealed class SplashLoaderTests
{
    private static (HeadlessHost Host, ProgressBar Bar, UiRect Fill) Splash(float max)
    {
        var host = new HeadlessHost(1080, 1920);
        ProgressBar? bar = null;
        UiRect? fill = null;
        SceneHandle? next = null;
        SceneManager.Register("Splash", _ =>
        {
            var canvas = new SceneObject("Canvas").AddComponent<Canvas>();
            var track = new SceneObject("Track", canvas.SceneObject).AddComponent<UiRect>();
            track.AnchorMin = track.AnchorMax = new Vector2(0.5f);
            track.SizeDelta = new Vector2(700, 24);
            fill = new SceneObject("Fill", track.SceneObject).AddComponent<UiRect>();
            bar = track.SceneObject.AddComponent<ProgressBar>();
            bar.fill = fill;
            bar.MaxValue = max;
            var loader = canvas.SceneObject.AddComponent<SplashLoader>();
            loader.progressBar = bar;
            loader.next = next;
        });
        // Registered second, since the tests expect build index 0 for the splash and 1 for this
        // scene. The splash builder captures the variable next and reads it only when LoadScene
        // runs it, by which time it is set.
        next = SceneManager.Register("Next", _ => new SceneObject("Marker"));
        SceneManager.LoadScene("Splash");
        return (host, bar!, fill!);
    }

    [Theory]
    [InlineData(1f, 1 / 60f)]
    [InlineData(1f, 1 / 30f)]
    [InlineData(100f, 1 / 60f)]
    [InlineData(1f, 0.5f)] // frame time is clamped to 0.1 s
    public void The_bar_eases_towards_full_then_scene_one_opens(float max, float frame)
    {
        var (host, bar, _) = Splash(max);
        using (host)
        {
            float dt = Math.Min(frame, 0.1f), value = 0;
            int frames = 0;
            // Each frame below max - 0.5 moves by the remaining distance times twice the frame time.
            while (value < max - 0.5f)
            {
                // With max 1 and a frame of 0.5 s, dt is 0.1 and the factor 0.2: the values run
                // 0.2, 0.36, 0.488, 0.590, and the loop ends after four frames.
                value += (max - value) * Math.Clamp(2 * dt, 0, 1);
                host.Step(frame);
                frames++;
                Assert.Equal(value, bar.Value, 3);
                Assert.Equal(0, SceneManager.ActiveScene.BuildIndex);
            }
            // The frame that passes max - 0.5 still shows the splash; the scene changes only in
            // the one after it.
            host.Step(frame);
            Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
            Assert.Equal("Next", SceneManager.ActiveScene.Name);
            Assert.InRange(frames, 1, 2000);
            // Further frames must neither leave the new scene nor log an error.
            host.StepFrames(3);
            Assert.Equal(1, SceneManager.ActiveScene.BuildIndex);
            Assert.Empty(host.Log.Errors);
        }
    }

    [Theory]
    [InlineData(0f, false, 0f)]
    [InlineData(0.5f, true, 350f)]
    [InlineData(0.01f, true, 24f)] // never narrower than tall, so the rounded ends stay round
    [InlineData(1f, true, 700f)]
    public void The_fill_covers_the_values_share_of_the_track(float value, bool visible, float width)
    {
        var (host, bar, fill) = Splash(1f);
        using (host)
        {
            // Freeze the loader so only the bar itself acts.
            bar.SceneObject.Parent!.GetComponent<SplashLoader>()!.Enabled = false;
            bar.Value = value;
            host.Step();
            Assert.Equal(visible, fill.SceneObject.ActiveSelf);
            // Half of the 700 wide track is 350, while 0.01 would give 7 and is raised to the
            // height of 24. At 0 the fill is inactive, so its width is not compared.
            if (visible) Assert.Equal(width, fill.Width, 1);
        }
    }
}
