namespace Qorra.Engine;

/// <summary>Which <see cref="IDeviceServices"/> the process uses.</summary>
public static class DeviceServices
{
    private static IDeviceServices? current;

    /// <summary>
    /// Set by the window host's start-up. Until then a recording stand-in saves into "Pictures" under the
    /// temporary cache folder, so a headless run never writes into the user's real pictures folder.
    /// </summary>
    public static IDeviceServices Current
    {
        get => current ??= new RecordingDeviceServices(Path.Combine(DataPaths.TemporaryCachePath, "Pictures"));
        set => current = value;
    }

    public static void Reset() => current = null;
}
