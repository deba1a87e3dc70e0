/*
 * Pins down the byte format of ByteArrayWriter by comparing conversions with hex written out by
 * hand, then reading the bytes back. An object is a one-byte type id followed by its fields in
 * declaration order; texts and collections start with a two-byte count, low byte first, where -1
 * means null, and a null object is the single byte FF. Bools are packed through a running count,
 * so tests that call the size or write helpers directly set ByteArrayWriter.boolCount first where
 * it matters. Failures are checked through both the empty or null result and the captured log.
 */
using Engine.Platform;
using Game.Core.Serialization;
using Game.Race.Ghosts;

namespace Game.Tests.Core.Serialization;

public class ByteArrayWriterTests
{
    /// <summary>
    /// The test runner builds a new instance for each test, so registration is repeated and has to
    /// tolerate that.
    /// </summary>
    public ByteArrayWriterTests() => TestRecords.Register();

    private static KeyframeBinary Key(float t, float v, float i = 0f, float o = 0f) =>
        new() { time = t, value = v, inTangent = i, outTangent = o };

    private static string F(float v) => Hex.Float(v);

    /// <summary>
    /// Each row holds a label for the failure message, the value and its expected bytes. In the
    /// curve row the key fields come out as inTangent, outTangent, time, value, which differs from
    /// the parameter order of Key. In the nested row the bools share one byte across both objects:
    /// a is bit 0, c bit 1, d bit 2 (clear) and b bit 3, so 1 + 2 + 8 = 0B, and the inner id 66
    /// follows that byte.
    /// </summary>
    public static TheoryData<string, object, string> GoldenBytes => new()
    {
        {
            "curve of two keys",
            new AnimationCurveBinary { keyFrames = new[] { Key(0f, 1f, 2f, 3f), Key(1f, 4f, 5f, 6f) } },
            $"03 02 00 04 {F(2)} {F(3)} {F(0)} {F(1)} 04 {F(5)} {F(6)} {F(1)} {F(4)}"
        },
        { "curve without key array", new AnimationCurveBinary { keyFrames = null }, "03 FF FF" },
        { "bools around an int", new BoolIntBool { a = true, x = 1, b = true }, "64 03 01 00 00 00" },
        { "nine bools", new NineBools { b0 = true, b1 = true, b2 = true, b3 = true, b4 = true, b5 = true, b6 = true, b7 = true, b8 = true }, "65 FF 01" },
        {
            "bools across a nested object",
            new OuterBools { a = true, inner = new InnerBools { c = true, x = 2, d = false }, b = true },
            "67 0B 66 02 00 00 00"
        },
        { "null nested object keeps the bool counter", new OuterBools { a = false, inner = null, b = true }, "67 02 FF" },
        { "super boost", new GhostSuperBoostRecord { timestamp = 1f, duration = 2f }, $"05 {F(1)} {F(2)}" },
    };

    [Theory]
    [MemberData(nameof(GoldenBytes))]
    public void WritesTheExpectedBytes(string what, object value, string expected)
    {
        var bytes = ByteArrayWriter.ConvertToByteArray(value);
        Assert.True(Hex.Of(bytes) == expected, $"{what}: {Hex.Of(bytes)}");
        // The size pass and the write pass must agree, because the size determines how large the
        // output array is.
        Assert.Equal(bytes.Length, ResetSize(value));

        var back = ByteArrayWriter.ConvertToObject(bytes);
        Assert.NotNull(back);
        // Compares by writing again, so the sample types need no equality of their own.
        Assert.Equal(Hex.Of(bytes), Hex.Of(ByteArrayWriter.ConvertToByteArray(back)));
    }

    /// <summary>
    /// The size depends on the running bool count, since a bool adds a byte only when it opens a
    /// new group. Starting from a leftover count could give a size that is one byte short.
    /// </summary>
    private static int ResetSize(object value)
    {
        ByteArrayWriter.boolCount = 0;
        return ByteArrayWriter.GetConversionByteArraySize(value);
    }

