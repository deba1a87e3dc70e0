/*
 * Feeds damaged bytes to ByteArrayWriter.ConvertToObject, which must answer with an object or null
 * and let no exception out. One test puts random bytes behind a chosen first byte, the other cuts
 * and flips the bytes of a real ghost, and both go through ReadQuietly. Fixed seeds make each run
 * repeat the same inputs.
 */
using Game.Core.Serialization;

namespace Game.Tests.Core.Serialization;

public class ByteArrayFuzzTests
{
    private static void ReadQuietly(byte[] input)
    {
        var error = Record.Exception(() => ByteArrayWriter.ConvertToObject(input));
        Assert.True(error == null, $"ConvertToObject threw on {Hex.Of(input)}: {error}");
    }

    [Fact]
    public void RandomInputNeverThrowsPastConvertToObject()
    {
        TestRecords.Register();
        using var log = new LogCapture();
        var random = new Random(20261218);
        byte[] ids = { 0, 1, 2, 3, 4, 5, 7, 100, 101, 102, 103, 104, 254, 255 };
        for (int i = 0; i < 3000; i++)
        {
            var input = new byte[random.Next(0, 160)];
            random.NextBytes(input);
            // The first byte is the root type id; left random, many inputs would be refused there
            // without reaching the field readers.
            if (input.Length > 0) input[0] = ids[random.Next(ids.Length)];
            // Small counts now and then, so that reads get past the first collection.
            for (int j = 1; j + 1 < input.Length; j += random.Next(2, 9))
                if (random.Next(3) == 0) { input[j] = (byte)random.Next(0, 4); input[j + 1] = 0; }
            ReadQuietly(input);
        }
    }

    [Fact]
    public void EveryTruncationAndBitFlipOfAGhostIsReadOrRefusedQuietly()
    {
        using var log = new LogCapture();
        var bytes = ByteArrayWriter.ConvertToByteArray(GhostFixtures.Ghost(6, 3));
        for (int length = 0; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            ReadQuietly(cut);
            // A shorter prefix lacks part of the object, so it must give null, not a half-filled
            // ghost.
            Assert.Null(ByteArrayWriter.ConvertToObject(cut));
        }
        var random = new Random(7);
        for (int i = 0; i < 2000; i++)
        {
            var flipped = (byte[])bytes.Clone();
            int flips = random.Next(1, 4);
            // Flips may cancel out or merely alter a float, so a non-null result is allowed here.
            for (int f = 0; f < flips; f++) flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
            ReadQuietly(flipped);
        }
    }
}
