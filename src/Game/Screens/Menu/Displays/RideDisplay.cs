using Engine.UI;
using Game.Data.Selectables;
using Game.Screens.Menu.Effects;

namespace Game.Screens.Menu.Displays;

/// <summary>A ride's icon in its shading material; a null ride keeps the previous image.</summary>
public abstract class RideDisplay : ItemDisplay<DataRide?>
{
    public Image? rideImage;

    protected abstract Sprite? IconOf(DataRide ride);

    protected override void OnValueChanged_Data(DataRide? oldValue, DataRide? newValue)
    {
        if (newValue == null || rideImage == null) return;
        rideImage.Material = newValue.shadingType.GetMaterial();
        rideImage.Sprite = IconOf(newValue);
    }
}
