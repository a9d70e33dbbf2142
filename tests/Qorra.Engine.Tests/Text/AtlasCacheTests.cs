using Qorra.Engine;

namespace Qorra.Engine.Tests;

public class AtlasCacheTests
{
    [Fact]
    public void Least_recently_used_sizes_are_retired_and_freed_a_few_frames_later()
    {
        using var host = new HeadlessHost(16, 16);
        using var font = Font.Load(FontTests.SystemFontBytes(), "cache-test")!;
        var first = new List<FontAtlas>();
        for (int size = 1; size <= Font.MaxAtlases; size++) first.Add(font.GetAtlas(size));
        Assert.Same(first[0], font.GetAtlas(1)); // touched: now the most recent

        int version = first[1].Version;
        var replacement = font.GetAtlas(Font.MaxAtlases + 1);
        Assert.True(first[1].IsRetired);              // size 2 was the least recently used
        Assert.True(first[1].Version > version);      // texts built from it lay out again
        Assert.False(first[1].Texture.IsDisposed);    // still drawable this frame
        Assert.False(first[0].IsRetired);
        Assert.NotSame(first[1], font.GetAtlas(2));   // asking again makes a fresh one (retiring size 3)
        Assert.False(replacement.IsRetired);

        host.StepFrames(2);
        font.GetAtlas(200);
        Assert.True(first[1].Texture.IsDisposed);
        Assert.True(first[2].Texture.IsDisposed);
        Assert.False(first[0].Texture.IsDisposed);
    }
}
