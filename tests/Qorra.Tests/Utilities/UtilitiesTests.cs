/*
 * Pins the exact results of helpers that need no scene: JSON text, XOR on text, grid and easing
 * maths, and small conversions. The tests call static methods directly and share no state, so they
 * can run in any order. JSON is compared as text, and where escaping matters it is also parsed
 * back with System.Text.Json.
 */
using System.Numerics;

namespace Qorra.Tests;

public class UtilitiesTests
{
    [Fact]
    public void Json_text_has_no_white_space_and_keeps_map_order()
    {
        var map = new Dictionary<string, object>
        {
            ["levels"] = new List<object>(),
            ["awarded"] = "",
            ["unlocked"] = "",
        };
        // Compared as text, so the keys must come out as they were added; a writer that sorted
        // them would put awarded first.
        Assert.Equal("{\"levels\":[],\"awarded\":\"\",\"unlocked\":\"\"}", Utilities.ConvertToJsonString(map, false));

        // Covers the value kinds: numbers and booleans go out bare, a char becomes a one-letter
        // string, and an empty map becomes {}.
        var mixed = new Dictionary<string, object>
        {
            ["n"] = 250,
            ["list"] = new List<object> { false, "x" },
            ["nested"] = new Dictionary<string, object> { ["c"] = 'q', ["neg"] = -3 },
            ["empty"] = new Dictionary<string, object>(),
        };
        Assert.Equal("{\"n\":250,\"list\":[false,\"x\"],\"nested\":{\"c\":\"q\",\"neg\":-3},\"empty\":{}}",
            Utilities.ConvertToJsonString(mixed, false));
    }

    [Fact]
    public void Quote_escapes_turn_every_quote_into_backslash_quote()
    {
        var map = new Dictionary<string, object> { ["a"] = 1, ["b"] = new List<object> { true, "s" } };
        Assert.Equal("{\"a\":1,\"b\":[true,\"s\"]}", Utilities.ConvertToJsonString(map, false));
        Assert.Equal("{\\\"a\\\":1,\\\"b\\\":[true,\\\"s\\\"]}", Utilities.ConvertToJsonString(map, true));
    }

    [Theory]
    [InlineData("say \"hi\"", "\"say \\\"hi\\\"\"")]
    [InlineData("back\\slash", "\"back\\\\slash\"")]
    [InlineData("line\nfeed\ttab\u0001", "\"line\\nfeed\\ttab\\u0001\"")]
    [InlineData("plain-id_01;x", "\"plain-id_01;x\"")]
    public void Special_characters_inside_strings_are_escaped(string value, string json)
    {
        // A bare string is accepted at the top level and comes back with its quotes.
        Assert.Equal(json, Utilities.ConvertToJsonString(value, false));
        var map = new Dictionary<string, object> { [value] = value };
        var text = Utilities.ConvertToJsonString(map, false);
        using var doc = System.Text.Json.JsonDocument.Parse(text);
        // The same text serves as key and value, so a parser finding it again proves that both are
        // escaped.
        Assert.Equal(value, doc.RootElement.GetProperty(value).GetString());
    }

    [Fact]
    public void Escaped_output_embeds_inside_another_json_string()
    {
        var map = new Dictionary<string, object> { ["k\"ey"] = "v\\al" };
        var inner = Utilities.ConvertToJsonString(map, false);
        // The quote inside the key is escaped at two levels: \" in the inner text has to become
        // \\\" here, so backslashes must be doubled as well as quotes. If only quotes were
        // escaped, the outer string would end early.
        var outer = "{\"payload\":\"" + Utilities.ConvertToJsonString(map, true) + "\"}";
        using var doc = System.Text.Json.JsonDocument.Parse(outer);
        Assert.Equal(inner, doc.RootElement.GetProperty("payload").GetString());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(0x2A7)]
    [InlineData(0x12345)]   // only the low 16 bits count
    [InlineData(-1)]
    public void EncryptDecrypt_twice_restores_the_text(int key)
    {
        const string text = "{\"amounts\":{\"coins\":120,\"hints\":3}} ünïcødé 🎃";
        var once = Utilities.EncryptDecrypt(text, key);
        // Length counts UTF-16 units, so the pumpkin is two of them. Each unit is changed on its
        // own and none is added or dropped.
        Assert.Equal(text.Length, once.Length);
        Assert.Equal(text, Utilities.EncryptDecrypt(once, key));
        if (key == 0) Assert.Equal(text, once);
        else Assert.NotEqual(text, once);
        // Each char is XORed with the low 16 bits of the key: 0x12345 acts as 0x2345 and -1 as
        // 0xFFFF. For 0x2A7, '{' (0x7B) becomes 0x2DC.
        Assert.Equal((char)('{' ^ (key & 0xFFFF)), once[0]);
    }

    [Theory]
    [InlineData(true, 3, 1000, 1600, 20, 30, 10, 10, 0, 0, 940f / 3)]
    [InlineData(false, 2, 1000, 1600, 20, 30, 0, 0, 5, 15, (1600f - 50) / 2)]
    public void Grid_cells_fill_the_grid(bool columns, int n, float w, float h, float sx, float sy,
        float left, float right, float top, float bottom, float expected)
    {
        // The second row works by height: 1600 - 1 × 30 - (5 + 15) = 1550, halved to 775. The
        // width plays no part there.
        Assert.Equal(expected, Utilities.GridCellSize(columns, n, new Vector2(w, h), new Vector2(sx, sy), left, right, top, bottom), 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0.5f, 0.125f, 0.875f)]
    [InlineData(1f, 1f, 1f)]
    public void Easing(float t, float easeIn, float easeOut)
    {
        // Both curves are cubic: at 0.5 easing in gives 0.5³ = 0.125 and easing out gives 1 - 0.5³
        // = 0.875.
        Assert.Equal(easeIn, Utilities.EaseIn(t), 5);
        Assert.Equal(easeOut, Utilities.EaseOut(t), 5);
    }

    [Theory]
    [InlineData(12, 18, 6)]
    [InlineData(7, 13, 1)]
    [InlineData(16, 16, 16)]
    public void Gcd(int a, int b, int gcd) => Assert.Equal(gcd, Utilities.GCD(a, b));

    /// <summary>
    /// Fractions are cut off, not rounded (65.9 gives 01:05), and minutes run past 59 because there
    /// is no hour part.
    /// </summary>
    [Theory]
    [InlineData(0f, "00:00")]
    [InlineData(65.9f, "01:05")]
    [InlineData(6000f, "100:00")]
    public void Timer_text(float seconds, string text) => Assert.Equal(text, Utilities.FormatTimer(seconds));

    [Fact]
    public void Small_helpers()
    {
        int a = 1, b = 2;
        Utilities.SwapValue(ref a, ref b);
        Assert.Equal((2, 1), (a, b));
        Assert.Equal('a', Utilities.CharToLower('A'));
        // The accented capital stays as it is, unlike with char.ToLower, so swapping that in would
        // break this.
        Assert.Equal('É', Utilities.CharToLower('É'));
        Assert.Equal("5d41402abc4b2a76b9719d911017c592", Utilities.CalculateMD5Hash("hello"));
        // The angle is in degrees and turns x towards y. The results are rounded to 5 places
        // because the float cosine of 90° is not exactly zero.
        var v = Utilities.Rotate(new Vector2(1, 0), 90);
        Assert.Equal(0f, v.X, 5);
        Assert.Equal(1f, v.Y, 5);
    }
}
