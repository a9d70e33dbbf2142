/*
 * Checks JsonRecord, which copies JSON into plain C# objects and back. The nested record types
 * have defaults that differ from the test data, so a value that was read can be told from one left
 * alone. Between them the tests cover complete input, absent or wrongly typed values, filling an
 * existing object, and writing followed by reading. Problems with single values are logged as
 * warnings and keep the default, while text that is not a JSON object is logged as an error and
 * rejected whole.
 */
using System.Text.Json.Serialization;
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class JsonRecordTests
{
    public enum Mood { Calm, Spooky }

    /// <summary>
    /// coinsToAward and locked start at values other than zero and false, so a reader that reset
    /// absent keys would be caught.
    /// </summary>
    public sealed class LevelEntry
    {
        public string descriptor = "";
        public int coinsToAward = 5;
        public bool locked = true;
        public int coinsToUnlock;
    }

    public sealed class Category
    {
        public string DisplayName { get; set; } = "unnamed";
        public List<LevelEntry> levels = [];
    }

    /// <summary>
    /// Mixes fields, properties, arrays, a dictionary, an enum and a nested record so that one
    /// document exercises them together.
    /// </summary>
    public sealed class Catalogue
    {
        public Category[] categories = [];
        public float version = 1.5f;
        public long stamp;
        public Mood mood;
        public int[] scores = [7];
        public Dictionary<string, int> counts = new();
        public LevelEntry featured = new() { descriptor = "default" };
        [JsonPropertyName("country_name")] public string Country { get; set; } = "";
        /// <summary>
        /// The two excluded fields start at 99 and 11 while the test JSON offers 1 and 2, so a
        /// reader that ignored the attributes would be noticed.
        /// </summary>
        [JsonIgnore] public int skipped = 99;
        [NonSerialized] public int transientField = 11;
        public int ReadOnlyProperty => 3;
    }

    [Fact]
    public void Reader_fills_fields_properties_lists_arrays_and_nested_records()
    {
        const string json = """
            {"categories":[{"displayName":"Pumpkins","levels":[
                {"descriptor":"levels/a/descriptor.txt","coinsToAward":20,"locked":false,"coinsToUnlock":0},
                {"descriptor":"levels/b/descriptor.txt","locked":true,"coinsToUnlock":50}]}],
             "stamp":1700000000123,"mood":"spooky","scores":[1,2,3],"counts":{"a":1,"b":2},
             "featured":{"coinsToAward":8},"country_name":"Norway","skipped":1,"transientField":2}
            """;
        var c = JsonRecord.FromJson<Catalogue>(json)!;

        var cat = Assert.Single(c.categories);
        Assert.Equal("Pumpkins", cat.DisplayName); // matched ignoring case
        Assert.Equal(2, cat.levels.Count);
        Assert.Equal("levels/a/descriptor.txt", cat.levels[0].descriptor);
        Assert.Equal(20, cat.levels[0].coinsToAward);
        Assert.False(cat.levels[0].locked);
        Assert.Equal(5, cat.levels[1].coinsToAward); // absent: default kept
        Assert.Equal(50, cat.levels[1].coinsToUnlock);
        Assert.Equal(1.5f, c.version);
        Assert.Equal(1700000000123L, c.stamp);
        // The JSON says "spooky" in lower case, so enum names are matched ignoring case too.
        Assert.Equal(Mood.Spooky, c.mood);
        // The array from the JSON replaces the default [7] and is not added to it.
        Assert.Equal(new[] { 1, 2, 3 }, c.scores);
        Assert.Equal(2, c.counts["b"]);
        Assert.Equal("default", c.featured.descriptor); // nested record filled in place
        Assert.Equal(8, c.featured.coinsToAward);
        Assert.Equal("Norway", c.Country);
        Assert.Equal(99, c.skipped);
        Assert.Equal(11, c.transientField);
    }

    [Fact]
    public void Absent_null_and_wrongly_typed_keys_keep_defaults()
    {
        using var cap = Log.Capture();
        var c = JsonRecord.FromJson<Catalogue>("""{"version":null,"scores":"nope","featured":5,"stamp":"x"}""")!;
        Assert.Equal(1.5f, c.version);
        Assert.Equal(new[] { 7 }, c.scores);
        Assert.Equal("default", c.featured.descriptor);
        Assert.Equal(0L, c.stamp);
        // Three warnings for four keys: scores, featured and stamp have the wrong type, while the
        // null version keeps its default silently.
        Assert.Equal(3, cap.Warnings.Count(w => w.StartsWith("[JsonRecord] Catalogue.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Overwrite_fills_an_existing_object_and_bad_json_leaves_it_alone()
    {
        var entry = new LevelEntry { descriptor = "keep", coinsToAward = 1 };
        // Only the key present in the JSON is written, so the descriptor set beforehand survives.
        Assert.True(JsonRecord.FromJsonOverwrite("""{"coinsToAward":30}""", entry));
        Assert.Equal("keep", entry.descriptor);
        Assert.Equal(30, entry.coinsToAward);

        using var cap = Log.Capture();
        Assert.False(JsonRecord.FromJsonOverwrite("{broken", entry));
        // Valid JSON, but an array has no named values to copy, so it is refused just like broken
        // text.
        Assert.False(JsonRecord.FromJsonOverwrite("[1]", entry));
        Assert.Equal(30, entry.coinsToAward);
        Assert.Null(JsonRecord.FromJson<Catalogue>("not json"));
        Assert.Null(JsonRecord.FromJson<Catalogue>("[1,2]"));
        // One error for each of the four rejected inputs above: two overwrites and two reads.
        Assert.Equal(4, cap.Errors.Count());
    }

    [Fact]
    public void Writer_round_trips_through_the_reader()
    {
        // The version, scores and featured members stay at their defaults, which must be written
        // and read back as well.
        var c = new Catalogue
        {
            categories = [new Category { DisplayName = "Ghosts", levels = [new LevelEntry { descriptor = "d", locked = false }] }],
            stamp = 42,
            mood = Mood.Spooky,
            counts = new() { ["x"] = 3 },
            Country = "Peru",
            skipped = 1,
        };
        string json = JsonRecord.ToJson(c);
        var node = JsonNode.Parse(json)!;
        Assert.False(node.ContainsKey("skipped"));
        Assert.False(node.ContainsKey("transientField"));
        Assert.False(node.ContainsKey("ReadOnlyProperty"));
        Assert.Equal("Peru", node["country_name"].AsString);
        // Enums are written as numbers, Spooky being 1, although the reader takes names as well.
        Assert.Equal(1, node["mood"].AsInt);

        var back = JsonRecord.FromJson<Catalogue>(json)!;
        Assert.Equal("Ghosts", back.categories[0].DisplayName);
        Assert.False(back.categories[0].levels[0].locked);
        Assert.Equal(42, back.stamp);
        Assert.Equal(Mood.Spooky, back.mood);
        Assert.Equal(3, back.counts["x"]);
        // These classes have no equality by value, so the texts are compared instead, which also
        // covers the members not checked one by one. The differing skipped values do not matter,
        // as that field is not written.
        Assert.Equal(JsonRecord.ToJson(c), JsonRecord.ToJson(back));
    }
}
