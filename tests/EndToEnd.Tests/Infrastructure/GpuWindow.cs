using System.Collections.Concurrent;
using Qorra.Engine.Desktop;
using Raylib_cs;

namespace EndToEnd.Tests;

/// <summary>
/// A raylib window with a <see cref="GpuRenderer"/>, owned by one thread: a GL context is current on the
/// thread that made it, and xunit runs tests on any thread, so every GL call is handed to that thread.
/// </summary>
public sealed class GpuWindow : IDisposable
{
    public const int Size = 128;
    private readonly BlockingCollection<Action> work = new();
    private readonly Thread thread;
    private GpuRenderer? renderer;
    private Exception? startError;

    public GpuWindow()
    {
        _ = XDisplay.Name;
        using var ready = new ManualResetEventSlim();
        thread = new Thread(() =>
        {
            try
            {
                Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
                Raylib.InitWindow(Size, Size, "gpu renderer tests");
                if (!Raylib.IsWindowReady()) throw new InvalidOperationException("raylib could not open a window");
                renderer = new GpuRenderer();
            }
            catch (Exception e) { startError = e; }
            ready.Set();
            if (startError != null) return;
            foreach (var action in work.GetConsumingEnumerable()) action();
            renderer!.Dispose();
            Raylib.CloseWindow();
        }) { IsBackground = true, Name = "gl" };
        thread.Start();
        ready.Wait();
    }

    /// <summary>Runs on the GL thread; the renderer's screen has to be read before the frame is presented.</summary>
    public T Run<T>(Func<GpuRenderer, T> f)
    {
        if (startError != null) throw new InvalidOperationException("The test window did not open", startError);
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                Raylib.BeginDrawing();
                var result = f(renderer!);
                Raylib.EndDrawing();
                done.SetResult(result);
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        if (startError == null) thread.Join(TimeSpan.FromSeconds(10));
    }
}

// In-process like the engine-state tests: runs alone, after the parallel game-process tests.
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GpuCollection : ICollectionFixture<GpuWindow>
{
    public const string Name = "gpu window";
}
