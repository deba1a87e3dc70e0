/*
 * Pins the exact text that JsonHelper writes and how it reads text back. A map can be printed in
 * three ways: through a node tree (DictToJSONObject, then Print), with PrintMap, or with
 * PrintMapTree. The tests hold all three to the same output, with the tree as the reference. Two
 * tests also limit the memory a print may allocate; the rest cover key order, sorting, record
 * round trips, unreadable input and very deep nesting.
 */
using System.Text.Json.Nodes;
using Game.Sdk.Json;
using Game.Sdk.Records;

namespace Game.Tests.Sdk;

public class JsonHelperTests
{
    /// <summary>
    /// The reference route: builds the whole tree, then prints it. The map type keeps insertion
    /// order, so expected strings can be written out exactly.
    /// </summary>
    private static string Print(OrderedDictionary<string, object?> map) => JsonHelper.Print(JsonHelper.DictToJSONObject(map));

    /// <summary>
    /// A value's place decides its form. Null directly in a map prints as "", but null inside a
    /// parsed node stays null. A list or array becomes a string holding JSON, while nested maps and
    /// nodes stay structured. NaN and the infinities become words, as JSON has no numbers for them.
    /// </summary>
    public static TheoryData<string, object?, string> Values => new()
    {
        { "int", 3, "{\"v\":3}" },
        { "long", 3000000000L, "{\"v\":3000000000}" },
        { "float", 0.5f, "{\"v\":0.5}" },
        { "bool", true, "{\"v\":true}" },
        { "null", null, "{\"v\":\"\"}" },
        { "text", "plain", "{\"v\":\"plain\"}" },
        { "text with quote", "a\"b", "{\"v\":\"a\\\"b\"}" },
        { "text with backslash and newline", "a\\b\nc", "{\"v\":\"a\\\\b\\nc\"}" },
        { "list of texts", new List<string> { "a", "b" }, "{\"v\":\"[\\\"a\\\",\\\"b\\\"]\"}" },
        { "array of ints", new[] { 1, 2 }, "{\"v\":\"[1,2]\"}" },
        { "nested map", new OrderedDictionary<string, object?> { ["x"] = 1 }, "{\"v\":{\"x\":1}}" },
        { "json node", JsonNode.Parse("[1,{\"y\":2}]"), "{\"v\":[1,{\"y\":2}]}" },
        { "parsed whole numbers and fractions", JsonNode.Parse("[1700000000123,0.25,\"t\",false,null]"), "{\"v\":[1700000000123,0.25,\"t\",false,null]}" },
        { "not a number", float.NaN, "{\"v\":\"NaN\"}" },
        { "infinity", float.PositiveInfinity, "{\"v\":\"INFINITY\"}" },
        { "negative infinity", float.NegativeInfinity, "{\"v\":\"NEGINFINITY\"}" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void EachValueKindPrintsCompactly(string kind, object? value, string expected)
    {
        // In the two checks after this one the builder starts with "old": a print must clear what
        // it is given, or that text would lead the result.
        Assert.True(expected == Print(new OrderedDictionary<string, object?> { ["v"] = value }), kind);
        // The event's print into a kept text (straight for plain values, through the tree for the rest) is the same.
        Assert.True(expected == JsonHelper.PrintMap(new OrderedDictionary<string, object?> { ["v"] = value }, new System.Text.StringBuilder("old")), kind + ", kept text");
        // So is the print of any map that prints its nodes in place (a wallet batch's maps), nested or not.
        Assert.True(expected == JsonHelper.PrintMapTree(new Dictionary<string, object?> { ["v"] = value }, new System.Text.StringBuilder("old")), kind + ", tree in place");
        // Places the value one level down with a key after it, to catch a wrong comma or brace
        // when an inner map closes.
        var outer = new OrderedDictionary<string, object?> { ["w"] = new Dictionary<string, object?> { ["v"] = value }, ["n"] = 1 };
        Assert.True(Print(outer) == JsonHelper.PrintMapTree(outer, new System.Text.StringBuilder()), kind + ", nested tree in place");
        // Whatever the value, the print stays valid JSON.
        JsonNode.Parse(expected);
    }

    /// <summary>
    /// 2.5 is a double, which is not supported as a map value although float is. The key sits in
    /// the middle, so leaving it out must not leave a stray comma either.
    /// </summary>
    [Fact]
    public void AValueOfAnotherKindIsLeftOutWithAnErrorLine()
    {
        using var log = new LogCapture();
        var map = new OrderedDictionary<string, object?> { ["a"] = 1, ["d"] = 2.5, ["b"] = "x" };
        Assert.Equal("{\"a\":1,\"b\":\"x\"}", Print(map));
        Assert.Equal("{\"a\":1,\"b\":\"x\"}", JsonHelper.PrintMap(map, new System.Text.StringBuilder()));
        Assert.Equal("{\"a\":1,\"b\":\"x\"}", JsonHelper.PrintMapTree(map, new System.Text.StringBuilder()));
        Assert.Contains(log.Entries, e => e.Level == Engine.Platform.LogLevel.Error && e.Message.Contains("\"d\"") && e.Message.Contains("Double"));
    }

    /// <summary>An event's plain parameters are printed without building a tree: the print allocates its text and nothing else.</summary>
    [Fact]
    public void APlainEventPrintsIntoTheKeptTextAllocatingOnlyTheText()
    {
        var map = new OrderedDictionary<string, object?>
        {
            ["level_name"] = "Level 46", ["Stars"] = 3, ["score"] = 3000000000L, ["time"] = 20.9f, ["won"] = true, ["none"] = null,
            ["wallet"] = new OrderedDictionary<string, object?> { ["gold"] = 120, ["reason"] = "a \"quoted\"\\ one\n" },
        };
        var text = new System.Text.StringBuilder();
        // The first prints grow the kept text to one block of its size.
        for (int i = 0; i < 2; i++) Assert.Equal(Print(map), JsonHelper.PrintMap(map, text));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var printed = JsonHelper.PrintMap(map, text);
        // Taken before the reference print below, whose tree would otherwise be counted.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Print(map), printed);
        // A string takes two bytes a character plus a small fixed overhead, for which 32 leaves
        // room; a second object of any size would exceed it. The lower bound shows that a new text
        // was really made.
        Assert.InRange(bytes, 1, 32 + 2 * printed.Length);
    }

    /// <summary>
    /// A wallet batch's map printed to its text (a map holding a kept tree of lines with whole numbers): the print reads
    /// maps and objects by index and writes the numbers in place, so that it allocates the text and nothing else.
    /// </summary>
    [Fact]
    public void AMapTreeWithKeptLinesPrintsAllocatingOnlyTheText()
    {
        // The empty object placed after this line in the array checks that {} is printed and
        // separated properly.
        var line = new JsonObject { ["name"] = "Diamonds", ["currentBalance"] = 1234567, ["delta"] = -25, ["type"] = 1, ["big"] = 3000000000L };
        var map = new OrderedDictionary<string, object?> { ["currencies"] = new JsonArray(line, new JsonObject()), ["offset"] = 0 };
        const string expected = "{\"currencies\":[{\"name\":\"Diamonds\",\"currentBalance\":1234567,\"delta\":-25,\"type\":1,\"big\":3000000000},{}],\"offset\":0}";
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < 2; i++) Assert.Equal(expected, JsonHelper.PrintMapTree(map, text));

        long before = GC.GetAllocatedBytesForCurrentThread();
        var printed = JsonHelper.PrintMapTree(map, text);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(expected, printed);
        Assert.InRange(bytes, 1, 32 + 2 * printed.Length);
    }

    /// <summary>The tree made straight from a value prints as the tree parsed from the value's text does.</summary>
    [Fact]
    public void ATreeMadeFromAValuePrintsAsItsParsedText()
    {
        // Chosen for where the two routes could part: escaped and non-ASCII characters, default
        // records, non-finite floats, negative zero, and numbers at the edge of their range or
        // precision.
        var values = new object?[]
        {
            null,
            new List<Game.Sdk.Tracking.TrackingCurrency> { new() { name = "a\"b\\c é \u2028 \U0001F600", currentBalance = int.MaxValue, delta = -3, type = 1 }, new() },
            new List<Game.Sdk.Tracking.TrackingItem> { new() { name = "RI_Jetski", amount = 1, uniqueItemId = null, uniqueItemIdType = "</script>" } },
            new[] { 0.1f, float.NaN, float.PositiveInfinity, 1e30f, -0f },
            new List<double> { 1.0 / 3, 1e-300 },
            new List<long> { long.MinValue, 1700000000123 },
        };
        foreach (var value in values)
        {
            var parsed = JsonNode.Parse(JsonHelper.getJSONFromObject(value));
            // Compares printed text, since two separately built node trees are not equal as
            // objects.
            Assert.Equal(JsonHelper.Print(parsed), JsonHelper.Print(JsonHelper.NodeFromObject(value)));
        }
    }

    [Fact]
    public void KeysKeepTheMapsOrder()
    {
        var map = new OrderedDictionary<string, object?> { ["z"] = 1, ["a"] = 2, ["m"] = 3 };
        Assert.Equal("{\"z\":1,\"a\":2,\"m\":3}", Print(map));
    }

    /// <summary>
    /// Objects inside the array get their keys sorted too, yet 3 stays ahead of the object.
    /// </summary>
    [Fact]
    public void SortingOrdersKeysRecursivelyAndKeepsArrays()
    {
        Assert.Equal("{\"a\":{\"c\":1,\"d\":2},\"b\":[3,{\"e\":1,\"f\":2}]}",
            JsonHelper.SortJSONAlphabetically("{\"b\":[3,{\"f\":2,\"e\":1}],\"a\":{\"d\":2,\"c\":1}}"));
    }

    /// <summary>
    /// Reading ignores an unknown key and leaves a missing one at its default, so passed is false.
    /// </summary>
    [Fact]
    public void RecordsRoundTripByTheirFieldNames()
    {
        var text = JsonHelper.getJSONFromObject(new AgeGateResponse { passed = true, age = "16+", checkPrivacyPolicy = true });
        Assert.Equal("{\"passed\":true,\"age\":\"16+\",\"checkPrivacyPolicy\":true}", text);
        var back = JsonHelper.getObjectFromJson<AgeGateResponse>("{\"age\":\"13-15\",\"unknown\":1}");
        Assert.Equal("13-15", back.age);
        Assert.False(back.passed);
        Assert.Equal("null", JsonHelper.getJSONFromObject(null));
    }

    /// <summary>
    /// Three ways to fail: text cut short, a valid null that yields no record, and a value of the
    /// wrong type. All must raise the same exception and leave a log line.
    /// </summary>
    [Theory]
    [InlineData("{\"passed\":")]
    [InlineData("null")]
    [InlineData("{\"passed\":\"yes\"}")]
    public void TextThatDoesNotReadIsLoggedAndRaised(string json)
    {
        using var log = new LogCapture();
        Assert.Throws<CindralJsonException>(() => JsonHelper.getObjectFromJson<AgeGateResponse>(json));
        Assert.Contains(log.Entries, e => e.Message.StartsWith("JsonHelper: loading or parsing the JSON failed", StringComparison.Ordinal));
    }

    [Fact]
    public void DeepNestingIsCutOff()
    {
        // Built by hand because JsonNode.Parse by default refuses nesting deeper than 64.
        JsonNode root = new JsonObject();
        var node = (JsonObject)root;
        for (int i = 0; i < 150; i++)
        {
            var child = new JsonObject();
            node["n"] = child;
            node = child;
        }
        var printed = JsonHelper.Print(root);
        // Each level costs six characters, {"n": and its closing brace, so all 150 around the
        // innermost {} would give 902. Staying under 900 shows that levels were dropped, without
        // fixing the depth of the cut.
        Assert.True(printed.Length < 150 * 6);
    }
}