    [Fact]
    public void TwoKeyCurveTakes37Bytes()
    {
        // One id, a two-byte count and two keys of 17 bytes each (an id and four floats): 1 + 2 +
        // 2 * 17 = 37.
        var curve = new AnimationCurveBinary { keyFrames = new[] { Key(0, 0), Key(1, 1) } };
        Assert.Equal(37, ByteArrayWriter.ConvertToByteArray(curve).Length);
    }

    [Fact]
    public void NullKeyArrayReadsBackNull()
    {
        var back = (AnimationCurveBinary)ByteArrayWriter.ConvertToObject(Hex.Parse("03 FF FF"))!;
        Assert.Null(back.keyFrames);
    }

    [Fact]
    public void NullScoreCurveIsOneByteAndReadsBackNull()
    {
        var ghost = GhostFixtures.Ghost(keysPerCurve: 1, checkpoints: 0);
        ghost.scoreCurve = null;
        var bytes = ByteArrayWriter.ConvertToByteArray(ghost);
        // Skips the ghost id and the seven curves before scoreCurve, each with an id, a count and
        // one 17-byte key: 1 + 7 * 20 = 141.
        int scoreAt = 1 + 7 * (1 + 2 + 17);
        Assert.Equal(0xFF, bytes[scoreAt]);
        Assert.Equal(0x00, bytes[scoreAt + 1]); // the checkpoint count follows at once
        var back = (GhostRecordingCurveBinary)ByteArrayWriter.ConvertToObject(bytes)!;
        Assert.Null(back.scoreCurve);
        // The curve just before the null one must still be there, which shows that the null took
        // only its own byte.
        Assert.NotNull(back.rotWCurve);
    }

    [Fact]
    public void CheckpointWithOneLetterIdIsIdFloatCountAndLetter()
    {
        var ghost = GhostFixtures.Ghost(keysPerCurve: 0, checkpoints: 0);
        ghost.checkpointTimes = new List<GhostCheckpointRecord> { new(1.5f, "A") };
        ghost.info = null;
        var bytes = ByteArrayWriter.ConvertToByteArray(ghost);
        // Eight curves without keys take three bytes each (id and zero count), so the checkpoint
        // list starts at 1 + 24 = 25.
        int at = 1 + 8 * 3;
        // In order: list count 1, record id 01, the float, text length 1, the letter 41, and FF FF
        // for the null info.
        Assert.Equal($"01 00 01 {F(1.5f)} 01 00 41 FF FF", Hex.Of(bytes[at..]));
    }

    [Theory]
    [InlineData("", "00 00")]
    [InlineData(null, "FF FF")]
    public void EmptyAndNullTextsStayApart(string? info, string expectedTail)
    {
        var ghost = new GhostRecordingCurveBinary { info = info };
        var bytes = ByteArrayWriter.ConvertToByteArray(ghost);
        // After id 02 come eight single FF bytes for the null curves and two for the null
        // checkpoint list; only the text's count then tells empty from null.
        Assert.Equal("02 FF FF FF FF FF FF FF FF FF FF " + expectedTail, Hex.Of(bytes));
        var back = (GhostRecordingCurveBinary)ByteArrayWriter.ConvertToObject(bytes)!;
        Assert.Equal(info, back.info);
        Assert.Null(back.checkpointTimes);
    }

