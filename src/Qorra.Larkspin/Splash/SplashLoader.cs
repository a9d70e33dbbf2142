using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>
/// The first scene's only job: ease the progress bar towards full, then open the scene it was given.
/// Each frame the bar moves by the remaining distance times twice the frame time, so it slows as it fills;
/// half a unit short of the maximum it snaps full and the load starts.
/// </summary>
public sealed class SplashLoader : Component
{
    public ProgressBar? progressBar;
    public SceneHandle? next;

    private bool loading;

    /// <summary>True once the load of the next scene has been asked for.</summary>
    public bool IsLoading => loading;

    protected override void OnUpdate()
    {
        if (loading || progressBar == null) return;
        float max = progressBar.MaxValue;
        if (progressBar.Value < max - 0.5f)
        {
            progressBar.Value += (max - progressBar.Value) * Math.Clamp(2f * Time.DeltaTime, 0f, 1f);
            return;
        }
        progressBar.Value = max;
        loading = true;
        next?.Load();
    }
}
