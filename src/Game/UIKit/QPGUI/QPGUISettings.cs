using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's settings: sets the kit's log level and installs the sound hooks its playable effects call.
/// A later settings component replaces the hooks of an earlier one.
/// </summary>
public abstract class QPGUISettings : Component
{
    public DebugLogLevels DebugLevel = DebugLogLevels.All;

    public static Func<string, Transform?, object?>? onPlayAudioStringEffect;
    public static Action<object?>? onStopAudioStringEffect;
    public static Func<string, bool>? onIsPlayingAudioStringEffect;

    protected override void OnCreated()
    {
        QPGUIDebug.DebugLevel = DebugLevel;
        onPlayAudioStringEffect = OnPlayAudioByStringEffect;
        onStopAudioStringEffect = OnStopAudioByStringEffect;
        onIsPlayingAudioStringEffect = OnIsPlayingAudioStringEffect;
    }

    public abstract object? OnPlayAudioByStringEffect(string name, Transform? parent);
    public abstract void OnStopAudioByStringEffect(object? handle);
    public abstract bool OnIsPlayingAudioStringEffect(string name);

    /// <summary>Plays a sound through the installed hook; none without one.</summary>
    public static object? RaiseOnPlayAudioStringEffect(string name, Transform? parent) => onPlayAudioStringEffect?.Invoke(name, parent);

    public static void RaiseStopAudioStringEffect(object? handle) => onStopAudioStringEffect?.Invoke(handle);

    public static bool RaiseIsPlayingAudioStringEffect(string name) => onIsPlayingAudioStringEffect?.Invoke(name) ?? false;
}

/// <summary>Marks fields that an inspector shows read-only; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute { }
