using Engine.Core;
using Game.Data.SheetAssets;
using Game.Race.Racer;

namespace Game.Screens.Race;

/// <summary>
/// What the race screens read of the ghost opponents: the ghost racers, the list of every racer (ghosts, then
/// the local player) and each racer's place. The ghost controller of a race scene registers itself in
/// <see cref="RaceOpponents.Current"/>; without one the race has no opponents.
/// </summary>
public interface IRaceOpponents
{
    IReadOnlyList<IPlayer> Ghosts { get; }
    /// <summary>The ghosts followed by the local player.</summary>
    IReadOnlyList<IPlayer> CreateIPlayerList();
    /// <summary>1-based place of a racer; 0 while it is not known.</summary>
    int CurrentRank(IPlayer racer);
    /// <summary>How far along the track the ghost got (the daily modes measure the markers by it).</summary>
    float FurthestDistance(IPlayer ghost);
    CountryIdentifier Country(IPlayer ghost);
}

public static class RaceOpponents
{
    private sealed class Slot { public IRaceOpponents? Current; }

    private static Slot S => World.CurrentService<Slot>();

    /// <summary>The opponents of the running race, or none.</summary>
    public static IRaceOpponents? Current
    {
        get => World.CurrentOrNull is { } world ? world.Service<Slot>().Current : null;
        set { if (World.CurrentOrNull is { } world) world.Service<Slot>().Current = value; }
    }
}
