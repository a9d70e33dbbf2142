/*
 * Tests downloaded picture packs against a local PackServer: what gets installed, what is left
 * after a failure, and what the player sees. Archive builds one real pack, Entry describes it,
 * Site serves it with its index, and Rig writes the settings that point the game at that server
 * before it starts. The game checks for packs on starting, so tests first call WaitIdle, and
 * CheckNow only for a further check. AssertNothingBroken then compares the disk, the manager and
 * the library tabs with each other.
 */
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin.Tests;

public sealed class PackManagerTests
{
    /// <summary>
    /// LevelId must differ from the id of the shipped level that the pack is copied from, or the
    /// game would hold two levels under one id.
    /// </summary>
    private const string PackId = "spooky-extras", PackName = "Spooky Extras", LevelId = "spooky-caramel";

    private static PackManager Packs => PackManager.Instance!;

    /// <summary>A one-picture pack made of a shipped level under a new id, as LevelMaker pack lays it out.</summary>
    private static readonly Lazy<byte[]> Archive = new(() =>
    {
        // Lazy runs this once and all tests share the bytes, so the length and hash in Entry match
        // what Site serves. A second build could differ, for instance in the file times a zip
        // records.
        var dir = Path.Combine(TestPaths.TempDir(), "pack-src");
        var level = Path.Combine(dir, "levels", LevelId);
        Directory.CreateDirectory(level);
        foreach (var f in Directory.GetFiles(Path.Combine(SceneRig.ContentRoot(), "levels", "caramel-corner")))
            File.Copy(f, Path.Combine(level, Path.GetFileName(f)));
        // Written after the copying, because a descriptor from the shipped level would carry the
        // old id, and File.Copy refuses a target that already exists.
        File.WriteAllText(Path.Combine(level, "descriptor.txt"), LevelId + "\nlevels/" + LevelId);
        File.WriteAllText(Path.Combine(dir, "catalogue.json"),
            $$"""{"categories":[{"displayName":"{{PackName}}","levels":[{"descriptor":"levels/{{LevelId}}/descriptor.txt","coinsToAward":15}]}]}""");
        var zip = Path.Combine(TestPaths.TempDir(), "pack.zip");
        PackArchive.Create(dir, zip);
        return File.ReadAllBytes(zip);
    });

