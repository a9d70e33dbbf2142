/*
 * Drives picture import through the whole game, run headless by SceneRig: a dropped or chosen file
 * goes to PictureImportManager, is stored, and becomes a level in the "My pictures" category.
 * Tests start an import, let WaitForImport run the host until the manager is free, and step a
 * little further before reading popups and screens. Where a picture must exist beforehand,
 * StoreShippedLevel writes it in the prepareData callback, so that the game finds it when it
 * starts. The later tests use that to check recovery of a damaged catalogue, the popup of an own
 * picture, and deletion.
 */
using Qorra.Engine;
using Qorra.Larkspin.Import;

namespace Qorra.Larkspin.Tests;

public sealed class PictureImportManagerTests
{
    /// <summary>
    /// Reads Instance on each use because each test builds its own rig; a stored reference could
    /// belong to the rig of an earlier test.
    /// </summary>
    private static PictureImportManager Manager => PictureImportManager.Instance!;

    /// <summary>
    /// Lies beside the data folder, not in it, so the source pictures stay apart from what the game
    /// stores.
    /// </summary>
    private static string Incoming(SceneRig rig) => Path.Combine(rig.host.DataPath, "..", "incoming");

    private static string MyPicturesRoot(SceneRig rig) => Path.Combine(rig.host.DataPath, MyPicturesStore.FolderName);

    /// <summary>
    /// IsImporting falls after success, refusal and cancel alike, so callers must still look at
    /// LastImportedId or LastRefusal to learn how the import ended.
    /// </summary>
    private static void WaitForImport(SceneRig rig) =>
        Assert.True(rig.host.WaitUntil(() => !Manager.IsImporting, TimeSpan.FromSeconds(60)), "the import did not end");

    /// <summary>
    /// Taps the middle of the button's rectangle through the host's input, as a player would, so
    /// the button must be laid out and on screen. The 0.4 seconds afterwards let a popup that the
    /// tap opened or closed settle.
    /// </summary>
    private static void TapButton(SceneRig rig, SceneObject button)
    {
        var c = button.GetComponent<UiRect>()!.WorldBounds.Center;
        rig.host.Tap(c.X, c.Y);
        rig.host.StepSeconds(0.4f);
    }

    /// <summary>Puts a shipped level into the data folder's My pictures, as an import would have stored it.</summary>
    private static void StoreShippedLevel(string dataPath, string shippedId, string id)
    {
        var store = MyPicturesStore.Open(Path.Combine(dataPath, MyPicturesStore.FolderName));
        // The folder is filled completely before Add takes it over, the same order an import has
        // to keep.
        var folder = store.NewPartialFolder();
        foreach (var file in Directory.GetFiles(Path.Combine(SceneRig.ContentRoot(), "levels", shippedId)))
            File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        store.Add(new MyPictureEntry(id, id + ".png", MyPicturesStore.CoinsToAward, ""), folder);
    }

