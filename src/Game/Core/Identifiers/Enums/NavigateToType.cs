namespace Game.Core.Identifiers;

/// <summary>The screen the menu opens when it is entered next.</summary>
public enum NavigateToType
{
    None = 0,
    Worldmap = 1,
    Worldmap_From_Game = 2,
    Select_Ride = 3,
    Select_Ride_FromPopup = 4,
    Select_Character = 5,
    Store = 6,
    LevelCreator_TopRated = 7,
    LevelCreator_New = 8,
    LevelCreator_Download = 9,
    LevelCreator_Create = 10,
    DailyChallenge = 11,
}
