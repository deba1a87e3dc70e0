using Engine.UI;

namespace Game.Editor.PhotoMode;

/// <summary>An on-screen button held down to change what a drag does (rotate or roll the photo camera).</summary>
public sealed class ModifierButton : Button
{
    /// <summary>True from a press on the button until the pointer is released or leaves it.</summary>
    public bool Held { get; private set; }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        Held = true;
    }

    public override void OnPointerUp(PointerEventData eventData)
    {
        base.OnPointerUp(eventData);
        Held = false;
    }

    public override void OnPointerExit(PointerEventData eventData)
    {
        base.OnPointerExit(eventData);
        Held = false;
    }
}
