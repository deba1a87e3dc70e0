namespace Game.Data.Pending;

/// <summary>Seam for the menu navigation tokens held in the save.</summary>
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
