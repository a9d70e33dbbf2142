/*
 * Checks how a level's progress is turned into JSON text and read back. The coloured region ids
 * travel as one string joined by semicolons, next to the completion flag, while the unlock flag
 * stays outside that form in both directions.
 */
using Qorra.Engine;

namespace Qorra.Larkspin.Tests;

public class LevelSaveDataTests
{
    [Theory]
    [InlineData(new int[0], false, "{\"colored_regions\":\"\",\"is_completed\":false}")]
    [InlineData(new[] { 0, 5, 17 }, true, "{\"colored_regions\":\"0;5;17\",\"is_completed\":true}")]
    [InlineData(new[] { 3, 9 }, false, "{\"colored_regions\":\"3;9\",\"is_completed\":false}")]
    public void ToJson_writes_the_joined_ids_and_the_flag(int[] ids, bool completed, string json)
    {
        var save = new LevelSaveData { isCompleted = completed, isUnlocked = true };
        foreach (var i in ids) save.coloredRegions.Add(i);
        var text = Utilities.ConvertToJsonString(save.ToJson(), false);
        var back = new LevelSaveData();
        back.FromJson(JsonNode.Parse(text)!);
        Assert.Equal(ids.OrderBy(i => i), back.coloredRegions.OrderBy(i => i));
        Assert.Equal(completed, back.isCompleted);
        Assert.False(back.isUnlocked);
        Assert.Equal(json, text);
    }

    /// <summary>
    /// Duplicate ids collapse, so "4;2;4" gives 2 and 4. Pieces that are empty or not a number are
    /// skipped, so "1;x;;3" gives 1 and 3. A missing property reads as no ids or as false.
    /// </summary>
    [Theory]
    [InlineData("{\"colored_regions\":\"\",\"is_completed\":false}", new int[0], false)]
    [InlineData("{\"colored_regions\":\"4;2;4\",\"is_completed\":true}", new[] { 2, 4 }, true)]
    [InlineData("{}", new int[0], false)]
    [InlineData("{\"colored_regions\":\"1;x;;3\"}", new[] { 1, 3 }, false)]
    public void FromJson_reads_ids_and_flag(string json, int[] ids, bool completed)
    {
        // Set beforehand so that the last assert shows reading leaves isUnlocked alone instead of
        // resetting it.
        var save = new LevelSaveData { isUnlocked = true };
        save.FromJson(JsonNode.Parse(json)!);
        Assert.Equal(ids, save.coloredRegions.OrderBy(i => i));
        Assert.Equal(completed, save.isCompleted);
        Assert.True(save.isUnlocked);
    }
}