    /// <summary>
    /// The numbers lie near the limits or below zero, so a wrong width or sign would change them:
    /// 60000 does not fit a signed 16-bit number, nor 4000000000 a signed 32-bit one. The names
    /// list mixes null and empty items, which have to stay distinct inside a collection too.
    /// </summary>
    [Fact]
    public void EveryKindRoundTripsAndQueuesMatchLists()
    {
        var value = new AllKinds
        {
            u8 = 200, i16 = -300, u16 = 60000, i32 = -70000, u32 = 4000000000, i64 = -5_000_000_000, u64 = 18_000_000_000_000_000_000,
            f32 = 1.25f, f64 = -2.5, country = CountryIdentifier.BrenvoltZorra, text = "héllo",
            numbers = new[] { 1, 2 }, names = new List<string?> { "a", null, "" },
            queue = new Queue<int>(new[] { 7, 8, 9 }), list = new List<int> { 7, 8, 9 },
        };
        var bytes = ByteArrayWriter.ConvertToByteArray(value);
        var back = (AllKinds)ByteArrayWriter.ConvertToObject(bytes)!;

        Assert.Equal((value.u8, value.i16, value.u16, value.i32, value.u32, value.i64, value.u64), (back.u8, back.i16, back.u16, back.i32, back.u32, back.i64, back.u64));
        Assert.Equal((value.f32, value.f64, value.country, value.text), (back.f32, back.f64, back.country, back.text));
        Assert.Equal(value.numbers, back.numbers);
        Assert.Equal(value.names, back.names);
        Assert.Equal(new[] { 7, 8, 9 }, back.queue!.ToArray());
        Assert.Equal(value.list, back.list);

        // The queue's bytes equal the list's: count 03 00, then the items.
        int queueBytes = 2 + 3 * 4;
        // Relies on queue and list being the last two fields of AllKinds; a field declared after
        // them would shift this slice.
        var tail = bytes[^(2 * queueBytes)..];
        Assert.Equal(Hex.Of(tail[..queueBytes]), Hex.Of(tail[queueBytes..]));
        Assert.Equal("03 00 07 00 00 00", Hex.Of(tail[..6]));
    }

    [Fact]
    public void EnumIsWrittenAsItsUnderlyingKind()
    {
        var sizeWithout = ResetSize(new AllKinds());
        // In order: the id, u8, i16, u16, i32, u32, i64, u64, f32, f64, two bytes for the enum,
        // and two for each of the five null texts and collections, 54 in total.
        Assert.Equal(1 + 1 + 2 + 2 + 4 + 4 + 8 + 8 + 4 + 8 + 2 + 5 * 2, sizeWithout);
    }

    [Fact]
    public void NullAndUnregisteredValuesGiveAnEmptyArrayAndAWarning()
    {
        using var log = new LogCapture();
        Assert.Empty(ByteArrayWriter.ConvertToByteArray(null));
        Assert.True(log.Has(LogLevel.Warning, "Trying to serialize \"null\" object to byte[]!"));
        Assert.Empty(ByteArrayWriter.ConvertToByteArray(new Uri("http://x")));
        Assert.True(log.Has(LogLevel.Warning, "Type Uri is not recognized as a saveable object"));
    }

    [Fact]
    public void NestedUnregisteredObjectAbandonsTheWrite()
    {
        TestRecords.Register();
        using var log = new LogCapture();
        var value = new AllKinds();
        ByteArrayWriter.boolCount = 0;
        // The size helper is called directly because ConvertToByteArray would catch the exception
        // and return an empty array.
        var e = Assert.Throws<ByteArrayFormatException>(() => ByteArrayWriter.GetConversionByteArraySize(new List<object> { new Uri("http://x") }));
        Assert.Contains("Uri", e.Message);
        Assert.True(log.Has(LogLevel.Warning, "Writing object away that's not defined in save loadable of type Uri"));
        // A valid conversion must still work after the abandoned one.
        Assert.NotEmpty(ByteArrayWriter.ConvertToByteArray(value));
    }

    [Fact]
    public void TextLongerThanTheCountCanHoldIsRefused()
    {
        using var log = new LogCapture();
        // The count is a signed 16-bit number, as -1 stands for null, so its limit is 32767 and
        // 40000 characters cannot be expressed.
        var ghost = new GhostRecordingCurveBinary { info = new string('x', 40000) };
        Assert.Empty(ByteArrayWriter.ConvertToByteArray(ghost));
        Assert.True(log.Contains("ByteArrayWriter::ConvertToByteArray failed"));
    }

    [Fact]
    public void ReadFailuresGiveNullWithTheirLogLines()
    {
        using var log = new LogCapture();

        Assert.Null(ByteArrayWriter.ConvertToObject(null));
        Assert.Null(ByteArrayWriter.ConvertToObject(Array.Empty<byte>()));
        Assert.True(log.Has(LogLevel.Warning, "Trying to ConvertToObject a \"null\" or empty byte[]"));

        // A ghost id with no fields after it: the type is known, so this fails while reading
        // rather than at the id check.
        Assert.Null(ByteArrayWriter.ConvertToObject(new byte[] { 0x02 }));
        Assert.True(log.Contains("ByteArrayWriter::ConvertToObject failed"));

        // At the root an unknown id gives null with a version message, and FF is treated the same
        // way here although it means null for a nested object.
        foreach (var id in new byte[] { 0x09, 0xFE, 0xFF })
            Assert.Null(ByteArrayWriter.ConvertToObject(new byte[] { id, 0, 0, 0 }));
        Assert.Equal(3, log.Entries.Count(e => e.Message == "It seems the data you're trying to load is not longer valid for this version."));
    }

