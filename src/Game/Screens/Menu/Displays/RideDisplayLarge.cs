/*
 * Supplies the ride's large image to the drawing in RideDisplay.
 */
using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Displays;

public sealed class RideDisplayLarge : RideDisplay
{
    protected override Sprite? IconOf(DataRide ride) => ride.GetLargeImage();
}
