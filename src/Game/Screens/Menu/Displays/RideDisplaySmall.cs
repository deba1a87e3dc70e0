/*
 * Supplies the ride's small image to the drawing in RideDisplay.
 */
using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Displays;

public sealed class RideDisplaySmall : RideDisplay
{
    protected override Sprite? IconOf(DataRide ride) => ride.GetSmallImage();
}
