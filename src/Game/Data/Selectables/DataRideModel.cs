/*
 * Holds the ride rows and answers questions about them, mostly by handing ride-named methods on to
 * the shared lookups of DataSelectableModel. Those lookups search the available rows, a list the
 * base class builds once on first use. The methods with rules of their own combine these rows with
 * the player's data and the level records to pick a reward, compare stats or choose a ghost's
 * ride.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Data.Selectables;

/// <summary>The Rides sheet with its lookups and rules (rewards, recommended stats, ghost rides).</summary>
public sealed class DataRideModel : DataSelectableModel<DataRide>
{
    /// <summary>
    /// Fill this before the first lookup: a row added after the available list is built is seen
    /// only by IsRide with includeNotAvailable set. Row order matters too, since the first match
    /// wins when identifiers repeat.
    /// </summary>
    public List<DataRide> rides = new();

    public DataRideModel() { }

    public DataRideModel(List<RawDataRide> rows)
    {
        foreach (var row in rows) rides.Add(new DataRide(row));
    }

    protected override List<DataRide> AllRows => rides;

    public List<DataRide> AvailableRides => Available;

    public DataRide? GetRideByIdentifier(string? id) => GetByIdentifier(id);

    public bool TryGetRide(string? id, out DataRide? ride) => TryGet(id, out ride);

    public bool IsRide(string? id, bool includeNotAvailable) => Is(id, includeNotAvailable);

    public bool HasRide(string? id) => GetByIdentifier(id) != null;

    public BackgroundType GetBackgroundTypeForIdentifier(string id) => GetByIdentifier(id)?.backgroundType ?? BackgroundType.Default;

    public string GetLocalizedNameForRide(string id) => GetLocalizedName(id);

    public bool RideIsUnlockedForPlayerLevel(int level, string id) => IsUnlockedForPlayerLevel(level, id);

    public bool RideHasSuperTurboEffects(string id) => IdentifierUtil.IsRideId(id) && GetByIdentifier(id) is { superTurboEffect: true };

    /// <summary>The first rewardable ride (no store product, in no displayed pack) the player does not own; null when none.</summary>
    public string? GetNextLockedRideIdentifierForReward()
    {
        var sheet = GameController.DataSheet;
        var player = GameController.PlayerData;
        foreach (var ride in Available)
        {
            // The available list is a snapshot, so this tests the flag's present value again.
            if (!ride.available || ride.excludeReward || !string.IsNullOrEmpty(ride.iap)) continue;
            // Without a data sheet the pack test is skipped, and a ride that belongs to a pack can
            // be returned.
            if (sheet != null && sheet.IAPPacks.IsPartOfPack(ride.identifier)) continue;
            if (player.RideUnlocks.OwnsRide(ride.identifier)) continue;
            return ride.identifier;
        }
        return null;
    }

    /// <summary>Whether the ride's current stats (owned) or starting stats meet the level's recommended ones.</summary>
    public bool CheckRecommendedStats(string id, int levelId)
    {
        var ride = GetByIdentifier(id);
        if (!LevelModel.TryGetRecord(levelId, out var record) || ride == null) return false;
        var owned = GameController.PlayerData.RideUnlocks.GetRideById(id);
        // An owned ride is judged by the player's unlock entry, so upgrades count; otherwise the
        // sheet row's starting stats are used.
        return owned != null ? record!.DoesMatchRequirements(owned) : record!.DoesMatchRequirements(ride);
    }

    /// <summary>The ride of a ghost opponent by its finish index; the player's own ride when there is no candidate.</summary>
    public string GetRandomRideForGhost(int ghostFinishIndex, int levelId)
    {
        int playerLevel = GameController.PlayerData.Experience.PlayerLevel;
        List<DataRide> candidates;
        switch (ghostFinishIndex)
        {
            // A ride slightly out of reach: at player level 5 only rides unlocking at level 7
            // qualify.
            case 0:
                candidates = Available.WhereSafeList(r => IsGhostEligible(r) && r.goldUnlockLevel == playerLevel + 2);
                break;
            case 1:
                // An unknown level leaves the list empty, which leads to the player's own ride
                // below.
                candidates = !LevelModel.TryGetRecord(levelId, out var record) ? new List<DataRide>()
                    : Available.WhereSafeList(r => IsGhostEligible(r) && record!.DoesMatchRequirements(r));
                // Sorting puts the lowest starting speed first, so its value can be read from
                // index 0. Every ride tied at that speed stays: speeds 5, 3, 3 leave the two rides
                // with 3.
                candidates = candidates.OrderBy(r => r.startingSpeed).ToList();
                if (candidates.Count > 0)
                {
                    int slowest = candidates[0].startingSpeed;
                    candidates = candidates.WhereSafeList(r => r.startingSpeed == slowest);
                }
                break;
            case 2:
                // The level just passed: player level 5 looks for unlock level 4, and level 1 for
                // the rides owned from the start. At level 0 the target is -1, which
                // IsGhostEligible rejects.
                candidates = Available.WhereSafeList(r => IsGhostEligible(r) && r.goldUnlockLevel == playerLevel - 1);
                break;
            default:
                candidates = new List<DataRide>();
                break;
        }
        // Must come before the random pick, which would otherwise index into an empty list.
        if (candidates.Count == 0) return GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier();
        return candidates[GameRandom.Range(0, candidates.Count)].identifier;
    }
}
