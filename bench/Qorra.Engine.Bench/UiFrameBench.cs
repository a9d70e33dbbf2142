using BenchmarkDotNet.Attributes;
using Qorra.Engine;

namespace Qorra.Engine.Bench;

/// <summary>
/// One frame of a 2,000-object UI (events, updates, layout, mesh rebuilds, render-list build; no drawing):
/// with 5% of the objects changing each frame, and with nothing changing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class UiFrameBench
{
    private GameLoop loop = null!;
    private UiTree tree = null!;

    [GlobalSetup]
    public void Setup()
    {
        loop = new GameLoop(new NullRenderer(1080, 1920));
        tree = new UiTree();
        for (int i = 0; i < 5; i++) loop.RunFrame(1 / 60f);
        Console.WriteLine($"// {tree.ObjectCount} UI objects, {loop.RenderList.VertexCount} vertices, {loop.RenderList.CallCount} draw calls");
        // Warm every text size and glyph the changes will use.
        for (int i = 0; i < 2000; i++)
        {
            tree.Change(100);
            loop.RunFrame(1 / 60f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => loop.Dispose();

    [Benchmark(Description = "frame, 5% of 2,000 objects changed")]
    public int FrameWithChanges()
    {
        tree.Change(tree.ObjectCount / 20);
        loop.RunFrame(1 / 60f);
        return loop.RenderList.VertexCount;
    }

    [Benchmark(Description = "frame, nothing changed")]
    public int FrameWithoutChanges()
    {
        loop.RunFrame(1 / 60f);
        return loop.RenderList.VertexCount;
    }
}
