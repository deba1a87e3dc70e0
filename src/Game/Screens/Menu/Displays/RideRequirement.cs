using Engine.Core;
using Engine.UI;

namespace Game.Screens.Menu.Displays;

/// <summary>Editor data of a ride requirement: an identifier and its picture.</summary>
public sealed class RideRequirement : Component
{
    public Image? rideImageGraphic;
    public string Identifier = "";

    public Sprite? Sprite
    {
        get => rideImageGraphic?.Sprite;
        set { if (rideImageGraphic != null) rideImageGraphic.Sprite = value; }
    }
}
