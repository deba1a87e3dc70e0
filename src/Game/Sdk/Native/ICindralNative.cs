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

    /// <summary>
    /// A call with a text and a JSON text lent for the call (an analytics event's name and parameters, written in
    /// a buffer the caller keeps): a side keeps a copy; by default the two go as a call of two texts.
    /// </summary>
    string? Call(string method, string text, ReadOnlySpan<char> json) => Call(method, new object?[] { text, json.ToString() });

    /// <summary>
    /// A read of one keyed value with its namespace (a remote-config read, which a race's finish makes): a side may take
    /// it without an argument array; by default it goes as a call of the two texts.
    /// </summary>
    string? Read(string method, string key, string? namespaceValue) => Call(method, new object?[] { key, namespaceValue });
}
