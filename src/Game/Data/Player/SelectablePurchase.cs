using Game.Core;
using Game.Services.Wallet;

namespace Game.Data.Player;

/// <summary>The payment and wallet steps that ride and character purchases share.</summary>
internal static class SelectablePurchase
{
    /// <summary>Charges gold or diamonds with every currency option on (it saves, uploads and notifies).</summary>
    public static bool Pay(int cost, bool buyWithGold, string reason, string location, string itemId)
    {
        var currencies = GameController.PlayerData.Currencies;
        return buyWithGold ? currencies.AddGold(-cost, reason, location, itemId) : currencies.AddDiamonds(-cost, reason, location, itemId);
    }

    /// <summary>Sends the reason's wallet event after an unlock, or drops it when the unlock did nothing.</summary>
    public static bool Finish(bool unlocked, string reason)
    {
        if (unlocked) VostrelWalletUtil.SendWalletEvent(reason);
        else VostrelWalletUtil.ResetWalletQueue(reason);
        return unlocked;
    }
}
