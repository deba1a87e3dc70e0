using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>Runs a list of event delegates when its object is clicked with the primary pointer button or submitted.</summary>
public class QPButtonAction : Component, IPointerClickHandler, ISubmitHandler
{
    public List<QPEventDelegate> onClick = new();

    /// <summary>An empty list gets one delegate aimed at the nearest screen on this object or above (no method named yet).</summary>
    protected override void OnCreated()
    {
        if (onClick.Count > 0) return;
        var screen = GetComponentInParent<QPViewController>(includeInactive: true);
        if (screen != null) onClick.Add(new QPEventDelegate(screen, ""));
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) OnClick(eventData);
    }

    public virtual void OnSubmit(BaseEventData eventData) => OnClick(eventData);

    public void OnClick(BaseEventData? eventData) => QPEventDelegate.Execute(onClick);
}