    private static string Sha(byte[] bytes) => Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes));

    /// <summary>
    /// Length and hash come from the given bytes. Passing other bytes than the served ones makes an
    /// index that does not match its archive. The file name contains the hash, so it changes with
    /// them.
    /// </summary>
    private static PackEntry Entry(byte[]? listed = null)
    {
        var bytes = listed ?? Archive.Value;
        string sha = Sha(bytes);
        return new PackEntry(PackId, PackName, 1, "packs/" + PackIndex.ArchiveName(PackId, 1, sha), bytes.Length, sha);
    }

    /// <summary>A site with the index and the pack; <paramref name="listed"/> are the bytes the index describes.</summary>
    private static PackServer Site(PackServer.Route? pack = null, byte[]? listed = null)
    {
        // The index itself is sound whatever route is given for the pack, so a failing route
        // affects only the archive download.
        var server = new PackServer();
        var entry = Entry(listed);
        server.Put("/index.json", System.Text.Encoding.UTF8.GetBytes(PackIndex.Write([entry])));
        server.Put("/" + entry.File, pack ?? new PackServer.Route(Archive.Value));
        return server;
    }

    private static SceneRig Rig(string indexUrl, Action<HeadlessHost>? prepare = null, double downloadSeconds = 5) =>
        new(prepareData: host =>
        {
            // Settings must be on disk before the game reads them at the start. The size limit of
            // 8388608 bytes is 8 × 1024 × 1024, and the short timeouts keep tests against an
            // unresponsive server brief.
            File.WriteAllText(Path.Combine(host.DataPath, PackSettings.FileName),
                $$"""{"indexUrl": "{{indexUrl}}", "timeoutSeconds": 2, "downloadTimeoutSeconds": {{downloadSeconds}}, "maxPackBytes": 8388608}""");
            prepare?.Invoke(host);
        });

    /// <summary>
    /// The manager is idle after a failure as well as after success, so each caller must check the
    /// outcome itself.
    /// </summary>
    private static void WaitIdle(SceneRig rig) =>
        Assert.True(rig.host.WaitUntil(() => Packs.IsIdle, TimeSpan.FromSeconds(30)), "the packs did not settle");

    private static string PacksRoot(SceneRig rig) => Path.Combine(rig.host.DataPath, PackManager.FolderName);

    /// <summary>No half pack: no unpacking folder, and every installed folder whole.</summary>
    private static void AssertNothingBroken(SceneRig rig, bool installed)
    {
        var root = PacksRoot(rig);
        // The packs folder may not exist if nothing was ever fetched; that counts as having no
        // folders.
        var dirs = Directory.Exists(root) ? Directory.GetDirectories(root).Select(Path.GetFileName).ToList() : [];
        Assert.DoesNotContain(dirs, d => d!.StartsWith(PackArchive.PartialPrefix, StringComparison.Ordinal));
        Assert.Equal(installed, dirs.Contains(PackId + "-v1"));
        if (installed) Assert.True(File.Exists(Path.Combine(root, PackId + "-v1", "catalogue.json")));
        Assert.Equal(installed, Packs.IsInstalled(PackId));
        // Its tab is there once the index names it; its pictures only once it is installed.
        var category = rig.Game.Categories.FirstOrDefault(c => c.displayName == PackName);
        // The comparison is false both for a missing category and for one without pictures, so it
        // covers an unreachable index as well as a failed download.
        Assert.Equal(installed, category?.levels.Count > 0);
        if (category != null) Assert.Contains(rig.Library.CategoryListItems, t => t.categoryText!.Text == PackName);
    }

    [Fact]
    public void A_good_pack_arrives_under_its_own_tab_plays_and_is_not_fetched_again_while_its_tag_holds()
    {
        using var server = Site();
        using var rig = Rig(server.Url("/index.json"));
        WaitIdle(rig);
        AssertNothingBroken(rig, installed: true);
        Assert.Empty(Directory.GetFiles(PackManager.DownloadFolder));
        var level = Assert.Single(Packs.CategoryOf(PackId)!.levels);
        Assert.Equal(LevelId, level.Id);
        rig.Play(level);
        Assert.Equal(LevelId, rig.Game.ActiveLevelData?.Id);

        Packs.CheckNow();
        WaitIdle(rig);
        var second = server.Requests.Where(r => r.Path == "/index.json").Last();
        // The second check must send back the tag of the index it already has. The index is asked
        // for again, but the count below stays at 1 because the installed pack is not downloaded
        // twice.
        Assert.Equal(PackServer.ETagOf(System.Text.Encoding.UTF8.GetBytes(PackIndex.Write([Entry()]))), second.Headers["if-none-match"]);
        Assert.Equal(1, server.Count("/" + Entry().File));
        Assert.Single(Packs.Listed);
    }

    [Fact]
    public void A_download_cut_off_earlier_resumes_from_the_bytes_in_hand()
    {
        using var server = Site();
        int half = Archive.Value.Length / 2;
        using var rig = Rig(server.Url("/index.json"), host =>
        {
            var folder = Path.Combine(host.DataPath, PackManager.FolderName, ".download");
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, Path.GetFileName(Entry().File) + ".part"), Archive.Value[..half]);
            // And a pack half unpacked when the game was killed: never read, removed.
            var partial = Path.Combine(host.DataPath, PackManager.FolderName, PackArchive.PartialPrefix + PackId + "-v1-999");
            Directory.CreateDirectory(partial);
            File.WriteAllText(Path.Combine(partial, "catalogue.json"), "{");
        });
        WaitIdle(rig);
        // Single also proves that the archive was requested just once. Byte positions start at 0,
        // so with 500 of 1000 bytes in hand the first missing one is number 500 and the header
        // reads "bytes=500-".
        var asked = server.Requests.Single(r => r.Path == "/" + Entry().File);
        Assert.Equal($"bytes={half}-", asked.Headers["range"]);
        AssertNothingBroken(rig, installed: true);
    }

    /// <summary>
    /// Each text is matched in the switch below, except "dead server", which takes the default arm
    /// and is handled by the index address. A new text without its own arm would meet a working
    /// server and fail, as the pack would be installed.
    /// </summary>
    public static TheoryData<string> Failures => ["wrong hash", "truncated", "hanging", "100 MB", "redirect elsewhere", "redirect to file", "dead server", "slow"];

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_server_wrong_in_any_way_leaves_nothing_broken_and_the_game_playing(string failure)
    {
        // As long as the real archive but all zeros, so the length check cannot tell them apart
        // and only the hash can.
        var other = new byte[Archive.Value.Length];
        using var elsewhere = new PackServer();
        elsewhere.Put("/other.zip", other);
        using var server = failure switch
        {
            "wrong hash" => Site(listed: other),
            "truncated" => Site(new PackServer.Route(Archive.Value, PackServer.Mode.Torn, TornAfter: 1000)),
            "hanging" => Site(new PackServer.Route(Archive.Value, PackServer.Mode.Hang)),
            "100 MB" => Site(new PackServer.Route(Archive.Value, PackServer.Mode.Huge)),
            "redirect elsewhere" => Site(new PackServer.Route([], PackServer.Mode.Redirect, Location: elsewhere.Url("/other.zip"))),
            "redirect to file" => Site(new PackServer.Route([], PackServer.Mode.Redirect, Location: "file:///etc/passwd")),
            "slow" => Site(new PackServer.Route(Archive.Value, PackServer.Mode.Slow)),
            _ => Site(),
        };
        string index = failure == "dead server" ? "http://127.0.0.1:9/index.json" : server.Url("/index.json");
        // The download limit is cut to 1.5 seconds so that the hanging and slow cases give up well
        // within the 30 seconds of WaitIdle.
        using var rig = Rig(index, downloadSeconds: 1.5);
        WaitIdle(rig);
        AssertNothingBroken(rig, installed: false);
        // Without an index the manager does not know of the pack, so there is nothing to mark as
        // failed and no tab to open.
        Assert.Equal(failure != "dead server", Packs.HasFailed(PackId));
        if (failure != "dead server")
        {
            // The player who opens the pack's tab is told; nobody else is.
            var tab = rig.Game.Categories.Single(c => c.displayName == PackName);
            Assert.True(rig.Library.ShowCategory(tab));
            rig.host.StepFrames(2);
            Assert.Equal(PackStatePanel.FailedText, rig.Library.packState!.message!.Text);
            Assert.True(rig.Library.packState.SceneObject.ActiveInHierarchy);
        }
        // A download that failed its hash is thrown away; a cut-off one is kept to resume.
        var part = Path.Combine(PackManager.DownloadFolder, Path.GetFileName(Entry(failure == "wrong hash" ? other : null).File) + ".part");
        if (failure is "wrong hash" or "redirect elsewhere" or "100 MB") Assert.False(File.Exists(part), "a wrong download is kept");
        rig.Play(rig.Game.AllLevels[0]);
    }

    [Fact]
    public void A_pack_that_failed_its_hash_is_tried_again_at_the_next_check()
    {
        using var server = Site(new PackServer.Route(new byte[Archive.Value.Length]));
        using var rig = Rig(server.Url("/index.json"));
        WaitIdle(rig);
        Assert.True(Packs.HasFailed(PackId));
        // Only the archive is replaced; the index stays the same. The retry must therefore not
        // depend on the index having changed since the failure.
        server.Put("/" + Entry().File, Archive.Value);
        Packs.CheckNow();
        WaitIdle(rig);
        AssertNothingBroken(rig, installed: true);
    }

    [Fact]
    public void With_no_address_nothing_is_fetched_and_an_installed_pack_is_offered_offline()
    {
        // Builds the rig directly instead of through Rig, so no settings file is written. The pack
        // is installed before the start, and its tab and pictures must come from its own folder.
        using var rig = new SceneRig(prepareData: host =>
        {
            var zip = Path.Combine(host.DataPath, "pack.zip");
            File.WriteAllBytes(zip, Archive.Value);
            PackArchive.Install(zip, Path.Combine(host.DataPath, PackManager.FolderName), Entry(), 1 << 28);
        });
        Assert.Equal("", Packs.Settings.indexUrl);
        // Checked without waiting: with no address there is no check to run, so the manager is
        // idle from the start.
        Assert.True(Packs.IsIdle);
        AssertNothingBroken(rig, installed: true);
    }
}