    [Fact]
    public void A_dropped_picture_is_stored_in_my_pictures_opens_and_pays_its_coins_when_finished()
    {
        using var rig = new SceneRig();
        var library = rig.Library;
        // "My pictures" is among the categories even while it is empty, so one is taken off to
        // count the shipped ones.
        int shippedCategories = rig.Game.Categories.Count - 1;
        Assert.Same(rig.Game.MyPicturesCategory, rig.Game.Categories[^1]);
        Assert.Equal(MyPicturesStore.CategoryName, library.CategoryListItems[^1].categoryText!.Text);

        rig.host.DropFiles(PictureFiles.WriteBlocks(Incoming(rig)));
        // A drop is handled when the host next steps; only then are the popup and IsImporting
        // there to be read.
        rig.host.Step();
        Assert.True(Manager.IsImporting);
        var popup = Assert.IsType<ImportPopup>(rig.Popups.ActivePopups[^1]);
        Assert.Equal("My Blocks.png", popup.fileNameText!.Text);
        WaitForImport(rig);

        Assert.Equal("my-blocks", Manager.LastImportedId);
        Assert.Null(Manager.LastRefusal);
        var level = Assert.Single(rig.Game.MyPicturesCategory!.levels);
        Assert.Same(level, rig.Game.ActiveLevelData);
        Assert.Equal(GameIds.Screens.Game, rig.Screens.CurrentScreenId);
        Assert.Equal(shippedCategories + 1, rig.Game.Categories.Count);
        Assert.Contains(level, rig.Game.AllLevels);
        // Back from the picture, the library shows the player's own.
        Assert.Equal(rig.Game.Categories.Count, library.ActiveCategoryIndex);
        Assert.True(File.Exists(Path.Combine(MyPicturesRoot(rig), "levels", "my-blocks", "bytes.bytes")));
        Assert.Contains("\"my-blocks\"", File.ReadAllText(Path.Combine(MyPicturesRoot(rig), MyPicturesStore.CatalogueFileName)));

        // The end of the import is not the end of loading. Colouring needs both the loaded level
        // data and the filled colour list, so both are awaited.
        Assert.True(rig.host.WaitUntil(() => rig.Loader.TryGetState(level.Id, out var s, out _) && s == LevelLoadHandler.State.Loaded
            && rig.GameScreen.colorList!.Items.Count > 0), "the imported picture did not load");
        rig.host.StepSeconds(0.5f);
        Assert.False(popup.SceneObject.ActiveSelf);
        // Read before the first region is coloured, so that the reward shows as a difference and
        // does not depend on the starting balance.
        int coins = rig.Currency.GetAmount(GameIds.Currencies.Coins);
        var regions = level.LevelFileData!.regions;
        Assert.True(regions.Count >= 6, $"six blocks give {regions.Count} regions");
        // Regions with a negative colorIndex are passed over, and the level must still count as
        // completed without them.
        foreach (var r in regions.Where(r => r.colorIndex >= 0)) rig.Colour(r);
        rig.host.StepSeconds(0.5f);
        Assert.True(level.LevelSaveData.isCompleted);
        Assert.Equal(coins + MyPicturesStore.CoinsToAward, rig.Currency.GetAmount(GameIds.Currencies.Coins));
        Assert.Empty(rig.host.Log.Errors);
    }

    /// <summary>
    /// Makes a named pipe with the mkfifo command, so the test needs a Unix-like system. It returns
    /// the path so that a call can stand directly in the table of cases.
    /// </summary>
    private static string Fifo(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", [path]);
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
        return path;
    }

