using Qorra.Engine;

namespace Qorra.Tests;

/// <summary>A headless host whose data folder is also the save folder's root, so tests never touch the real one.</summary>
internal sealed class TestHost : IDisposable
{
    public TestHost()
    {
        Host = new HeadlessHost();
        DataPaths.Configure(dataDir: Host.DataPath);
    }

    public HeadlessHost Host { get; }

    public void Dispose()
    {
        // The host's teardown destroys the managers, and the save manager writes once more then.
        Host.Dispose();
        DataPaths.Reset();
    }
}
