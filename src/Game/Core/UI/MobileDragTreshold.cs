using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.Core.UI;

/// <summary>Makes the drag threshold the same physical distance on every screen.</summary>
public sealed class MobileDragTreshold : Component
{
    public const float inchToCm = 2.54f;

    public EventSystem? eventSystem;
    public float dragThresholdCM = 0.5f;

    protected override void OnStarted()
    {
        var system = eventSystem ?? GetComponent<EventSystem>();
        if (system == null) return;
        system.pixelDragThreshold = (int)(dragThresholdCM * Screen.Dpi / inchToCm);
    }
}
