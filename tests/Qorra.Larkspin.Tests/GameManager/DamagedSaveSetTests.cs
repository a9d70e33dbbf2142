/*
 * Runs combinations of save file, kind of damage and presence of copies against the same prepared
 * player data. WriteTemplate plays two sessions and leaves a folder; each case copies that folder
 * into a new rig, spoils one file before the scene starts, and compares the running game with the
 * Saved record. With copies the whole state must return. Without them only what the damaged file
 * held may fall back to its starting value, and a popup must name the place where the file is
 * kept.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

/// <summary>
/// One player's data (a picture half coloured, a locked picture bought with coins, music off, a painter
/// value), then each of its files damaged in turn, with and without good copies beside it, and the game
/// started on it: what comes back, whether the player is told, and that no unlock and balance disagree.
/// </summary>
public sealed class DamagedSaveSetTests
{
    /// <summary>
    /// Kept in PlayerPrefs and not in a save manager's file, so it shows whether that fourth file
    /// survived.
    /// </summary>
    private const string PainterKey = "painter_areas_done";

    /// <summary>What the player had when the data was written.</summary>
    private sealed record Saved(string Played, int Regions, string Bought, int Coins, int Hints);

    /// <summary>
    /// Lazy, so the two sessions run once, for the first case, and the others share the result. The
    /// cases only read this folder; each damages its own copy.
    /// </summary>
    private static readonly Lazy<(string Folder, Saved State)> Template = new(WriteTemplate);

    // A real session: the files are the game's own, with their .bak and the copies of a clean start.
    private static (string, Saved) WriteTemplate()
    {
        string folder = Path.Combine(Path.GetTempPath(), "fizz-damaged-set-" + Guid.NewGuid().ToString("N"));
        Saved state;
        using (var rig = new SceneRig())
        {
            rig.WaitForLoads();
            var bought = rig.Game.AllLevels.First(l => l.locked && l.coinsToUnlock > 0);
            // Exactly the price is given and then spent, so the balance ends where it was while
            // the purchase is recorded under the level's id.
            rig.Currency.Give(GameIds.Currencies.Coins, bought.coinsToUnlock);
            Assert.True(rig.Currency.TrySpend(GameIds.Currencies.Coins, bought.coinsToUnlock, bought.Id));
            rig.Game.UnlockLevel(bought);
            var played = rig.Play(rig.Game.AllLevels.First(l => !l.locked));
            foreach (var r in played.LevelFileData!.regions.Where(r => r.colorIndex >= 0).Take(3)) rig.Colour(r);
            SoundManager.Instance!.SetSoundTypeOnOff(SoundType.Music, false);
            // A value other than 0, because 0 is what GetInt gives once the key is lost.
            PlayerPrefs.SetInt(PainterKey, 7);
            state = new Saved(played.Id, rig.Game.GetLevelSaveData(played.Id).coloredRegions.Count, bought.Id,
                rig.Currency.GetAmount(GameIds.Currencies.Coins), rig.Currency.GetAmount(GameIds.Currencies.Hints));
            Assert.Equal(3, state.Regions);
            // Two saves in a row, so that the .bak a save leaves behind holds this state as well
            // and not the one before it.
            SaveManager.Instance!.Save();
            SaveManager.Instance.Save();
            PlayerPrefs.Close();
            CopyFolder(rig.host.DataPath, folder);
        }
        // A second start reads everything cleanly and so takes its start copies.
        using (var rig = new SceneRig(prepareData: h => CopyFolder(folder, h.DataPath)))
        {
            // Shows that this start really read the first session's data; start copies of an empty
            // game would make the cases with good copies fail for the wrong reason.
            Assert.True(rig.Game.IsLevelPlaying(state.Played));
            PlayerPrefs.Close();
            rig.host.StepFrames(1);
            SaveManager.Instance!.Save();
            // CopyFolder overwrites but does not remove, so the old folder goes first to keep
            // files of the first session from lingering.
            Directory.Delete(folder, true);
            CopyFolder(rig.host.DataPath, folder);
        }
        return (folder, state);
    }

    /// <summary>
    /// Spoil carries these out. Folder differs from the rest: a directory stands at the file's
    /// path, so opening it fails before there is content to parse.
    /// </summary>
    public enum Damage { Garbled, Truncated, Empty, Folder }

    /// <summary>
    /// Paths relative to the data folder. The test picks its expectations by matching these names,
    /// so a new entry needs its own expected loss there.
    /// </summary>
    private static readonly string[] Files =
        ["SaveFiles/game_manager.json", "SaveFiles/currency_manager.json", "SaveFiles/sound_manager.json", PlayerPrefs.FileName];

    public static TheoryData<string, Damage, bool> Cases()
    {
        // Four files, four kinds of damage, with and without copies: 32 cases.
        var data = new TheoryData<string, Damage, bool>();
        foreach (var file in Files)
            foreach (var damage in Enum.GetValues<Damage>())
                foreach (bool copies in new[] { true, false })
                    data.Add(file, damage, copies);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_file_comes_back_from_its_copies_or_the_player_is_told_and_paid_unlocks_stay(string file, Damage damage, bool goodCopies)
    {
        var (template, saved) = Template.Value;
        using var rig = new SceneRig(prepareData: host =>
        {
            host.ExpectError(new System.Text.RegularExpressions.Regex(@"\[(SaveManager|SafeFile|PlayerPrefs)\]"));
            CopyFolder(template, host.DataPath);
            string path = Path.Combine(host.DataPath, file);
            // Both copies have to go, as either one left behind could restore the file.
            if (!goodCopies)
                foreach (var copy in new[] { ".bak", ".start" })
                    if (File.Exists(path + copy)) File.Delete(path + copy);
            Spoil(path, damage);
        });
        rig.host.StepFrames(3);
        // Loss depends on the copies alone: while they exist, each kind of damage must be
        // recoverable.
        bool lost = !goodCopies;

        var game = rig.Game;
        var currency = rig.Currency;
        bool gameLost = lost && file.Contains("game_manager", StringComparison.Ordinal);
        bool coinsLost = lost && file.Contains("currency_manager", StringComparison.Ordinal);
        Assert.Equal(gameLost ? 0 : saved.Regions, game.GetLevelSaveData(saved.Played).coloredRegions.Count);
        // Lost currency data falls back to what a new player starts with, not to zero.
        Assert.Equal(coinsLost ? (LarkspinScene.StartingCoins, LarkspinScene.StartingHints) : (saved.Coins, saved.Hints),
            (currency.GetAmount(GameIds.Currencies.Coins), currency.GetAmount(GameIds.Currencies.Hints)));
        // The template switched music off, so off means the setting was kept; on is the default
        // that returns when the sound file is lost.
        Assert.Equal(lost && file.Contains("sound_manager", StringComparison.Ordinal), SoundManager.Instance!.IsMusicOn);
        Assert.Equal(lost && file == PlayerPrefs.FileName ? 0 : 7, PlayerPrefs.GetInt(PainterKey));

        // Paid for is paid for: the bought picture stays unlocked whichever file was lost, and stays recorded as bought.
        Assert.Contains(saved.Bought, game.UnlockedLevels);
        // Each case loses at most one file, so when the currency data is gone the purchase has to
        // be rebuilt from elsewhere, just as the unlock is when the game data is gone.
        Assert.Contains(saved.Bought, currency.Purchases);
        Assert.All(currency.Purchases.Where(p => p.Length > 0), p => Assert.Contains(p, game.UnlockedLevels));

        // Told once, in a popup, with where the damaged file is kept (and it is there); nothing said otherwise.
        var popup = rig.Find<DataLostPopup>();
        Assert.Equal(lost, popup.CurrentState != Popup.State.Hidden);
        if (lost)
        {
            string message = popup.messageText!.Text;
            Assert.Contains("could not be read", message, StringComparison.Ordinal);
            // Cuts the path out of the message: the text after "kept at ", which is 8 characters
            // long, without the closing full stop. Other wording in the popup breaks this line.
            string kept = message[(message.IndexOf("kept at ", StringComparison.Ordinal) + 8)..].TrimEnd('.');
            // In the Folder case a directory is what gets moved aside, so either kind counts.
            Assert.True(File.Exists(kept) || Directory.Exists(kept), $"the damaged file is not at {kept}");
            Assert.StartsWith(Path.Combine(rig.host.DataPath, file) + ".", kept, StringComparison.Ordinal);
        }
        // This state is static: a notice left here after the popup would carry over into the next
        // test.
        Assert.False(StorageNotices.HasLoss);
        Assert.Null(StorageNotices.SaveProblem);
    }

    private static void Spoil(string path, Damage damage)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (damage)
        {
            case Damage.Garbled:
                // The key depends on the position: 0x5A for byte 0, 0x79 for byte 1, 0x98 for byte
                // 2, with the cast keeping the low eight bits. The length stays the same and the
                // result is the same on each run.
                File.WriteAllBytes(path, bytes.Select((b, i) => (byte)(b ^ (0x5A + i * 31))).ToArray());
                break;
            case Damage.Truncated:
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case Damage.Empty:
                File.WriteAllBytes(path, []);
                break;
            case Damage.Folder:
                // The file goes first, since a directory cannot be created where a file has its
                // name. The note inside keeps the directory from being empty, so it cannot be
                // removed as an empty one.
                File.Delete(path);
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "note"), "in the way");
                break;
        }
    }

    private static void CopyFolder(string from, string to)
    {
        // Directories come first so that each file copied below has a parent to go into; empty
        // directories are carried over as well.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            if (f.Contains("/logs/", StringComparison.Ordinal)) continue;
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)), overwrite: true);
        }
    }
}
