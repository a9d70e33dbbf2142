/*
 * Tests loading by key through Assets, which completes requests later, and Resources, which
 * returns at once and caches. The constructor fills a temporary content folder with good and
 * broken files and points DataPaths at it, and Dispose undoes this. Most tests go through Load,
 * which starts a request and pumps it until it is done. The content root, the resource cache and
 * the prefetch time are static state, so each test must leave them as it found them.
 */
using System.Buffers.Binary;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class AssetsTests : IDisposable
{
    private readonly TempDir content = new();
    private readonly byte[] png;

    public AssetsTests()
    {
        DataPaths.Configure(contentRoot: content.Path);
        // Width and height differ and two opposite corners have their own colours, so a flipped or
        // transposed image would fail the pixel checks.
        var tex = new Texture(3, 2);
        tex.SetPixel(0, 0, new Color32(255, 0, 0, 255));   // bottom-left
        tex.SetPixel(2, 1, new Color32(0, 0, 255, 128));   // top-right
        png = tex.EncodePng();
        Write("icons/pumpkin.png", png);
        Write("levels/a/bytes.bytes", [1, 2, 3, 250]);
        // Starts with a byte order mark, which the loaded string must not contain.
        Write("notes/readme.txt", "\uFEFFhello"u8.ToArray());
        // Half the file still holds the PNG signature, so decoding fails for the missing rest and
        // not as an unknown format.
        Write("broken/truncated.png", png[..(png.Length / 2)]);
        Write("broken/garbage.png", "this is not an image at all"u8.ToArray());
        Write("broken/huge.png", HugeHeaderPng());
        Write("sounds/click.wav", WavBuilder.Build([0.5, -0.5, 0.25], 1, 8000, 16));
        // Different tests use the same keys, so a result cached earlier must not answer for the
        // files just written.
        Resources.ClearCache();
    }

    public void Dispose()
    {
        Resources.ClearCache();
        DataPaths.Reset();
        content.Dispose();
    }

    /// <summary>
    /// Creates the folders a key needs and replaces an existing file, which the prefetch test uses
    /// to change an asset between two loads.
    /// </summary>
    private void Write(string key, byte[] bytes)
    {
        string path = content.File(key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>A real PNG header claiming 20000 x 20000 pixels (valid CRC), with a tiny body.</summary>
    private byte[] HugeHeaderPng()
    {
        // Works on a copy, since other tests need the shared image intact.
        var bytes = (byte[])png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), 20000);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), 20000);
        // The signature takes 8 bytes and the chunk length 4, so the chunk type starts at 12 and
        // width and height lie at 16 and 20. The checksum covers type and data, 4 + 13 = 17 bytes,
        // and is stored at 29. Without a matching one, the file could be refused for its checksum
        // instead of its size.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(29), Crc32(bytes.AsSpan(12, 17)));
        return bytes;
    }

    /// <summary>
    /// The CRC-32 that PNG uses: lowest bit first, starting from all ones and inverted at the end.
    /// </summary>
    private static uint Crc32(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in data)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    /// <summary>
    /// Returns null when the load fails; the request is handed out so that the caller can read its
    /// error or release it.
    /// </summary>
    private static T? Load<T>(string key, out AssetRequest<T> request) where T : class
    {
        request = Assets.LoadAsync<T>(key);
        Pump.Until(request);
        return request.Result;
    }

    [Fact]
    public void Bytes_and_sprites_load_and_complete_on_the_main_thread()
    {
        MainThread.Bind();
        var bytesRequest = Assets.LoadAsync<byte[]>("levels/a/bytes.bytes");
        // The backslash is deliberate: such a key must find the same file as one with a forward
        // slash.
        var spriteRequest = Assets.LoadAsync<Sprite>("icons\\pumpkin.png");
        // A request does not complete inside the call, so a handler added afterwards still hears
        // of it.
        Assert.False(spriteRequest.IsDone);
        bool onMain = false;
        spriteRequest.Completed += _ => onMain = MainThread.IsMainThread;
        Pump.Until(bytesRequest);
        Pump.Until(spriteRequest);

        Assert.Equal(new byte[] { 1, 2, 3, 250 }, bytesRequest.Result);
        Assert.Null(bytesRequest.Error);
        Assert.True(onMain);
        var sprite = spriteRequest.Result!;
        Assert.Equal(3, sprite.Texture.Width);
        Assert.Equal(2, sprite.Texture.Height);
        Assert.Equal(new Color32(255, 0, 0, 255), sprite.Texture.GetPixel(0, 0));
        // Blue is still 255 at alpha 128, so colours come back without being multiplied by alpha.
        Assert.Equal(new Color32(0, 0, 255, 128), sprite.Texture.GetPixel(2, 1));
        Assert.Equal(new Rect(0, 0, 3, 2), sprite.Rect);
    }

    [Fact]
    public void A_missing_key_completes_with_null()
    {
        Assert.Null(Load<Sprite>("icons/nothing.png", out var r));
        Assert.True(r.IsDone);
        Assert.Equal(Assets.NotFound, r.Error);
        // A missing folder must end like a missing file, with null and no exception.
        Assert.Null(Load<byte[]>("no/such/folder/file.bytes", out _));
    }

    [Theory]
    [InlineData("broken/truncated.png", "truncated")]
    [InlineData("broken/garbage.png", "not a PNG")]
    [InlineData("broken/huge.png", "20000x20000")]
    public void Undecodable_images_give_null_and_a_logged_error(string key, string reason)
    {
        using var cap = Log.Capture();
        Assert.Null(Load<Sprite>(key, out var r));
        Assert.NotNull(r.Error);
        Assert.Contains(cap.Errors, e => e.StartsWith("[Texture] Decode:", StringComparison.Ordinal) && e.Contains(reason));
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("icons/../../outside.txt")]
    [InlineData("/etc/passwd")]
    [InlineData("..")]
    [InlineData("")]
    public void Keys_that_leave_the_content_folder_are_refused(string key)
    {
        // The file really exists beside the content folder, so for the keys that point to it null
        // means refused, not merely absent.
        File.WriteAllText(Path.Combine(Path.GetDirectoryName(content.Path)!, "outside.txt"), "secret");
        using var cap = Log.Capture();
        Assert.Null(Load<byte[]>(key, out var r));
        Assert.StartsWith("invalid key", r.Error);
        Assert.Contains(cap.Errors, e => e.StartsWith("[Assets] LoadAsync:", StringComparison.Ordinal));
        Assert.Null(Resources.Load<string>(key));
    }

    [Fact]
    public void Keys_under_another_root_load_from_it_and_cannot_leave_it()
    {
        using var other = new TempDir();
        string atlas = other.File("levels/mine/atlas_0.png");
        Directory.CreateDirectory(Path.GetDirectoryName(atlas)!);
        File.WriteAllBytes(atlas, png);
        var mine = Assets.LoadAsync<Sprite>("levels/mine/atlas_0.png", other.Path);
        Pump.Until(mine);
        Assert.Equal(3, mine.Result!.Texture.Width);
        Assets.Release(mine);

        // The content folder's own keys are not found there, and nothing reaches the content folder beside it.
        using var cap = Log.Capture();
        // The first key is valid but has no file under this root. The second climbs out and down
        // into the content folder, where the file does exist, so only the refusal keeps it from
        // loading.
        foreach (var key in new[] { "icons/pumpkin.png", "../" + Path.GetFileName(content.Path) + "/icons/pumpkin.png" })
        {
            var r = Assets.LoadAsync<byte[]>(key, other.Path);
            Pump.Until(r);
            Assert.Null(r.Result);
        }
        Assert.Contains(cap.Errors, e => e.Contains("leaves the content folder", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_prefetched_asset_is_read_once_ahead_and_handed_to_the_next_load_only()
    {
        Assert.Equal(new byte[] { 1, 2, 3, 250 }, await Assets.Prefetch<byte[]>("levels/a/bytes.bytes").WaitAsync(TimeSpan.FromSeconds(10)));
        // Changed after the prefetch has finished: if the next load still gives the old bytes,
        // they came from the prefetch and not from the disk.
        Write("levels/a/bytes.bytes", [9, 9]);

        // Bound after the await, because the test may continue on another thread than the one it
        // started on.
        MainThread.Bind();
        Assert.Equal(new byte[] { 1, 2, 3, 250 }, Load<byte[]>("levels/a/bytes.bytes", out var first));
        Assert.Null(first.Error);
        // Used once: the next load reads the file as it is now.
        Assert.Equal(new byte[] { 9, 9 }, Load<byte[]>("levels/a/bytes.bytes", out _));
    }

    [Fact]
    public async Task A_prefetch_that_cannot_decode_leaves_the_load_to_report_it()
    {
        using var cap = Log.Capture();
        Assert.Null(await Assets.Prefetch<Sprite>("broken/garbage.png").WaitAsync(TimeSpan.FromSeconds(10)));
        MainThread.Bind();
        Assert.Null(Load<Sprite>("broken/garbage.png", out var r));
        Assert.NotNull(r.Error);
        Assert.Contains(cap.Errors, e => e.StartsWith("[Texture] Decode:", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_prefetch_nobody_loads_is_released()
    {
        // The time is static, so it is put back in the finally block even when an assertion fails.
        var kept = Assets.PrefetchKept;
        Assets.PrefetchKept = TimeSpan.FromMilliseconds(20);
        try
        {
            var texture = (await Assets.Prefetch<Sprite>("icons/pumpkin.png").WaitAsync(TimeSpan.FromSeconds(10)))!.Texture;
            MainThread.Bind();
            var deadline = DateTime.UtcNow.AddSeconds(10);
            // Pending main-thread work runs only when pumped, so the loop pumps while it waits.
            // The deadline turns a texture that is never released into a failure instead of a
            // hang.
            while (!texture.IsDisposed && DateTime.UtcNow < deadline)
            {
                MainThread.RunPending();
                Thread.Sleep(5);
            }
            Assert.True(texture.IsDisposed, "a prefetch nobody loaded keeps its texture");
            // A later load must bring a fresh texture, not the one just disposed.
            Assert.False(Load<Sprite>("icons/pumpkin.png", out _)!.Texture.IsDisposed);
        }
        finally
        {
            Assets.PrefetchKept = kept;
        }
    }

    [Fact]
    public void Release_frees_the_texture_and_clears_the_result_even_before_completion()
    {
        Load<Sprite>("icons/pumpkin.png", out var done);
        var texture = done.Result!.Texture;
        Assets.Release(done);
        Assert.Null(done.Result);
        Assert.True(done.IsReleased);
        Assert.True(texture.IsDisposed);

        // Released while still loading: the request must still finish, but without putting a
        // result back.
        var early = Assets.LoadAsync<Sprite>("icons/pumpkin.png");
        Assets.Release(early);
        Pump.Until(early);
        Assert.Null(early.Result);
    }

    [Fact]
    public void Resources_load_synchronously_with_or_without_extension_and_share_the_result()
    {
        var a = Resources.Load<Sprite>("icons/pumpkin");
        var b = Resources.Load<Sprite>("icons/pumpkin.png");
        Assert.NotNull(a);
        Assert.Same(a, b);
        Assets.Release(b);
        var c = Resources.Load<Sprite>("icons/pumpkin");
        // The shared sprite was released just before, so this shows that the cache does not hand
        // out a disposed texture.
        Assert.False(c!.Texture.IsDisposed);
        Assert.Equal(3, Resources.Load<Texture>("icons/pumpkin")!.Width);
        Assert.Equal("hello", Resources.Load<string>("notes/readme"));
        Assert.Equal(4, Resources.Load<byte[]>("levels/a/bytes")!.Length);
        Assert.Null(Resources.Load<Sprite>("icons/absent"));
        // The clip was written with three samples on one channel, hence three frames by either way
        // of loading.
        Assert.Equal(3, Resources.Load<AudioClip>("sounds/click")!.Frames);
        Assert.Equal(3, Load<AudioClip>("sounds/click.wav", out _)!.Frames);
    }
}
