namespace Game.Core.Serialization;

/// <summary>Raised when bytes cannot be read or a value cannot be written in the binary object format.</summary>
public sealed class ByteArrayFormatException : Exception
{
    public ByteArrayFormatException(string message) : base(message) { }
}
