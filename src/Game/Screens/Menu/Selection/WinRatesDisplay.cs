using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Screens.Menu.Selection;

/// <summary>A win-rates panel: the prizes of a prize wheel and the chance of each (in the player's number format), one line per slice, read from the sheet when shown.</summary>
public sealed class WinRatesDisplay : Component
{
    public string prizeWheelIdentifier = "";
    public List<Text?> lines = new();

    protected override void OnEnabled()
    {
        var wheel = GameController.DataSheet?.PrizeWheel.GetById(prizeWheelIdentifier);
        int total = wheel?.options.Sum(o => o.weight) ?? 0;
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i] is not { } line) continue;
            if (wheel == null || i >= wheel.options.Count || total <= 0)
            {
                line.Value = "";
                continue;
            }
            var option = wheel.options[i];
            line.Value = Prize(option.type, option.amount) + "  -  "
                + (100.0 * option.weight / total).ToString("0.#", Game.Core.Localization.QPLocalization.Culture) + "%";
        }
    }

    /// <summary>A slice's prize in the player's language: "250 gold", "1 diamond", "5 diamonds"; other prizes as the sheet names them.</summary>
    private static string Prize(string type, int amount)
    {
        string? key = type switch
        {
            "gold" => "offers_odds_gold_txt",
            "diamond" => amount == 1 ? "offers_odds_diamond_txt" : "offers_odds_diamonds_txt",
            "xp" => "offers_odds_xp_txt",
            _ => null,
        };
        string count = amount.ToString(CultureInfo.InvariantCulture);
        return key == null ? count + " " + type : string.Format(CultureInfo.InvariantCulture, Game.Core.Localization.QPLocalization.GetTranslation(key), count);
    }
}
