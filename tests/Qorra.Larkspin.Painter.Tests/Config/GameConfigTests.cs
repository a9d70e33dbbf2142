/*
 * Checks the preference keys, the defaults read when nothing is stored, and the text form of
 * custom colours. xUnit creates the class anew for each test, so each one runs on its own headless
 * host, which Dispose ends.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Painter.Tests;

/// <summary>The painter's preference keys and their defaults, on a real preference store.</summary>
public sealed class GameConfigTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_fresh_install_has_three_hints_of_each_kind_sound_on_and_nothing_painted()
    {
        Assert.Equal([3, 3, 3], Enumerable.Range(0, 3).Select(GameConfig.getUserHints));
        // For both switches 0 means on, so an unset key leaves the sound playing.
        Assert.Equal(0, GameConfig.getRegionProgress(GameConfig.MusicKey));
        Assert.Equal(0, GameConfig.getRegionProgress(GameConfig.SoundKey));
        Assert.Equal(0, GameConfig.getRegionProgress(GameConfig.CompleteKey("Halloween", 1)));
        Assert.False(GameConfig.IsTutorialSkiped());
        Assert.False(GameConfig.IsGameRated());
    }

    [Theory]
    [InlineData(0, "floodFillHints")]
    [InlineData(1, "hiddenRegionHints")]
    [InlineData(2, "numberHints")]
    [InlineData(5, "")]
    [InlineData(-1, "")]
    public void Hint_types_map_to_their_keys(int type, string key)
    {
        Assert.Equal(key, GameConfig.getHintName(type));
        GameConfig.setUserHints(type, 7);
        // The fallback 3 differs from the 7 just written, so a value stored under another key
        // would read as 3 and fail.
        Assert.Equal(7, PlayerPrefs.GetInt(key, 3));
    }

    [Fact]
    public void Keys_are_the_folder_and_plain_decimal_numbers()
    {
        // Folder and number are joined without a separator. Saved progress is found by these exact
        // strings, so a changed format would orphan what players have stored.
        Assert.Equal("Halloween12_3_0", GameConfig.SubRegionKey("Halloween", 12, 3, 0));
        Assert.Equal("Halloween12isComplete", GameConfig.CompleteKey("Halloween", 12));
        Assert.Equal("Halloween12isEdited", GameConfig.EditedKey("Halloween", 12));
        Assert.Equal("Halloween12isUnlocked", GameConfig.UnlockedKey("Halloween", 12));
        Assert.Equal("Halloween12Color3", GameConfig.CustomColorKey("Halloween", 12, 3));
        Assert.Equal("Page_0", GameConfig.PageKey(0));
        Assert.Equal("LastCellIndex_1", GameConfig.LastCellIndexKey(1));
    }

    [Theory]
    [InlineData("0.5,0.25,1", true, 0.5f, 0.25f, 1f)]
    [InlineData("1,0,0", true, 1f, 0f, 0f)]
    [InlineData("", false, 0, 0, 0)]
    [InlineData("0.5,0.25", false, 0, 0, 0)]
    [InlineData("a,b,c", false, 0, 0, 0)]
    [InlineData("NaN,0,0", false, 0, 0, 0)]
    public void Custom_colours_read_back_as_written_and_bad_text_reads_as_none(string text, bool ok, float r, float g, float b)
    {
        // The text holds three channels only; alpha comes from the argument, which is why the
        // round trip below compares with alpha set to 1.
        Assert.Equal(ok, GameConfig.TryParseCustomColor(text, 0.9f, out var c));
        if (!ok) return;
        Assert.Equal(new Color(r, g, b, 0.9f), c);
        Assert.True(GameConfig.TryParseCustomColor(GameConfig.FormatCustomColor(c), 1f, out var again));
        Assert.Equal(c.WithAlpha(1f), again);
    }
}
