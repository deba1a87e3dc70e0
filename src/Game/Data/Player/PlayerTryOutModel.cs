/*
 * Limits how many characters or rides can be tried per day and remembers what to select again
 * afterwards. TryOutIdentifier spends an attempt and records the old and the tried id; the caller
 * then selects the item, and FinishCurrentTryOut restores the old selection. The time of the last
 * attempt lives in the player's CooldownTimes under AttemptsCooldown, while the remaining count
 * lives here, so the two must be kept in step.
 */
using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Settings;

namespace Game.Data.Player;

/// <summary>One tried character or ride.</summary>
public class PlayerTryOutData
{
    public string identifier = "";
}

/// <summary>Daily try-out attempts on the local calendar, and the selection to restore after a try-out.</summary>
public class PlayerTryOutModel
{
    public const string AttemptsCooldown = "daily_tryout_attempts";

    public List<PlayerTryOutData> data = new();
    public string BeforeTryingOutIdentifier = "";
    public string CurrentTryingOutIdentifier = "";
    public bool IsComingBackFromTryoutSession;
    public int TryoutsRemainingToday;

    /// <summary>The try-out that just finished; read and cleared by the offer popup and the selection screen.</summary>
    [JsonIgnore] public string LatestTryingOutIdentifier = "";

    private static PlayerData PlayerData => GameController.PlayerData;

    /// <summary>
    /// Not a pure query: it can refill TryoutsRemainingToday.
    /// </summary>
    public bool IsTryOutAvailable()
    {
        var stamp = PlayerData.CooldownTimes.GetTimeStamp(AttemptsCooldown);
        // No attempt has been stamped yet, so the count starts at the full allowance.
        if (stamp.Ticks == 0) ResetTryOutAttempts();
        if (TryoutsRemainingToday <= 0)
        {
            // A used-up count is refilled only when the last attempt lies on an earlier calendar
            // day: one at 23:50 on Monday blocks the rest of Monday but not Tuesday at 00:10. A
            // stamp later than today also refuses.
            if (stamp.Date >= Clock.Now.Date)
            {
                if (GameController.debugMessagesActive) Log.Info("Tryouts: same or previous day since previous login");
                return false;
            }
            ResetTryOutAttempts();
        }
        return TryoutsRemainingToday > 0;
    }

    private void ResetTryOutAttempts() =>
        TryoutsRemainingToday = GameController.DataSheet!.Settings.GetInt(DataSettingIdentifier.TryoutAttemptsPerDay);

    private bool IncrementTryOutAmount()
    {
        if (!IsTryOutAvailable()) return false;
        // Without this stamp the zero-ticks case would refill the count on the next call.
        PlayerData.CooldownTimes.SetCooldown(AttemptsCooldown, Clock.Now);
        TryoutsRemainingToday--;
        return true;
    }

    /// <summary>Starts a try-out when an attempt is left; selecting the tried item is the caller's task.</summary>
    public bool TryOutIdentifier(string currentSelectedIdentifier, string identifier)
    {
        if (!IncrementTryOutAmount()) return false;
        BeforeTryingOutIdentifier = currentSelectedIdentifier;
        CurrentTryingOutIdentifier = identifier;
        data.Add(new PlayerTryOutData { identifier = identifier });
        return true;
    }

    /// <summary>Re-selects what was selected before the try-out (when it is a row of the sheet) and ends it.</summary>
    public void FinishCurrentTryOut()
    {
        var sheet = GameController.DataSheet!;
        // The tried id decides which of the two selections is restored; if the earlier id is not
        // in the matching table, the selection stays as it is.
        var current = CurrentTryingOutIdentifier ?? "";
        if (IdentifierUtil.IsCharacterId(current) && sheet.Characters.HasCharacter(BeforeTryingOutIdentifier))
            PlayerData.CharacterSkinSelections.SelectSkin(BeforeTryingOutIdentifier);
        else if (IdentifierUtil.IsRideId(current) && sheet.Rides.HasRide(BeforeTryingOutIdentifier))
            PlayerData.RideSkinSelections.SelectSkin(BeforeTryingOutIdentifier);
        LatestTryingOutIdentifier = current;
        CurrentTryingOutIdentifier = "";
    }

    private PlayerTryOutData? GetById(string id) => data.Find(d => d.identifier == id);

    public bool DidTryOutId(string id) => GetById(id) != null;

    /// <summary>
    /// True when any tried item belongs to the ride's pack, so trying the pack's character counts
    /// for its ride too.
    /// </summary>
    public bool DidTryOutPackFromRideId(string rideIdentifier)
    {
        var packs = GameController.DataSheet!.IAPPacks;
        if (!packs.IsPartOfPack(rideIdentifier) || !packs.TryGetPackWithContent(rideIdentifier, out var pack)) return false;
        return data.Exists(d => pack!.ContainsContent(d.identifier));
    }

    public static PlayerTryOutModel Merge(PlayerTryOutModel primary, PlayerTryOutModel secondary)
    {
        var merged = new PlayerTryOutModel
        {
            data = new List<PlayerTryOutData>(primary.data),
            BeforeTryingOutIdentifier = primary.BeforeTryingOutIdentifier,
            CurrentTryingOutIdentifier = primary.CurrentTryingOutIdentifier,
            LatestTryingOutIdentifier = primary.LatestTryingOutIdentifier,
            TryoutsRemainingToday = primary.TryoutsRemainingToday,
        };
        // The same id may now appear twice; the lookups need only one match.
        merged.data.AddRange(secondary.data);
        return merged;
    }
}
