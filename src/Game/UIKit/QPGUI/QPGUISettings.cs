using Engine.Core;
using Game.Core.Composition;

namespace Game.UIKit.QPGUI;

/// <summary>The sounds the kit's playable effects play by name: the world's provider is registered at set-up.</summary>
public interface IQPGUISoundEffects
{
    /// <summary>Starts the named sound, under <paramref name="parent"/> when given; the handle to stop it, or none.</summary>
    object? PlayAudioStringEffect(string name, Transform? parent);

    /// <summary>Stops the sound of a handle <see cref="PlayAudioStringEffect"/> returned; anything else is ignored.</summary>
    void StopAudioStringEffect(object? handle);

    /// <summary>Whether a sound of that name plays.</summary>
    bool IsPlayingAudioStringEffect(string name);
}

/// <summary>
/// The kit's settings: sets the kit's log level and, when created, becomes its world's provider of the sounds
/// the kit's playable effects play. A later settings component replaces an earlier one.
/// </summary>
public abstract class QPGUISettings : Component, IQPGUISoundEffects
{
    public DebugLogLevels DebugLevel = DebugLogLevels.All;

    /// <summary>The calling world's sound provider's play operation; none outside any world.</summary>
    public static Func<string, Transform?, object?>? onPlayAudioStringEffect => Sounds is { } s ? s.PlayAudioStringEffect : null;

    /// <summary>The calling world's sound provider's stop operation; none outside any world.</summary>
    public static Action<object?>? onStopAudioStringEffect => Sounds is { } s ? s.StopAudioStringEffect : null;

    /// <summary>The calling world's sound provider's is-playing operation; none outside any world.</summary>
    public static Func<string, bool>? onIsPlayingAudioStringEffect => Sounds is { } s ? s.IsPlayingAudioStringEffect : null;

    /// <summary>The calling world's provider (a <see cref="MissingServiceException"/> when the world has none); none outside any world.</summary>
    private static IQPGUISoundEffects? Sounds => World.CurrentOrNull is { } world ? GameRoot.Get<IQPGUISoundEffects>(world) : null;

    protected override void OnCreated()
    {
        QPGUIDebug.DebugLevel = DebugLevel;
        GameRoot.Register<IQPGUISoundEffects>(Object.World, this);
    }

    public abstract object? OnPlayAudioByStringEffect(string name, Transform? parent);
    public abstract void OnStopAudioByStringEffect(object? handle);
    public abstract bool OnIsPlayingAudioStringEffect(string name);

    object? IQPGUISoundEffects.PlayAudioStringEffect(string name, Transform? parent) => OnPlayAudioByStringEffect(name, parent);
    void IQPGUISoundEffects.StopAudioStringEffect(object? handle) => OnStopAudioByStringEffect(handle);
    bool IQPGUISoundEffects.IsPlayingAudioStringEffect(string name) => OnIsPlayingAudioStringEffect(name);

    /// <summary>Plays a sound through the calling world's provider; none outside any world.</summary>
    public static object? RaiseOnPlayAudioStringEffect(string name, Transform? parent) => Sounds?.PlayAudioStringEffect(name, parent);

    public static void RaiseStopAudioStringEffect(object? handle) => Sounds?.StopAudioStringEffect(handle);

    public static bool RaiseIsPlayingAudioStringEffect(string name) => Sounds?.IsPlayingAudioStringEffect(name) ?? false;
}

/// <summary>Marks fields that an inspector shows read-only; no run-time behaviour.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class ReadOnlyAttribute : Attribute { }
