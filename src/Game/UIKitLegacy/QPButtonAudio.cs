using Engine.Core;
using Game.Core.Composition;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>What the legacy buttons play their sounds through: the world's provider is registered at set-up.</summary>
public interface IQPButtonSounds
{
    void PlayAudio(string audioName);
}

/// <summary>Plays named sounds for click, press, release and hover through its world's button sounds.</summary>
public class QPButtonAudio : Component
{
    /// <summary>The calling world's button sound operation (a <see cref="MissingServiceException"/> when the world has none); none outside any world.</summary>
    public static OnPlayAudio? onPlayAudio => World.CurrentOrNull is { } world ? GameRoot.Get<IQPButtonSounds>(world).PlayAudio : null;

    public string? clickSound;
    public string? pressSound;
    public string? releaseSound;
    public string? hoverInSound;
    public string? hoverOutSound;
    public bool wasSelected;

    public void PlayAudio(string? audioName)
    {
        var sounds = GameRoot.Get<IQPButtonSounds>(Object.World);
        // A button without a sound for this event plays nothing (the sounds expect a name).
        if (!string.IsNullOrEmpty(audioName)) sounds.PlayAudio(audioName);
    }

    public void OnClick() => PlayAudio(clickSound);

    public void OnPress(bool isPressed) => PlayAudio(isPressed ? pressSound : releaseSound);

    public void OnHover(bool isOver)
    {
        if (isOver == wasSelected) return;
        wasSelected = isOver;
        PlayAudio(isOver ? hoverInSound : hoverOutSound);
    }

    public void OnSelect(bool isOver) => OnHover(isOver);
}
