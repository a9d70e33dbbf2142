/*
 * Checks JsonNode, a forgiving view of JSON: reading something absent gives empty values instead
 * of an exception, and bad text gives null and a logged error. Reading tests share the document in
 * Doc and walk it by key and index. Writing tests build a tree, turn it into text and parse it
 * back.
 */
using Qorra.Engine;

namespace Qorra.Engine.Tests;

public sealed class JsonNodeTests
{
    /// <summary>
    /// The value of big is 2^53 + 1, the first whole number a double cannot hold, so it exposes any
    /// detour through floating point.
    /// </summary>
    private const string Doc = """
        {"name":"pumpkin","coins":20,"ratio":0.75,"locked":false,"big":9007199254740993,
         "list":[1,"two",3.5,true,null,{"deep":{"x":-4}}],"nothing":null,"empty":{},"text":"12"}
        """;

    /// <summary>
    /// Parse reports bad text by returning null, so this stops the test at once with a clear
    /// reason.
    /// </summary>
    private static JsonNode Parse() => JsonNode.Parse(Doc) ?? throw new Xunit.Sdk.XunitException("parse failed");

    [Theory]
    [InlineData("missing")]
    [InlineData("missing/deeper/still")]
    [InlineData("list/99")]
    [InlineData("list/-1")]
    [InlineData("name/0")]
    [InlineData("coins/sub")]
    [InlineData("nothing")]
    [InlineData("nothing/x")]
    public void Absent_or_null_values_read_as_empty(string path)
    {
        var node = Parse();
        // Whole numbers index by position and other parts by key. Each step must return a usable
        // node even after a miss, or missing/deeper/still would fail at its second part.
        foreach (string part in path.Split('/'))
            node = int.TryParse(part, out int i) ? node[i] : node[part];

        Assert.NotNull(node);
        Assert.Equal(0, node.AsInt);
        Assert.Equal(0L, node.AsLong);
        Assert.Equal(0f, node.AsFloat);
        Assert.Equal("", node.AsString);
        Assert.False(node.AsBool);
        Assert.Equal(0, node.Count);
        Assert.Empty(node.Keys);
        Assert.Empty(node);
        Assert.True(node.IsNull);
        Assert.True(node.IsEmpty);
    }

    [Fact]
    public void Present_values_read_by_key_and_index()
    {
        var n = Parse();
        Assert.True(n.IsObject);
        Assert.Equal("pumpkin", n["name"].AsString);
        Assert.Equal(20, n["coins"].AsInt);
        Assert.Equal(0.75f, n["ratio"].AsFloat);
        Assert.False(n["locked"].AsBool);
        Assert.True(n["locked"].Exists);
        Assert.Equal(9007199254740993L, n["big"].AsLong);
        // Values too large for int stop at the maximum; cutting to the low 32 bits would give 1.
        Assert.Equal(int.MaxValue, n["big"].AsInt);
        // The value is the string "12", so numeric text is converted too.
        Assert.Equal(12, n["text"].AsInt);

        var list = n["list"];
        Assert.True(list.IsArray);
        Assert.Equal(6, list.Count);
        Assert.Equal(1, list[0].AsInt);
        Assert.Equal("two", list[1].AsString);
        // The fraction is cut off; rounding 3.5 would give 4. AsString still shows the full
        // number.
        Assert.Equal(3, list[2].AsInt);
        Assert.Equal("3.5", list[2].AsString);
        Assert.True(list[3].AsBool);
        // IsNull holds for a written null and for a missing value alike; Exists tells them apart.
        Assert.True(list[4].IsNull && list[4].Exists);
        Assert.Equal(-4, list[5]["deep"]["x"].AsInt);

        Assert.True(n["empty"].IsEmpty);
        Assert.False(n["empty"].IsNull);
        // Keys come in document order, and those with null or empty values are included.
        Assert.Equal(new[] { "name", "coins", "ratio", "locked", "big", "list", "nothing", "empty", "text" }, n.Keys);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("{\"a\":")]
    [InlineData("{a:1}")]
    [InlineData("[1,2")]
    [InlineData("nope")]
    public void Bad_text_gives_null_and_a_logged_error_never_an_exception(string text)
    {
        using var cap = Log.Capture();
        Assert.Null(JsonNode.Parse(text));
        Assert.Contains(cap.Errors, e => e.StartsWith("[JsonNode] Parse:", StringComparison.Ordinal));
    }

    [Fact]
    public void Built_nodes_write_compact_json_that_parses_back()
    {
        var root = JsonNode.NewObject();
        root["id"] = "level_1";
        root["score"] = 12;
        root["ratio"] = 0.1f;
        root["quote"] = "say \"boo\"\n";
        // Add returns the array it was called on, which lets calls be chained.
        var arr = JsonNode.NewArray().Add(1).Add(JsonNode.NewObject().Add("k", true));
        root["items"] = arr;
        root["score"] = 13; // replaced in place, order kept

        string json = root.ToString();
        // The float appears as 0.1; widened to double first, it would show extra digits such as
        // 0.10000000149.
        Assert.Equal("{\"id\":\"level_1\",\"score\":13,\"ratio\":0.1,\"quote\":\"say \\\"boo\\\"\\n\",\"items\":[1,{\"k\":true}]}", json);
        var back = JsonNode.Parse(json)!;
        Assert.Equal("say \"boo\"\n", back["quote"].AsString);
        Assert.True(back["items"][1]["k"].AsBool);
        // The node for missing values can be read freely but refuses writes, so an assignment to
        // it fails loudly instead of getting lost.
        Assert.Throws<InvalidOperationException>(() => JsonNode.Missing["x"] = 1);
    }

    [Fact]
    public void A_repeated_key_keeps_the_last_value()
    {
        var n = JsonNode.Parse("{\"a\":1,\"a\":2}")!;
        Assert.Equal(2, n["a"].AsInt);
        // The second entry replaces the first instead of adding another.
        Assert.Equal(1, n.Count);
    }
}
