using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Player;

namespace Game.Screens.Menu;

/// <summary>A small gold and diamond read-out that follows the save's balances while enabled.</summary>
public sealed class PlayerCurrencyIndicator : Component
{
    public Text? goldText;
    public Text? diamondText;

    private PlayerCurrencyModel.OnUserCurrencyUpdateHandler? handler;

    protected override void OnEnabled()
    {
        var currencies = GameController.PlayerData.Currencies;
        OnValueChanged_CurrencyData(currencies.Gold, currencies.Diamonds);
        handler ??= OnValueChanged_CurrencyData;
        PlayerCurrencyModel.onUserCurrencyDataUpdated += handler;
    }

    protected override void OnDisabled() => PlayerCurrencyModel.onUserCurrencyDataUpdated -= handler;

    /// <summary>Shows the balances, less what a reward screen has granted and not yet shown.</summary>
    public void OnValueChanged_CurrencyData(int gold, int diamonds)
    {
        (gold, diamonds) = Game.Progression.Rewards.RewardManager.ShownBalances(gold, diamonds);
        Effects.GUIUtil.ShowBalance(goldText, gold, Game.Progression.Rewards.RewardManager.IsCollecting);
        Effects.GUIUtil.ShowBalance(diamondText, diamonds, Game.Progression.Rewards.RewardManager.IsCollecting);
    }
}
