/*
 * Pins down how a ghost's JSON text, one object whose "Data" array lists byte values, is read,
 * refused and stored. The Texts table drives two theories: one holds the full reading to the
 * expected bytes, the other holds the narrower UTF-8 reading to the full one. Further tests cover
 * the size limit, the exact written form, and KeptGhost, which has to give back the very text it
 * was made from. All comparisons go through GhostText's own readers, so a change to the accepted
 * shape shows up here first.
 */
using Backend;
using Game.Race.Ghosts;

namespace Game.Tests.Backend;

/// <summary>The ghost texts the backend takes: the shape it accepts, the bytes it reads, and the form it keeps them in.</summary>
public class GhostTextTests
{
    /// <summary>
    /// A null in the second column means the text is refused. Each row runs through both theories
    /// below, so a new row has to hold for the full and for the plain reading.
    /// </summary>
    public static readonly TheoryData<string, byte[]?> Texts = new()
    {
        { "{\"Data\":[0,1,255]}", new byte[] { 0, 1, 255 } },
        { " {\n\t\"Data\" : [ 7 ,\r\n 8 ] } \n", new byte[] { 7, 8 } },
        // Forms only a full JSON reader settles: an escaped key, a negative zero.
        { "{\"\\u0044ata\":[5]}", new byte[] { 5 } },
        { "{\"Data\":[-0,3]}", new byte[] { 0, 3 } },
        { "{\"Data\":[1.0]}", null },
        { "{\"Data\":[1e1]}", null },
        { "{\"Data\":[256]}", null },
        { "{\"Data\":[1000]}", null },
        { "{\"Data\":[-1]}", null },
        { "{\"Data\":[01]}", null },
        { "{\"Data\":[]}", null },
        { "{\"Data\":[1,]}", null },
        { "{\"Data\":[1],}", null },
        { "{\"Data\":[[1]]}", null },
        { "{\"Data\":[\"1\"]}", null },
        { "{\"Data\":[1],\"Data\":[2]}", null },
        { "{\"Data\":[1],\"Extra\":1}", null },
        { "{\"data\":[1]}", null },
        { "{\"Data\":[1]}x", null },
        { "{\"Data\":[1 2]}", null },
        { "[1,2]", null },
        { "", null },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void AGhostTextIsReadAsItsBytesOrRefused(string text, byte[]? bytes)
    {
        Assert.Equal(bytes, GhostText.Bytes(text));
        Assert.Equal(bytes != null, GhostText.IsWellFormed(text));
        // The daily check has to agree with the reader: this message comes back exactly when the
        // text is refused. For a good ghost the test only asks that the answer is something else.
        Assert.Equal(bytes == null, RunCheck.DailyProblem(text, 100f, -1f) == "JSONGhostData is not a ghost");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(GhostText.MaxGhostBytes)]
    [InlineData(GhostText.MaxGhostBytes + 1)]
    public void AGhostHoldsAtMostItsLimitOfBytesWithOrWithoutSpaces(int count)
    {
        // The cast keeps the low eight bits, so i = 37 gives 259 and is stored as 3. Values of
        // one, two and three digits are thereby mixed.
        var bytes = Enumerable.Range(0, count).Select(i => (byte)(i * 7)).ToArray();
        var written = GhostText.FromBytes(bytes);
        // The added blanks lengthen the text but not the data, which shows that the limit counts
        // bytes and not characters.
        var spaced = written.Replace("[", "[ ").Replace("]", "\n]");
        var expected = count <= GhostText.MaxGhostBytes ? bytes : null;
        Assert.Equal(expected, GhostText.Bytes(written));
        Assert.Equal(expected, GhostText.Bytes(spaced));
    }

    [Fact]
    public void OnlyTheWrittenFormReadsAsWrittenFormBytes()
    {
        var bytes = GhostText.StraightRun(900f, 60f, "RI_Tube_Skin01", "CH_Surfer_Skin01");
        // The game writes its ghosts in the same form.
        var written = SerializedGhostData.ToJson(bytes);
        Assert.Equal(GhostText.FromBytes(bytes), written);
        Assert.Equal(bytes, GhostText.WrittenFormBytes(written));
        Assert.Null(GhostText.WrittenFormBytes(written.Replace(",", ", ")));
        Assert.Null(GhostText.WrittenFormBytes(" " + written));
        // Bytes reads -0 as 0, but 0 would be written back without the sign, so this text is not
        // in the written form.
        Assert.Null(GhostText.WrittenFormBytes("{\"Data\":[-0]}"));
    }

    [Theory]
    [InlineData("{\"Data\":[0,1,255]}", true)]
    [InlineData(" {\n\t\"Data\" : [ 7 ,\r\n 8 ] } \n", false)]
    public void APlainUtf8GhostIsReadAsTheTextWouldBe(string text, bool written)
    {
        Assert.Equal(GhostText.Bytes(text), GhostText.PlainBytes(System.Text.Encoding.UTF8.GetBytes(text), out bool writtenForm));
        Assert.Equal(written, writtenForm);
        Assert.Equal(written, GhostText.WrittenFormBytes(text) != null);
        // Storing straight from the bytes must give the same result as storing from the text, or
        // one ghost would be kept in two forms.
        if (written) Assert.Equal(KeptGhost.StoredForm(text), KeptGhost.WrittenFormStored(GhostText.Bytes(text)!));
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void OnlyThePlainFormIsReadFromUtf8AndNothingElseIsTakenThere(string text, byte[]? bytes)
    {
        var plain = GhostText.PlainBytes(System.Text.Encoding.UTF8.GetBytes(text), out _);
        // What the plain reading takes, the full reading takes alike; the forms it leaves (escapes, -0) go to the full reading.
        if (plain != null) Assert.Equal(bytes, plain);
        // Both sides are true only for the escaped key and the negative zero: the full reading
        // takes them and the plain one returns null. A row with another form that only the full
        // reading takes has to be added to this condition.
        Assert.Equal(text.Contains('\\') || text.Contains("-0"), bytes != null && plain == null);
    }

    /// <summary>
    /// Besides ghosts in written form there are a spaced one and texts that are no ghost at all,
    /// because storing must not lose or alter them. The last holds characters the JSON writer
    /// escapes by default.
    /// </summary>
    public static readonly TheoryData<string> KeptTexts = new()
    {
        GhostText.FromBytes(new byte[] { 0, 9, 10, 99, 100, 255 }),
        GhostText.FromBytes(Enumerable.Range(0, 5000).Select(i => (byte)(i * 31)).ToArray()),
        "{ \"Data\": [1, 2] }",
        "b64:AAEC",
        "txt:plain",
        "<&'+>\u00e9",
    };

    [Theory]
    [MemberData(nameof(KeptTexts))]
    public void AKeptGhostGivesBackItsTextAndWritesItAsTheTextWouldBe(string text)
    {
        var kept = KeptGhost.FromStored(KeptGhost.StoredForm(text))!;
        Assert.Equal(text, kept.Text());
        Assert.Equal(Written(w => w.WriteString("JSONGhostData", text)), Written(w => kept.WriteTo(w, "JSONGhostData")));
    }

    /// <summary>
    /// The property is wrapped in an object because the writer allows names only there. The writer
    /// is disposed before the buffer is read, since disposing flushes what it still holds.
    /// </summary>
    private static string Written(Action<System.Text.Json.Utf8JsonWriter> write)
    {
        var buffer = new System.Buffers.ArrayBufferWriter<byte>();
        using (var writer = new System.Text.Json.Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            write(writer);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
