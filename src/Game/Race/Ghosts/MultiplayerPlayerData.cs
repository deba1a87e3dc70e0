using Game.Data.SheetAssets;
using Game.Race.Racer;

namespace Game.Race.Ghosts;

/// <summary>One racer of a race as the ranking keeps it: the racer, its rank and its rounded finish time.</summary>
public sealed class MultiplayerPlayerData
{
    public IPlayer? Player;
    public float finishTimeCache;
    public float finishTimeRoundedCache;
    public int CurrentRank;
    /// <summary>The value the last ranking sorted by (rounded finish time or progress).</summary>
    internal float rankValue;

    public MultiplayerPlayerData(IPlayer? player) => Player = player;

    private bool HasRacer => Player is Engine.Core.Component c ? c.IsAlive : Player != null;

    public CountryIdentifier CountryId => Player switch
    {
        GhostPlayer ghost => ghost.PlayerCountry,
        Racer.Player => LocalCountry(),
        _ => CountryIdentifier.None,
    };

    // The save's flag; none before a save is loaded.
    private static CountryIdentifier LocalCountry() =>
        Game.Data.Manager.DataManager.IsCreated && Game.Data.Manager.DataManager.HasPlayerData
            ? Game.Core.GameController.PlayerData.userProfileModel?.FlagIdentifier ?? CountryIdentifier.None
            : CountryIdentifier.None;

    public string CharacterId => Player?.PlayerCharacterIdentifier ?? "";
    public string RideId => Player?.PlayerRideIdentifier ?? "";
    public string Name => Player?.PlayerName ?? "";
    public bool IsLocalPlayer => Player is Racer.Player;
    public float FinishTime => Player?.FinishTime ?? float.MaxValue;
    public float CurrentProgressToFinish => HasRacer ? Player!.CurrentProgressToFinish : float.MaxValue;

    /// <summary>The finish time rounded to hundredths (ties to even), made again only when the time changes.</summary>
    public float FinishTimeRounded
    {
        get
        {
            float time = FinishTime;
            if (time == finishTimeCache) return finishTimeRoundedCache;
            finishTimeCache = time;
            finishTimeRoundedCache = RoundToHundredths(time);
            return finishTimeRoundedCache;
        }
    }

    public static float RoundToHundredths(float time) =>
        float.IsFinite(time) && MathF.Abs(time) < 1e27f ? (float)Math.Round((decimal)time, 2, MidpointRounding.ToEven) : time;
}
