using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;

namespace Game.Screens.Menu.Selection;

/// <summary>A win-rates panel: the prizes of a prize wheel and the chance of each, one line per slice, read from the sheet when shown.</summary>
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
            line.Value = option.amount.ToString(CultureInfo.InvariantCulture) + " " + PrizeName(option.type) + "  -  "
                + (100.0 * option.weight / total).ToString("0.#", CultureInfo.InvariantCulture) + "%";
        }
    }

    private static string PrizeName(string type) => type switch
    {
        "gold" => "gold",
        "diamond" => "diamonds",
        "xp" => "XP",
        _ => type,
    };
}
