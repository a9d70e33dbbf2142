/*
 * Runs the real loader and asset source over the shipped content folder. Each test finds that
 * folder with ContentRoot and points DataPaths at it before loading anything. Loads finish only
 * while the host is stepped, so the tests share one pattern: step, sleep briefly, and give up
 * after a wall-clock limit. One test covers every catalogue level, and the other two cover a
 * missing atlas and the release of an undrawn atlas's pixels.
 */
using System.Diagnostics;
using System.Runtime.CompilerServices;
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>Every level the catalogue lists loads through the loader, from the real content folder.</summary>
public sealed class ShippedContentTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so each one gets its own host, and
    /// Dispose ends it.
    /// </summary>
    private readonly HeadlessHost testHost = new();
    private HeadlessHost host => testHost;

    public void Dispose() => testHost.Dispose();

    // The repository's content/ folder: beside the sources when built from them, else found by walking up
    // from where the tests run (builds that map source paths), else the configured root.
    private static string ContentRoot([CallerFilePath] string here = "")
    {
        // The compiler fills in the path of this source file; two folders above its own is the
        // repository root, which holds content.
        var candidates = new List<string> { Path.GetFullPath(Path.Combine(Path.GetDirectoryName(here) ?? ".", "..", "..", "content")) };
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent) candidates.Add(Path.Combine(dir.FullName, "content"));
        }
        candidates.Add(DataPaths.ContentRoot);
        // The first candidate that holds the catalogue wins. With none, the path beside the
        // sources is returned, so the caller's "missing" message names a concrete place.
        return candidates.FirstOrDefault(c => File.Exists(Path.Combine(c, Catalogue.FileName))) ?? candidates[0];
    }

    [Fact]
    public void Every_catalogue_level_loads_and_parses()
    {
        string root = ContentRoot();
        string catalogue = Path.Combine(root, Catalogue.FileName);
        Assert.True(File.Exists(catalogue), $"The shipped catalogue is missing: {catalogue}");
        DataPaths.Configure(contentRoot: root);

        var categories = Catalogue.Load(root);
        Assert.Empty(host.Log.Errors);
        Assert.NotEmpty(categories);
        var levels = categories.SelectMany(c => c.levels).ToList();
        Assert.NotEmpty(levels);
        Assert.All(categories, c => Assert.False(string.IsNullOrWhiteSpace(c.displayName)));

        var loader = new SceneObject("load_manager").AddComponent<LoadManager>();
        foreach (var level in levels)
        {
            string name = level.levelFile!.Name;
            Assert.Equal("levels/" + level.Id, level.AssetPath);
            Assert.Empty(host.Log.Errors);   // the descriptor has exactly two lines

            // Stays null until the callback runs, which keeps "not finished" apart from "finished
            // and failed".
            bool? result = null;
            Assert.True(loader.LoadLevel(level, (_, ok) => result = ok), name);
            var watch = Stopwatch.StartNew();
            // Step moves the host's clock by 0.05 s while the sleep gives other threads real time
            // to work, so the limit is measured with a Stopwatch and not in host time.
            while (result == null)
            {
                Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30), $"{level.Id} did not finish loading");
                host.Step(0.05f);
                Thread.Sleep(1);
            }
            Assert.True(result, $"{level.Id} failed: {string.Join(" | ", host.Log.Errors)}");

            var data = loader.GetLevelFileData(level.Id);
            Assert.NotNull(data);
            Assert.InRange(data.imageWidth, 1, Texture.MaxSide);
            Assert.InRange(data.imageHeight, 1, Texture.MaxSide);
            Assert.NotEmpty(data.colors);
            Assert.NotEmpty(data.regions);
            foreach (var r in data.regions)
            {
                // Atlas indexes count from zero: with 2 atlases a region may name 0 or 1.
                Assert.InRange(r.atlasIndex, 0, data.atlases - 1);
                Assert.True(r.colorIndex < data.colors.Count, $"{level.Id} region {r.id} colour {r.colorIndex}");
            }
            for (int i = 0; i < data.atlases; i++)
            {
                // Loaded means drawable small too: the atlas's halved copies are already made.
                var sprite = loader.GetRegionSprite(level.Id, i);
                Assert.NotNull(sprite);
                Assert.NotNull(sprite.Texture.MipChain);
            }
            Assert.Empty(host.Log.Errors);
            // Released before the next level loads, so the atlases of the whole catalogue are not
            // held together; the loader must then have no state left for this id.
            loader.ReleaseLevel(level.Id);
            Assert.False(loader.TryGetState(level.Id, out _, out _));
        }
    }

    [Fact]
    public void An_atlas_that_is_not_there_still_finishes_its_request()
    {
        DataPaths.Configure(contentRoot: ContentRoot());
        // No level has this folder. The request must still reach IsDone, with a null result, or a
        // caller waiting on it would wait forever.
        var request = EngineLevelAssetSource.Shared.Load<Sprite>("levels/no-such-level/atlas_0.png");
        var watch = Stopwatch.StartNew();
        while (!request.Operation.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the request never finished");
            host.Step(0.05f);
            Thread.Sleep(1);
        }
        Assert.Null(request.Result);
        request.Release();
    }

    [Fact]
    public void An_atlas_nobody_draws_lets_its_full_pixels_go_soon_after_it_loads_and_reading_them_decodes_them_again()
    {
        string root = ContentRoot();
        DataPaths.Configure(contentRoot: root);
        var level = Catalogue.Load(root).SelectMany(c => c.levels).First();
        var request = EngineLevelAssetSource.Shared.Load<Sprite>(level.AssetPath + "/atlas_0.png");
        var watch = Stopwatch.StartNew();
        while (!request.Operation.IsDone)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the atlas never loaded");
            host.Step(0.05f);
            Thread.Sleep(1);
        }
        var texture = request.Result!.Texture;
        Assert.True(texture.PixelsResident);
        // Sixteen points along the diagonal, kept for comparison later. For a width of 1024 the x
        // values run 0, 64, up to 960, so the last point stays inside the texture.
        var sample = Enumerable.Range(0, 16).Select(i => texture.GetPixel(i * texture.Width / 16, i * texture.Height / 16)).ToArray();

        // Nothing draws it: no renderer ever has a reason to let the pixels go.
        watch.Restart();
        // GetPixel must stay out of this loop, since reading brings the pixels back and the wait
        // might not end.
        while (texture.PixelsResident)
        {
            Assert.True(watch.Elapsed < TimeSpan.FromSeconds(20), "the undrawn atlas kept its pixels");
            host.Step(0.05f);
            Thread.Sleep(5);
        }
        // Checked before the pixels are read again: the halved copies have to outlive the
        // full-size ones.
        Assert.NotNull(texture.MipChain);
        Assert.Equal(sample, Enumerable.Range(0, 16).Select(i => texture.GetPixel(i * texture.Width / 16, i * texture.Height / 16)));
        request.Release();
    }
}
