using Engine.Core;

namespace Game.UIKit.QPGUI;

/// <summary>
/// The kit's settings: sets the log level and installs the sound hooks of the kit's effects when created
/// (a later settings component replaces them). The game derives its own with the hooks bound to its audio.
/// </summary>
public abstract class QPGUISettings : Component
{
    public DebugLogLevels DebugLevel = DebugLogLevels.All;

    /// <summary>Plays a sound by name under a parent transform; returns a handle, or none.</summary>
    public static Func<string, Transform?, object?>? onPlayAudioStringEffect;
    /// <summary>Stops the sound of a handle.</summary>
    public static Action<object?>? onStopAudioStringEffect;
    /// <summary>Whether a sound of that name plays.</summary>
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

    /// <summary>The play hook's handle, or none when no hook is installed.</summary>
    public static object? RaiseOnPlayAudioStringEffect(string name, Transform? parent) => onPlayAudioStringEffect?.Invoke(name, parent);

    public static void RaiseStopAudioStringEffect(object? handle) => onStopAudioStringEffect?.Invoke(handle);

    /// <summary>The hook's answer, or false when no hook is installed.</summary>
    public static bool RaiseIsPlayingAudioStringEffect(string name) => onIsPlayingAudioStringEffect?.Invoke(name) ?? false;
}
