/*
 * Draws rides and characters from their data records. The abstract displays receive each change
 * from DataDrivenUI and write it to their Image, while the sealed ones only choose between the
 * large and the small picture through IconOf.
 */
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
        // The change delivered at disabling carries the default, null, so returning here leaves
        // the last icon in place instead of blanking it.
        if (newValue == null || rideImage == null) return;
        // GetMaterial throws for a shading type it does not list, in which case the sprite below
        // is not replaced either.
        rideImage.Material = newValue.shadingType.GetMaterial();
        rideImage.Sprite = IconOf(newValue);
    }
}

public sealed class RideDisplayLarge : RideDisplay
{
    protected override Sprite? IconOf(DataRide ride) => ride.GetLargeImage();
}

public sealed class RideDisplaySmall : RideDisplay
{
    protected override Sprite? IconOf(DataRide ride) => ride.GetSmallImage();
}

/// <summary>A character's icon; a null character keeps the previous image.</summary>
public abstract class CharacterDisplay : ItemDisplay<DataCharacter?>
{
    public Image? characterImage;

    protected abstract Sprite? IconOf(DataCharacter character);

    protected override void OnValueChanged_Data(DataCharacter? oldValue, DataCharacter? newValue)
    {
        // Characters have no shading type, so only the sprite changes and the image keeps its
        // material.
        if (newValue != null && characterImage != null) characterImage.Sprite = IconOf(newValue);
    }
}

public sealed class CharacterDisplayLarge : CharacterDisplay
{
    protected override Sprite? IconOf(DataCharacter character) => character.GetLargeImage();
}

public sealed class CharacterDisplaySmall : CharacterDisplay
{
    protected override Sprite? IconOf(DataCharacter character) => character.GetSmallImage();
}
