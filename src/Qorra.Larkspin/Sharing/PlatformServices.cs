using Qorra.Engine;

namespace Qorra.Larkspin;

/// <summary>Which <see cref="IPlatformServices"/> the bridge uses.</summary>
public static class PlatformServices
{
    private static IPlatformServices? current;

    /// <summary>
    /// Set by the executable at start-up. Until then a recording stand-in saves into "Pictures" under the
    /// temporary cache folder, so a headless run never writes into the user's real pictures folder.
    /// </summary>
    public static IPlatformServices Current
    {
        get => current ??= new RecordingPlatformServices(Path.Combine(DataPaths.TemporaryCachePath, "Pictures"));
        set => current = value;
    }

    public static void Reset() => current = null;
}
