namespace Game.Race.Tracks;

/// <summary>Where a track text is read from: the built-in resources or the player's data folder.</summary>
public enum TrackFileLocation
{
    InternalFolder = 0,
    LocalFolder = 1,
}