    /// <summary>
    /// An unknown nested id uses up just its own byte. That keeps the following fields aligned only
    /// if no body follows the id, as in this input.
    /// </summary>
    [Fact]
    public void UnknownNestedIdLeavesThatObjectNullAndReadsOn()
    {
        using var log = new LogCapture();
        // posXCurve has the unknown id 07; the other seven curves are null; no checkpoints; info "A".
        var bytes = Hex.Parse("02 07 FF FF FF FF FF FF FF 00 00 01 00 41");
        var ghost = (GhostRecordingCurveBinary)ByteArrayWriter.ConvertToObject(bytes)!;
        Assert.Null(ghost.posXCurve);
        Assert.Equal("A", ghost.info);
        Assert.True(log.Has(LogLevel.Error, "SaveData tried to load an object with ID 7 that doesn't exist"));
    }

    /// <summary>
    /// Unlike an unknown nested id, these cases give up the whole object, so the caller gets null
    /// instead of a partly filled ghost. In the last row the count promises five keys but the data
    /// ends after the first key's id.
    /// </summary>
    [Theory]
    [InlineData("02 FE")]               // the undefined id where a curve is expected
    [InlineData("02 04 00 00 00 00")]   // a key frame where a curve is expected
    [InlineData("02 03 FE FF")]         // a negative key count other than -1
    [InlineData("02 03 05 00 04")]      // keys cut off
    public void MalformedNestedDataFailsTheWholeRead(string hex)
    {
        using var log = new LogCapture();
        Assert.Null(ByteArrayWriter.ConvertToObject(Hex.Parse(hex)));
        Assert.True(log.Contains("ByteArrayWriter::ConvertToObject failed"));
    }

    /// <summary>
    /// The read stops once the last field is filled and does not demand the end of the array, so
    /// leftover bytes do not show in the result.
    /// </summary>
    [Fact]
    public void BytesAfterACompleteObjectAreIgnored()
    {
        var bytes = Hex.Parse("03 FF FF 99 98 97");
        Assert.IsType<AnimationCurveBinary>(ByteArrayWriter.ConvertToObject(bytes));
    }

    /// <summary>
    /// Field order is the byte layout: reordering, adding or removing a field in these types
    /// changes what is written and makes stored bytes read wrongly.
    /// </summary>
    [Fact]
    public void FieldListsFollowDeclarationOrderWithoutConstantsOrStatics()
    {
        var names = ByteArrayWriter.GetFieldInfos(typeof(GhostKeyFrameBinary))!.Select(f => f.Name);
        Assert.Equal(new[] { "timestamp", "pX", "pY", "pZ", "compressedRotationMaxIndex", "compressedRotationA", "compressedRotationB", "compressedRotationC", "score" }, names);
        var ghost = ByteArrayWriter.GetFieldInfos(typeof(GhostRecordingCurveBinary))!.Select(f => f.Name);
        Assert.Equal(new[] { "posXCurve", "posYCurve", "posZCurve", "rotXCurve", "rotYCurve", "rotZCurve", "rotWCurve", "scoreCurve", "checkpointTimes", "info" }, ghost);
        Assert.DoesNotContain("NotAField", ByteArrayWriter.GetFieldInfos(typeof(AllKinds))!.Select(f => f.Name));
    }