    [Fact]
    public void Add_a_picture_opens_the_file_chooser_and_imports_the_chosen_file_cancel_does_nothing_and_no_chooser_says_how_else()
    {
        using var rig = new SceneRig();
        // The rig's device services are a recording double: ChooserAnswer is the path the chooser
        // will return, with null for a cancelled one, and ChooserOpened counts how often it was
        // opened.
        var device = (RecordingDeviceServices)DeviceServices.Current;
        var add = SceneRig.Resolve(LarkspinPaths.AddPictureButton)!;

        // Cancelled: nothing is made.
        device.ChooserAnswer = null;
        TapButton(rig, add);
        Assert.Equal(1, device.ChooserOpened);
        Assert.False(Manager.IsImporting);
        Assert.Empty(rig.Popups.ActivePopups);

        device.HasFileChooser = false;
        TapButton(rig, add);
        Assert.Equal(PictureImportManager.NoChooserMessage, Toast.current!.Message);
        Assert.True(Toast.current.IsShown);

        // The empty "My pictures" tab has its own button, and the chosen file becomes the picture.
        device.HasFileChooser = true;
        device.ChooserAnswer = PictureFiles.WriteBlocks(Incoming(rig));
        rig.Library.ShowCategory(rig.Game.MyPicturesCategory!);
        rig.host.StepSeconds(0.5f);
        var emptyButton = SceneRig.Resolve(LarkspinPaths.AddPictureEmptyButton)!;
        Assert.True(emptyButton.ActiveInHierarchy);
        TapButton(rig, emptyButton);
        // Three buttons were tapped but the count is 2: the tap made while HasFileChooser was
        // false only showed the toast.
        Assert.Equal(2, device.ChooserOpened);
        // The small picture may be finished within the 0.4 seconds that TapButton steps, so either
        // a running or a completed import is accepted.
        Assert.True(Manager.IsImporting || Manager.LastImportedId != null);
        WaitForImport(rig);
        Assert.Equal("my-blocks", Manager.LastImportedId);
        Assert.Single(rig.Game.MyPicturesCategory!.levels);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void Refused_files_say_why_in_the_popup_and_store_nothing()
    {
        using var rig = new SceneRig();
        string dir = Incoming(rig);
        Directory.CreateDirectory(dir);
        var blocks = PictureFiles.Blocks();
        // Inside this method the local function hides the File class, which is why the class is
        // written out as System.IO.File here.
        string File(string name, byte[] bytes)
        {
            string path = Path.Combine(dir, name);
            System.IO.File.WriteAllBytes(path, bytes);
            return path;
        }
        Directory.CreateDirectory(Path.Combine(dir, "holiday"));

        (string Path, string Says)[] cases =
        [
            (File("notes.png", "just some words"u8.ToArray()), "notes.png is not a picture that can be imported"),
            (File("cut.png", blocks[..(blocks.Length / 2)]), "cut.png is damaged"),
            (File("flat.png", PictureFiles.SingleColour()), "flat.png is a single colour"),
            (Path.Combine(dir, "gone.png"), "gone.png is not there any more"),
            (Path.Combine(dir, "holiday"), "holiday is a folder"),
            // Neither may hold the one import slot: a FIFO's open waits for a writer, /dev/zero never ends.
            (Fifo(Path.Combine(dir, "pipe.png")), "pipe.png is not a file but a device or a pipe"),
            ("/dev/zero", "zero is not a file but a device or a pipe"),
        ];
        foreach (var (path, says) in cases)
        {
            // True means only that the import was started; the refusal comes later, through the
            // popup. That it is true for each case also shows that the refusal before it freed the
            // import slot.
            Assert.True(Manager.Import(path), path);
            WaitForImport(rig);
            rig.host.StepSeconds(0.4f);
            var popup = Assert.IsType<ImportPopup>(rig.Popups.ActivePopups[^1]);
            Assert.True(popup.IsRefusal, path);
            Assert.StartsWith(says, popup.Message);
            Assert.Equal(ImportPopup.RefusedTitle, popup.titleText!.Text);
            // The popup has to be closed before the next case, so that the last active popup is
            // the one belonging to the next file.
            TapButton(rig, popup.refusedGroup!.Find(ImportPopupBuilder.OkButtonName)!);
            Assert.Empty(rig.Popups.ActivePopups);
        }

        // A file over the size limit is refused before it is read.
        Manager.options = Manager.options with { MaxFileBytes = 1 << 20 };
        Assert.True(Manager.Import(File("big.png", [.. blocks, .. new byte[1 << 20]])));
        WaitForImport(rig);
        Assert.Equal("big.png is too large to import: at most 1 MB.", Manager.LastRefusal);

        Assert.Empty(rig.Game.MyPicturesCategory!.levels);
        Assert.Equal(GameIds.Screens.Main, rig.Screens.CurrentScreenId);
        // The catalogue is not written until there is a picture to list, so after refusals alone
        // the file must not exist. The "levels" folder may have been created, but then it has to
        // be empty.
        Assert.False(System.IO.File.Exists(Path.Combine(MyPicturesRoot(rig), MyPicturesStore.CatalogueFileName)));
        var levels = Path.Combine(MyPicturesRoot(rig), "levels");
        Assert.True(!Directory.Exists(levels) || Directory.GetFileSystemEntries(levels).Length == 0, "no level files are left");
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void A_picture_that_cannot_be_stored_names_the_data_folder_and_why()
    {
        using var rig = new SceneRig();
        string root = MyPicturesRoot(rig);
        string picture = PictureFiles.WriteBlocks(Incoming(rig));
        // The small disk takes the place of the store's folder only. The source picture was
        // written elsewhere, so reading and converting it succeed and just the storing fails.
        using var disk = new SmallDisk(at: root);
        (Action Break, string Says)[] cases =
        [
            (() => disk.SetReadOnly(true), $"The picture could not be stored: the folder {FileFailure.ShortPath(root)} is read-only."),
            (() => { disk.SetReadOnly(false); disk.Fill(); }, "The picture could not be stored: the disk is full."),
        ];
        // The order of the cases matters: the second first lifts the read-only state set by the
        // first, since a disk cannot be filled while it is read-only.
        foreach (var (breakIt, says) in cases)
        {
            breakIt();
            Assert.True(Manager.Import(picture));
            WaitForImport(rig);
            Assert.Equal(says, Manager.LastRefusal);
            rig.host.StepSeconds(0.4f);
            var popup = Assert.IsType<ImportPopup>(rig.Popups.ActivePopups[^1]);
            // The title differs from RefusedTitle, which is for files that are themselves unfit;
            // here the picture is good and the storage is at fault.
            Assert.Equal((ImportPopup.NotStoredTitle, says), (popup.titleText!.Text, popup.Message));
            TapButton(rig, popup.refusedGroup!.Find(ImportPopupBuilder.OkButtonName)!);
        }
        Assert.Empty(rig.Game.MyPicturesCategory!.levels);
    }

    [Fact]
    public void A_second_drop_while_one_is_being_made_is_refused_politely_and_cancel_keeps_nothing()
    {
        using var rig = new SceneRig();
        using var gate = new ManualResetEventSlim();
        // Replaces the import step with one that waits at the gate before doing the real work, so
        // the test decides how long an import stays busy. The wait takes the token because
        // cancelling must be able to end it while the gate is closed.
        Manager.importer = (bytes, name, progress, token) =>
        {
            gate.Wait(token);
            return PictureImport.Import(bytes, name, null, progress, token);
        };
        string first = PictureFiles.WriteBlocks(Incoming(rig), "first.png");
        string second = PictureFiles.WriteBlocks(Incoming(rig), "second.png");

        rig.host.DropFiles(first);
        rig.host.Step();
        rig.host.DropFiles(second);
        rig.host.Step();
        Assert.Equal(PictureImportManager.BusyMessage, Toast.current!.Message);
        Assert.True(Toast.current.IsShown);
        // A manual-reset event stays open once set, so later imports would pass straight through
        // until Reset closes it again.
        gate.Set();
        WaitForImport(rig);
        // The refused drop was not queued: once the first import is done, "second" has not been
        // made.
        Assert.Equal(["first"], rig.Game.MyPicturesCategory!.levels.Select(l => l.Id));

        // Cancel while the next is being made: the popup closes and nothing of it is kept.
        gate.Reset();
        // The finished import left the game screen open, so the test goes back to the main screen
        // before dropping again.
        rig.Screens.Show(GameIds.Screens.Main);
        rig.host.StepSeconds(0.5f);
        rig.host.DropFiles(second);
        rig.host.StepSeconds(0.5f);
        var popup = Assert.IsType<ImportPopup>(rig.Popups.ActivePopups[^1]);
        TapButton(rig, popup.workingGroup!.Find(ImportPopupBuilder.CancelButtonName)!);
        // The gate is not set again, so this wait can only end through the cancelled token.
        WaitForImport(rig);
        Assert.Empty(rig.Popups.ActivePopups);
        // A cancel is the player's own choice and is not recorded as a refusal.
        Assert.Null(Manager.LastRefusal);
        Assert.Equal(["first"], rig.Game.MyPicturesCategory!.levels.Select(l => l.Id));
        // Reads the disk as well as the list, because a partial folder left by the cancelled
        // import would show up only here.
        Assert.Equal(["first"], Directory.GetDirectories(Path.Combine(MyPicturesRoot(rig), "levels")).Select(Path.GetFileName));
        Assert.Empty(rig.host.Log.Errors);
    }

    [Fact]
    public void A_damaged_catalogue_loses_no_picture_and_a_missing_folder_shows_the_broken_sign()
    {
        using var rig = new SceneRig(prepareData: host =>
        {
            // One real picture is stored first, then the catalogue is cut short and the backup is
            // replaced by one naming two pictures. "gone" has no folder, so it is listed but
            // cannot load, while "my-pumpkin" can.
            StoreShippedLevel(host.DataPath, "pumpkin-patch", "my-pumpkin");
            var root = Path.Combine(host.DataPath, MyPicturesStore.FolderName);
            File.WriteAllText(Path.Combine(root, MyPicturesStore.CatalogueFileName), "{\"pictures\": [{\"id\": \"gone\"}, ");
            File.WriteAllText(Path.Combine(root, MyPicturesStore.CatalogueFileName + SafeFile.BackupSuffix),
                "{\"pictures\": [{\"id\": \"gone\"}, {\"id\": \"my-pumpkin\"}]}");
            host.ExpectError(MyPicturesStore.CatalogueFileName + " moved to");
            // The listed picture whose folder went fails to load.
            host.ExpectError("Error loading level: Id gone");
        });
        // Loaded separately for comparison: damage to the player's catalogue must leave the
        // shipped categories and their levels as they are, with one category added.
        var content = Catalogue.Load(SceneRig.ContentRoot());
        Assert.Null(rig.Game.CatalogueProblem);
        Assert.Equal(content.Count + 1, rig.Game.Categories.Count);
        Assert.Equal(content.Sum(c => c.levels.Count), rig.Game.Categories.SkipLast(1).Sum(c => c.levels.Count));
        Assert.Equal(["gone", "my-pumpkin"], rig.Game.MyPicturesCategory!.levels.Select(l => l.Id));

        Assert.True(rig.Library.ShowCategory(rig.Game.MyPicturesCategory));
        rig.host.Step();
        // A thumbnail has settled when it is broken or when its level and images are loaded. Both
        // ends must count, because "gone" will never reach the loaded state.
        Assert.True(rig.host.WaitUntil(() => Thumbnails(rig).Count == 2 && Thumbnails(rig).All(i => i.IsBroken || (i.HoldsLevel && !i.ImagesPending
            && rig.Loader.TryGetState(i.LevelId!, out var s, out _) && s == LevelLoadHandler.State.Loaded))), "the thumbnails did not settle");
        Assert.Equal(["gone"], Thumbnails(rig).Where(i => i.IsBroken).Select(i => i.LevelId));
        Assert.False(rig.Library.myPicturesEmptyState!.ActiveSelf);
    }

    /// <summary>
    /// Takes only active placeholders that hold exactly one child, the list item itself. The list
    /// is gathered anew on each call, so a waiting condition sees the current items.
    /// </summary>
    private static List<LevelListItem> Thumbnails(SceneRig rig) =>
        rig.Library.LevelListHandler!.Placeholders
            .Where(p => p.SceneObject.ActiveSelf && p.SceneObject.ChildCount == 1)
            .Select(p => p.SceneObject.GetChild(0).GetComponent<LevelListItem>()!)
            .ToList();

    [Fact]
    public void A_picture_of_my_own_not_yet_started_opens_through_its_popup_which_offers_delete()
    {
        using var rig = new SceneRig(prepareData: host => StoreShippedLevel(host.DataPath, "pumpkin-patch", "my-pumpkin"));
        var level = Assert.Single(rig.Game.MyPicturesCategory!.levels);
        // An own picture opens the popup even before it is started, since the popup is where it
        // can be deleted. With no progress yet there is nothing to restart, so that button stays
        // hidden.
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.4f);
        var popup = rig.SelectLevel;
        Assert.Same(popup, Assert.Single(rig.Popups.ActivePopups));
        Assert.Equal(SelectLevelPopup.StartText, popup.continueText!.Text);
        Assert.True(popup.continueButton!.ActiveSelf);
        Assert.True(popup.deleteButton!.ActiveSelf);
        Assert.False(popup.restartButton!.ActiveSelf);
        TapButton(rig, popup.continueButton);
        Assert.Same(level, rig.Game.ActiveLevelData);
        Assert.Equal(GameIds.Screens.Game, rig.Screens.CurrentScreenId);

        // A shipped picture not yet started still opens at once.
        rig.Screens.Show(GameIds.Screens.Main);
        rig.host.StepSeconds(0.5f);
        // Picks a level that is neither locked nor the player's own, so nothing should stand
        // between selecting it and playing it.
        var shipped = rig.Game.AllLevels.First(l => !l.locked && !rig.Game.IsMyPicture(l));
        rig.Game.LevelSelected(shipped);
        Assert.Same(shipped, rig.Game.ActiveLevelData);
        Assert.Empty(rig.Popups.ActivePopups);
        Assert.Empty(rig.host.Log.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Deleting_a_picture_of_my_own_removes_its_files_and_its_tab_entry(bool started)
    {
        using var rig = new SceneRig(prepareData: host => StoreShippedLevel(host.DataPath, "pumpkin-patch", "my-pumpkin"));
        var category = rig.Game.MyPicturesCategory!;
        var level = Assert.Single(category.levels);
        Assert.True(rig.Library.ShowCategory(category));
        rig.host.Step();
        Assert.False(rig.Library.myPicturesEmptyState!.ActiveSelf);

        if (started)
        {
            // Colouring one region and leaving gives the picture progress, so the popup offers to
            // continue. Deleting must then clear that progress too, which IsLevelPlaying checks
            // below.
            rig.Play(level);
            rig.Colour(level.LevelFileData!.regions[0]);
            rig.Screens.Show(GameIds.Screens.Main);
            rig.host.StepSeconds(0.5f);
        }
        rig.Game.LevelSelected(level);
        rig.host.StepSeconds(0.4f);
        Assert.Equal(started ? SelectLevelPopup.ContinueText : SelectLevelPopup.StartText, rig.SelectLevel.continueText!.Text);
        TapButton(rig, rig.SelectLevel.deleteButton!);
        var confirm = Assert.IsType<ConfirmPopup>(rig.Popups.ActivePopups[^1]);
        Assert.Equal(SelectLevelPopup.DeleteMyPictureMessage, confirm.messageText!.Text);
        // The popup exposes the label of its confirm button, so the tap goes to the label's
        // parent, the button itself.
        TapButton(rig, confirm.confirmText!.SceneObject.Parent!);

        Assert.Empty(category.levels);
        Assert.DoesNotContain(level, rig.Game.AllLevels);
        Assert.False(rig.Game.IsLevelPlaying(level.Id));
        Assert.False(Directory.Exists(Path.Combine(MyPicturesRoot(rig), "levels", "my-pumpkin")));
        // Opening the store afresh reads the disk, not the game's memory, and would list the
        // picture again if its folder or catalogue entry had survived.
        Assert.Empty(MyPicturesStore.Open(MyPicturesRoot(rig)).Entries);
        // The tab is still there, telling how to add a picture.
        Assert.True(rig.Library.myPicturesEmptyState.ActiveSelf);
        Assert.Empty(rig.host.Log.Errors);
    }
}
