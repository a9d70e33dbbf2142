/*
 * Exercises the disk store for the player's own pictures: the ids made from file names, the
 * catalogue file with its backup, and one folder per picture under "levels". A picture goes in by
 * two steps: NewPartialFolder hands out a folder to fill, then Add takes that folder along with
 * its entry; WrittenLevel does the first step with token files. Most disk tests then call Open on
 * the same root again, as the next start of the game would, and compare what it lists with what
 * was added. Some damage the files between the two opens to see what can be recovered.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public sealed class MyPicturesStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so the GUID gives each case its own root and
    /// none sees another's files. Only the path is made here; the directory appears when a test or
    /// the store creates it.
    /// </summary>
    private readonly string root = Path.Combine(Path.GetTempPath(), "fizz-mypictures-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = Log.Capture();

    /// <summary>
    /// Runs after each case. The id theories create no directory, and Directory.Delete throws on a
    /// missing path, hence the Exists check.
    /// </summary>
    public void Dispose()
    {
        log.Dispose();
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    /// <summary>
    /// "holiday_2024 (1).jpeg" behind a Windows path gives "holiday-2024-1": the path and extension
    /// go, a run of other characters becomes one hyphen, and hyphens at the ends are dropped.
    /// Accented letters fall back to plain ones, a name with nothing usable left becomes "picture",
    /// and the 50 letters of the last case are cut to 40.
    /// </summary>
    [Theory]
    [InlineData("My Cat.JPG", "my-cat")]
    [InlineData("Ünïcödé  café.png", "unicode-cafe")]
    [InlineData("../../SaveFiles/game_manager.json", "game-manager")]
    [InlineData("C:\\Users\\x\\Desktop\\holiday_2024 (1).jpeg", "holiday-2024-1")]
    [InlineData("...png", "picture")]
    [InlineData("日本.png", "picture")]
    [InlineData("--a--b--.png", "a-b")]
    [InlineData("aaaaaaaaaabbbbbbbbbbccccccccccddddddddddeeeeeeeeee.png", "aaaaaaaaaabbbbbbbbbbccccccccccdddddddddd")]
    public void Ids_come_from_the_file_name_in_lower_case_letters_digits_and_hyphens(string fileName, string expected)
    {
        string id = MyPicturesStore.DeriveId(fileName, new HashSet<string>());
        Assert.Equal(expected, id);
        Assert.True(MyPicturesStore.IsValidId(id));
    }

    [Fact]
    public void A_taken_id_gets_the_first_free_number()
    {
        // Numbering starts at 2 and takes the first gap: with 2 and 4 in use the answer is 3, not
        // 5.
        var taken = new HashSet<string> { "ghost", "ghost-2", "ghost-4" };
        Assert.Equal("ghost-3", MyPicturesStore.DeriveId("Ghost.png", taken));
        Assert.Equal("pumpkin", MyPicturesStore.DeriveId("Pumpkin.png", taken));
    }

    /// <summary>
    /// An id becomes a folder name under "levels", so path-like text such as ".." or "a/b" must
    /// fail. Hyphens may only stand singly between letters or digits.
    /// </summary>
    [Theory]
    [InlineData("my-cat", true)]
    [InlineData("a1", true)]
    [InlineData("", false)]
    [InlineData("..", false)]
    [InlineData("a/b", false)]
    [InlineData("-a", false)]
    [InlineData("a-", false)]
    [InlineData("a--b", false)]
    [InlineData("My-Cat", false)]
    [InlineData(".import-0123", false)]
    public void Only_plain_ids_are_valid(string id, bool valid) => Assert.Equal(valid, MyPicturesStore.IsValidId(id));

    /// <summary>
    /// Does the part of an import that comes before Add and returns the folder to pass to it. The
    /// data file "bytes.bytes" matters: a folder without it is not taken for a picture when the
    /// list is rebuilt.
    /// </summary>
    private string WrittenLevel(MyPicturesStore store, string marker = "level")
    {
        var folder = store.NewPartialFolder();
        File.WriteAllText(Path.Combine(folder, "bytes.bytes"), marker);
        File.WriteAllText(Path.Combine(folder, "atlas_0.png"), "png");
        return folder;
    }

    [Fact]
    public void Added_pictures_are_listed_newest_first_after_a_reopen_with_keys_confined_to_the_store()
    {
        var store = MyPicturesStore.Open(root);
        Assert.Empty(store.Entries);
        store.Add(new MyPictureEntry("cat", "Cat.png", 10, "f1"), WrittenLevel(store));
        store.Add(new MyPictureEntry("dog", "Dog.jpg", 10, "f2"), WrittenLevel(store));

        var again = MyPicturesStore.Open(root);
        Assert.Null(again.Problem);
        Assert.Equal(["dog", "cat"], again.Entries.Select(e => e.Id));
        Assert.Equal(new MyPictureEntry("cat", "Cat.png", 10, "f1"), again.Entries[1]);
        Assert.True(File.Exists(Path.Combine(root, "levels", "cat", "bytes.bytes")));
        // No partial folder is left once a picture is in place.
        Assert.Equal(["cat", "dog"], Directory.GetDirectories(again.LevelsPath).Select(Path.GetFileName).Order());

        var level = again.ToLevelData(again.Entries[0]);
        Assert.Equal("dog", level.Id);
        // The asset path stays relative and assetRoot carries the store's root, so the level's
        // files are looked up inside the store.
        Assert.Equal("levels/dog", level.AssetPath);
        Assert.Equal(again.Root, level.assetRoot);
        Assert.False(level.locked);
        Assert.Equal(MyPicturesStore.CoinsToAward, level.coinsToAward);
        Assert.Equal("f2", level.fingerprint);
    }

    [Fact]
    public void Removing_a_picture_deletes_its_folder_and_its_listing()
    {
        var store = MyPicturesStore.Open(root);
        store.Add(new MyPictureEntry("cat", "Cat.png", 10, ""), WrittenLevel(store));
        store.Add(new MyPictureEntry("dog", "Dog.png", 10, ""), WrittenLevel(store));
        Assert.True(store.Remove("cat"));
        // An id that is no longer listed gives false instead of an exception.
        Assert.False(store.Remove("cat"));
        // The folder has to go as well as the listing, or the next Open would find it and list the
        // picture again.
        Assert.False(Directory.Exists(Path.Combine(root, "levels", "cat")));
        Assert.Equal(["dog"], MyPicturesStore.Open(root).Entries.Select(e => e.Id));
    }

    [Fact]
    public void A_damaged_catalogue_is_moved_aside_and_its_backup_read_with_the_newer_pictures_it_lacks()
    {
        var store = MyPicturesStore.Open(root);
        store.Add(new MyPictureEntry("cat", "Cat.png", 10, "f1"), WrittenLevel(store));
        // The second write keeps the first as the backup.
        store.Add(new MyPictureEntry("dog", "Dog.png", 10, "f2"), WrittenLevel(store));
        // The text stops inside the array, so it cannot parse. Only the main file is overwritten;
        // the backup from the second Add stays readable.
        File.WriteAllText(store.CataloguePath, "{\"pictures\": [ {\"id\": \"dog\"");

        var again = MyPicturesStore.Open(root);
        Assert.Contains("not valid JSON", again.Problem);
        // The backup predates "dog": its folder lists it again, first, with its own name and fingerprint.
        Assert.Equal([new MyPictureEntry("dog", "Dog.png", 10, "f2"), new MyPictureEntry("cat", "Cat.png", 10, "f1")], again.Entries);
        Assert.Single(Directory.GetFiles(root, MyPicturesStore.CatalogueFileName + SafeFile.CorruptSuffix + "*"));
        // What was recovered is written at once: the next start reads it without a problem.
        Assert.Null(MyPicturesStore.Open(root).Problem);
    }

    [Fact]
    public void Without_a_readable_catalogue_or_backup_the_list_is_rebuilt_from_the_level_folders()
    {
        var store = MyPicturesStore.Open(root);
        store.Add(new MyPictureEntry("cat", "Cat.png", 10, "f1"), WrittenLevel(store));
        // With both the catalogue and its backup unreadable, the level folders are the only source
        // left. The name, coins and fingerprint still come back below, so they have to be kept
        // with the picture's own files too.
        File.WriteAllText(store.CataloguePath, "[1, 2");
        File.WriteAllText(store.CataloguePath + SafeFile.BackupSuffix, "not json either");
        // Folders that are no picture (bad names, no data file, an import cut short) are not listed.
        Directory.CreateDirectory(Path.Combine(root, "levels", "Bad Name"));
        Directory.CreateDirectory(Path.Combine(root, "levels", "empty"));
        var partial = store.NewPartialFolder();

        var again = MyPicturesStore.Open(root);
        Assert.Contains("rebuilt", again.Problem);
        Assert.Equal([new MyPictureEntry("cat", "Cat.png", 10, "f1")], again.Entries);
        Assert.False(Directory.Exists(partial), "a folder of an import cut short is removed");
        Assert.True(File.Exists(Path.Combine(root, "levels", "cat", "bytes.bytes")), "the picture's files are kept");
    }

    [Fact]
    public void A_level_folder_the_catalogue_missed_is_listed_again_first()
    {
        var store = MyPicturesStore.Open(root);
        store.Add(new MyPictureEntry("cat", "Cat.png", 10, "f1"), WrittenLevel(store));
        // As if the game died after moving the folder into place and before writing the catalogue.
        Directory.Move(WrittenLevel(store), Path.Combine(store.LevelsPath, "dog"));

        var again = MyPicturesStore.Open(root);
        Assert.Equal(["dog", "cat"], again.Entries.Select(e => e.Id));
        // The first reopen puts "dog" back; the second shows that its place in the order holds on
        // later starts.
        Assert.Equal(["dog", "cat"], MyPicturesStore.Open(root).Entries.Select(e => e.Id));
    }

    [Fact]
    public void Entries_with_ids_that_could_leave_the_folder_are_skipped()
    {
        Directory.CreateDirectory(root);
        // Of five elements one survives: two ids are paths, the second "ok" is a duplicate and 7
        // is no object. The coins of -5 are raised to 0. Skipping such entries does not count as a
        // damaged catalogue, so Problem stays null.
        File.WriteAllText(Path.Combine(root, MyPicturesStore.CatalogueFileName),
            """{"pictures":[{"id":"../../SaveFiles"},{"id":"/etc"},{"id":"ok","coinsToAward":-5},{"id":"ok"},7]}""");
        var store = MyPicturesStore.Open(root);
        Assert.Null(store.Problem);
        var only = Assert.Single(store.Entries);
        Assert.Equal("ok", only.Id);
        Assert.Equal(0, only.CoinsToAward);
    }
}
