namespace Game.Sdk.Native;

/// <summary>
/// The native side of the SDK as the implementation reaches it: one synchronous call of a method named by a
/// fixed text, with boxed arguments in order (bools, ints, longs, doubles, texts, null), answering a text or
/// null. Its later answers go as messages into the implementation's <see cref="CindralMessageQueue"/>.
/// The call takes the argument array (a side may keep it, as the desktop stand-in's call log does): a caller
/// hands each call an array of its own and leaves it unchanged.
/// </summary>
public interface ICindralNative
{
    string? Call(string method, object?[] args);

    /// <summary>A call with one number (a report made every few seconds); a side may take it without boxing.</summary>
    string? Call(string method, double value) => Call(method, new object?[] { value });
}
