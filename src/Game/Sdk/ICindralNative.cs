namespace Game.Sdk;

/// <summary>One message from the native side: the facade's method to call and its one string.</summary>
public readonly record struct CindralMessage(string Method, string Payload);

/// <summary>The native side of the SDK: operations by name, answers as queued messages.</summary>
public interface ICindralNative
{
    void Call(string operation, string payload);

    bool TryTakeMessage(out CindralMessage message);
}
