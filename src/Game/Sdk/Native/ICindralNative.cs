namespace Game.Sdk.Native;

/// <summary>
/// The native side of the SDK as the implementation reaches it: one synchronous call of a method named by a
/// fixed text, with boxed arguments in order (bools, ints, longs, doubles, texts, null), answering a text or
/// null. Its later answers go as messages into the implementation's <see cref="CindralMessageQueue"/>.
/// </summary>
public interface ICindralNative
{
    string? Call(string method, object?[] args);
}
