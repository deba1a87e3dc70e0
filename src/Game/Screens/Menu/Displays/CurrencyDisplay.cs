/*
 * Writes the amount with culture-independent formatting and takes the icon from the currency type;
 * an unassigned text or image is skipped, so either can be used without the other.
 */
using System.Globalization;
using Engine.UI;
using Game.Data.Rewards;

namespace Game.Screens.Menu.Displays;

/// <summary>A currency amount with its icon.</summary>
public sealed class CurrencyDisplay : ItemDisplay<KZCurrency>
{
    public Text? currencyAmountText;
    public Image? currencyImage;

    protected override void OnValueChanged_Data(KZCurrency oldValue, KZCurrency newValue)
    {
        if (currencyAmountText != null) currencyAmountText.Value = newValue.amount.ToString(CultureInfo.InvariantCulture);
        if (currencyImage != null) currencyImage.Sprite = newValue.currencyType.GetCurrencyImage();
    }
}
