using Engine.Core;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>Plays named sounds for click, press, release and hover through a class-wide sound hook.</summary>
public class QPButtonAudio : Component
{
    public static OnPlayAudio? onPlayAudio;

    public string? clickSound;
    public string? pressSound;
    public string? releaseSound;
    public string? hoverInSound;
    public string? hoverOutSound;
    public bool wasSelected;

    public void PlayAudio(string? audioName)
    {
        if (onPlayAudio == null)
        {
            QPGUIDebug.LogError("QPButtonAudio.onPlayAudio is not set up, no audio will be played!", this);
            return;
        }
        // A button without a sound for this event plays nothing (the hook expects a name).
        if (!string.IsNullOrEmpty(audioName)) onPlayAudio(audioName);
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
