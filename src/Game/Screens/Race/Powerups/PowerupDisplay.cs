using Engine.UI;
using Game.Core.Identifiers;
using Game.Core.Localization;
using Game.Screens.Menu.Displays;
using System.Globalization;

namespace Game.Screens.Race.Powerups;

/// <summary>A powerup and how many of it, as reward and pack lists show it.</summary>
public sealed record PowerupDisplayData(PowerupType powerupType, int amount);

/// <summary>A powerup's picture, with its name and amount when the widget has texts for them.</summary>
public sealed class PowerupDisplay : ItemDisplay<PowerupDisplayData?>
{
    public Image? powerupImage;
    public Text? powerupName, amountText;

    protected override void OnValueChanged_Data(PowerupDisplayData? oldValue, PowerupDisplayData? newValue)
    {
        if (newValue == null) return;
        if (powerupImage != null) powerupImage.Sprite = newValue.powerupType.GetPowerupSprite();
        if (powerupName != null) powerupName.Value = QPLocalization.GetTranslation(newValue.powerupType.GetPowerupData()?.nameTranslationKey ?? "");
        if (amountText != null) amountText.Value = newValue.amount.ToString(CultureInfo.InvariantCulture);
    }
}