    /// <summary>
    /// A null value carries no type, so the declared type decides its form: two bytes of FF for
    /// texts and collections, which is a count of -1, and one for other objects. The three-byte
    /// buffer is filled exactly, which also shows that index moves on by each form's size.
    /// </summary>
    [Fact]
    public void NullFormsFollowTheDeclaredType()
    {
        Assert.Equal(2, ByteArrayWriter.GetConversionByteArraySize_NullObject(typeof(string)));
        Assert.Equal(2, ByteArrayWriter.GetConversionByteArraySize_NullObject(typeof(List<int>)));
        Assert.Equal(2, ByteArrayWriter.GetConversionByteArraySize_NullObject(typeof(KeyframeBinary[])));
        Assert.Equal(1, ByteArrayWriter.GetConversionByteArraySize_NullObject(typeof(AnimationCurveBinary)));
        var bytes = new byte[3];
        int index = 0;
        ByteArrayWriter.WriteToByteArray_NullObject(bytes, typeof(Queue<int>), ref index);
        ByteArrayWriter.WriteToByteArray_NullObject(bytes, typeof(KeyframeBinary), ref index);
        Assert.Equal("FF FF FF", Hex.Of(bytes));
    }

    [Fact]
    public void SingleValuesWriteByTheirActualKindAndReadByTheDeclaredType()
    {
        var bytes = new byte[32];
        int index = 0;
        ByteArrayWriter.boolCount = 0;
        ByteArrayWriter.WriteToByteArray(bytes, 513, ref index);
        ByteArrayWriter.WriteToByteArray(bytes, "hi", ref index);
        ByteArrayWriter.WriteToByteArray(bytes, Game.Core.Identifiers.CurrencyType.XP, ref index);
        ByteArrayWriter.WriteToByteArray(bytes, new List<short> { 7 }, ref index);
        // Split by value: 513 as 01 02 00 00, the text as length 2 and two letters, the enum as a
        // four-byte 2, and the list as count 1 and a two-byte 7. No type ids are written for these
        // values.
        Assert.Equal("01 02 00 00 02 00 68 69 02 00 00 00 01 00 07 00", Hex.Of(bytes[..index]));

        var reader = new ByteArrayReader(bytes[..index]);
        Assert.Equal(513, ByteArrayWriter.ReadFromByteArray(typeof(int), reader));
        Assert.Equal("hi", ByteArrayWriter.ReadFromByteArray(typeof(string), reader));
        Assert.Equal(Game.Core.Identifiers.CurrencyType.XP, ByteArrayWriter.ReadFromByteArray(typeof(Game.Core.Identifiers.CurrencyType), reader));
        // The list is still unread; had the enum taken only two bytes, the next read would see a
        // count of zero and return an empty list.
        Assert.False(reader.IsAtEnd());
        Assert.Equal(new List<short> { 7 }, ByteArrayWriter.ReadFromByteArray(typeof(List<short>), reader));
        Assert.True(reader.IsAtEnd());
    }

    /// <summary>
    /// Each ReadEnum call takes two bytes, low byte first, so four bytes hold both values. A
    /// further read must throw instead of returning a default.
    /// </summary>
    [Fact]
    public void ReaderReadsEnumsAsSixteenBitNumbers()
    {
        var reader = new ByteArrayReader(Hex.Parse("76 00 09 00"));
        Assert.Equal(CountryIdentifier.BrenvoltZorra, reader.ReadEnum(typeof(CountryIdentifier)));
        Assert.Equal((Game.Core.Identifiers.PowerupType)9, reader.ReadEnum(typeof(Game.Core.Identifiers.PowerupType)));
        Assert.True(reader.IsAtEnd());
        Assert.Throws<ByteArrayFormatException>(() => reader.ReadByte());
    }

    [Fact]
    public void WriteToByteArrayFromIndexZeroResetsTheBoolState()
    {
        using var host = new TestHost();
        var value = new BoolIntBool { a = true, x = 5, b = false };
        ByteArrayWriter.boolCount = 5; // left over from elsewhere
        // Confirms that the leftover count is really in place, so that the bytes below prove the
        // reset.
        Assert.Equal(5, ByteArrayWriter.boolCount);
        var bytes = new byte[6];
        // This overload takes no index and starts at 0, where it must clear the count: a then
        // lands in bit 0 and gives 01, whatever count was left behind.
        ByteArrayWriter.WriteToByteArray(bytes, value);
        Assert.Equal("64 01 05 00 00 00", Hex.Of(bytes));
    }
}
