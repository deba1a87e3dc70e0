/*
 * Stands in for the race's opponents so that a test can set names, rides, positions and progress
 * directly. FakeOpponents serves the ghosts from a list the test fills, and works out ranks from
 * their Progress on every call.
 */
using Engine.Core;
using Game.Race.Racer;
using Game.Screens.Race;

namespace Game.Tests.Race.Hud;

/// <summary>Ghost racers for the markers and the progress bar, moved by the test.</summary>
internal sealed class FakeOpponents : IRaceOpponents
{
    public readonly List<FakeGhost> ghosts = new();
    public IReadOnlyList<IPlayer> Ghosts => ghosts;
    /// <summary>
    /// Puts the local player after the ghosts; PlayerReference must be set before this is called.
    /// </summary>
    public IReadOnlyList<IPlayer> CreateIPlayerList() => ghosts.Cast<IPlayer>().Append(Game.Race.Racer.Player.PlayerReference!).ToList();
    /// <summary>
    /// Counts the ghosts strictly ahead: against ghosts at 0.8 and 0.5, a racer at 0.6 ranks 2.
    /// Equal progress shares a rank.
    /// </summary>
    public int CurrentRank(IPlayer racer) => 1 + ghosts.Count(g => g.CurrentProgressToFinish > racer.CurrentProgressToFinish);
    public float FurthestDistance(IPlayer ghost) => 0f;
    public Game.Data.SheetAssets.CountryIdentifier Country(IPlayer ghost) => default;
}

internal sealed class FakeGhost : IPlayer
{
    public readonly Transform body = new SceneObject("FakeGhost").Transform;
    public string Name = "", RideId = "", CharacterId = "";
    public float Progress;
    public Transform? characterContainer => body;
    public Engine.Physics.RigidBody? Rigidbody => null;
    public Game.Race.Racer.SpringDynamics? SpringDynamics => null;
    public bool IsMenuPlayer => false;
    public string PlayerName => Name;
    public string PlayerRideIdentifier => RideId;
    public string PlayerCharacterIdentifier => CharacterId;
    public float CurrentProgressToFinish => Progress;
    public float FinishTime => 0f;
    public void SetCollisionBetweenCharacterAndRide(bool enabled) { }
}
