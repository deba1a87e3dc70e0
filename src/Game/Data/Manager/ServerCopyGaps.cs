using System.Text.Json;
using Engine.Platform;
using Game.Data.Player;

namespace Game.Data.Manager;

/// <summary>
/// What the server's copy of the save lacks must not count as zero in the merge: a balance the copy does not
/// hold (no currency model, a missing or unreadable amount) is taken as the local save's last synchronised
/// balance, so the merge gives back the local balance instead of lowering it.
/// </summary>
internal static class ServerCopyGaps
{
    public static void KeepLocalBalancesTheCopyLacks(string? text, PlayerData local, PlayerData server)
    {
        bool gold = false, diamonds = false;
        try
        {
            using var document = JsonDocument.Parse(text ?? "");
            if (document.RootElement.ValueKind == JsonValueKind.Object
                && document.RootElement.TryGetProperty("Currencies", out var currencies) && currencies.ValueKind == JsonValueKind.Object
                && currencies.TryGetProperty("currencyData", out var data) && data.ValueKind == JsonValueKind.Object)
            {
                gold = HoldsAmount(data, nameof(PlayerCurrencyData.goldAmount));
                diamonds = HoldsAmount(data, nameof(PlayerCurrencyData.diamondAmount));
            }
        }
        catch (JsonException)
        {
            // The text was read as a save already; a copy that cannot be looked into holds no balance.
        }
        var mine = local.Currencies.currencyData;
        var theirs = server.Currencies.currencyData;
        if (!gold)
        {
            theirs.goldAmount = LastSynchronised(mine.goldAmount, mine.diffGoldSinceUpdate);
            Log.Warning("DataManager::MergeServerCopy the server's copy holds no gold amount; the local balance is kept");
        }
        if (!diamonds)
        {
            theirs.diamondAmount = LastSynchronised(mine.diamondAmount, mine.diffDiamondsSinceUpdate);
            Log.Warning("DataManager::MergeServerCopy the server's copy holds no diamond amount; the local balance is kept");
        }
    }

    private static bool HoldsAmount(JsonElement data, string name) =>
        data.TryGetProperty(name, out var amount) && amount.ValueKind == JsonValueKind.Number && amount.TryGetInt32(out _);

    /// <summary>The balance before the local changes since the last synchronisation (the merge adds them again).</summary>
    private static int LastSynchronised(int balance, int changes) => (int)Math.Max(0, (long)balance - changes);
}
