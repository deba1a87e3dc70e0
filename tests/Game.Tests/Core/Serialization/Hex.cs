/*
 * Converts between bytes and space-separated, two-digit upper-case hex, so that byte layouts in
 * tests can be written and compared as text.
 */
namespace Game.Tests.Core.Serialization;

public static class Hex
{
    public static string Of(byte[] bytes) => string.Join(" ", bytes.Select(b => b.ToString("X2")));

    public static byte[] Parse(string hex) =>
        hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(h => Convert.ToByte(h, 16)).ToArray();

    public static string Float(float value) => Of(BitConverter.GetBytes(value));
}
