/*
 * Checks that conversions do not disturb each other's packing of bools, where up to eight bools
 * share one byte and a running count picks the bit. One test runs eight threads over samples whose
 * bytes were taken beforehand on a single thread; another runs whole conversions between two bools
 * of a group written directly through ByteArrayConverter. The last makes a conversion fail and
 * then checks that the next one starts from a clean bool state.
 */
using Game.Core.Serialization;
using Game.Race.Ghosts;

namespace Game.Tests.Core.Serialization;

public class ByteArrayThreadTests
{
    public ByteArrayThreadTests() => TestRecords.Register();

    /// <summary>Graphs full of packed bools, each with the bytes a lone conversion writes.</summary>
    private static (object value, byte[] bytes)[] Samples()
    {
        var values = new object[]
        {
            new NineBools { b0 = true, b2 = true, b4 = true, b6 = true, b8 = true },
            new NineBools { b1 = true, b3 = true, b5 = true, b7 = true },
            new OuterBools { a = true, inner = new InnerBools { c = false, x = 7, d = true }, b = false },
            new OuterBools { a = false, inner = new InnerBools { c = true, x = -1, d = false }, b = true },
            new BoolIntBool { a = true, x = 123456, b = false },
            GhostFixtures.Ghost(40, 4),
        };
        return values.Select(v => (v, ByteArrayWriter.ConvertToByteArray(v))).ToArray();
    }

    [Fact]
    public void ConversionsOnManyThreadsAtOnceKeepTheirOwnBools()
    {
        using var log = new LogCapture();
        // Must come before the threads start, since these bytes are the reference that the
        // parallel results are compared with.
        var samples = Samples();
        var failures = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The count must equal the number of threads: with fewer threads, SignalAndWait would
        // block forever.
        using var start = new Barrier(8);
        var threads = Enumerable.Range(0, 8).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < 400; i++)
            {
                // The offset by t makes neighbouring threads convert different samples at the same
                // step, so a shared bool count would show up as wrong bits.
                var (value, expected) = samples[(i + t) % samples.Length];
                try
                {
                    var written = ByteArrayWriter.ConvertToByteArray(value);
                    if (!written.AsSpan().SequenceEqual(expected)) failures.Enqueue("wrote " + Hex.Of(written) + " for " + Hex.Of(expected));
                    var back = ByteArrayWriter.ConvertToObject(expected);
                    // A failed read becomes an empty array, which cannot match the expected bytes
                    // and is therefore recorded as a failure.
                    var again = back == null ? Array.Empty<byte>() : ByteArrayWriter.ConvertToByteArray(back);
                    if (!again.AsSpan().SequenceEqual(expected)) failures.Enqueue("read back " + Hex.Of(again) + " for " + Hex.Of(expected));
                }
                catch (Exception e)
                {
                    // An exception escaping a raw thread would end the test process, so it is
                    // queued and reported after the joins.
                    failures.Enqueue("threw " + e);
                }
            }
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        Assert.True(failures.IsEmpty, failures.Count + " failures, first: " + failures.FirstOrDefault());
        // Conversions catch their own failures and only log them, so the log is checked as well as
        // the bytes.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AWholeConversionInTheMiddleOfTheWorldsBoolGroupLeavesTheGroupAlone()
    {
        using var host = new TestHost();
        var bytes = new byte[2];
        int index = 0, count = 0;
        ByteArrayConverter.ResetBoolCompression();
        // Opens a new bool byte: bit 0 is set, index moves to 1 and count to 1.
        ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        Assert.Equal("65 01 00", Hex.Of(ByteArrayWriter.ConvertToByteArray(new NineBools { b0 = true })));
        // The false a leaves bit 0 clear and b sets bit 1, giving 02 ahead of the four bytes of x.
        Assert.Equal("64 02 02 00 00 00", Hex.Of(ByteArrayWriter.ConvertToByteArray(new BoolIntBool { a = false, x = 2, b = true })));
        // Joins the byte opened before the two conversions: 01 gains bit 1 and becomes 03, index
        // stays at 1 and count reaches 2.
        ByteArrayConverter.ToByteArray(true, bytes, ref index, ref count);
        Assert.Equal((0x03, 1, 2), (bytes[0], index, count));
        Assert.Equal(0, ByteArrayConverter.boolIndex);
    }

    [Fact]
    public void ConversionThatFailsInsideIsLoggedAndGivesNoBytes()
    {
        using var log = new LogCapture();
        Assert.Empty(ByteArrayWriter.ConvertToByteArray(new PointerField { a = true }));
        Assert.True(log.Contains("ByteArrayWriter::ConvertToByteArray failed: "));
        Assert.Null(ByteArrayWriter.ConvertToObject(new byte[] { TestRecords.PointerFieldId, 0x01, 0, 0, 0, 0, 0, 0, 0, 0 }));
        Assert.True(log.Contains("ByteArrayWriter::ConvertToObject failed: "));

        // The failed conversion leaves nothing behind for the next one.
        Assert.Equal("65 01 00", Hex.Of(ByteArrayWriter.ConvertToByteArray(new NineBools { b0 = true })));
    }
}
