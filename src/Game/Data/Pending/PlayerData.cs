using Game.Core;

namespace Game.Data.Pending;

/// <summary>Seam for the save root: only the parts the data models read.</summary>
public sealed class PlayerData
{
    public bool didPlayTutorial;
    public bool DidUserRateApp;
    public Sex FirstChosenCharacterSex = Sex.Unknown;
    public List<string> lastBoughtOffersPerGameVersion = new();
    public PlayerCharacterUnlockModel CharacterUnlocks = new();
    public PlayerRideUnlockModel RideUnlocks = new();
    public PlayerSkinSelectionModel CharacterSkinSelections = new(isCharacter: true);
    public PlayerSkinSelectionModel RideSkinSelections = new(isCharacter: false);
    public PlayerExperienceModel ExperienceModel = new();
    public PlayerCooldownTimesModel CooldownTimes = new();
    public int timesApplicationStarted;

    /// <summary>The first and second screen the menu opens on its next start; run time only, never saved.</summary>
    [System.Text.Json.Serialization.JsonIgnore] public NavigateToType navigateToToken = NavigateToType.None;
    [System.Text.Json.Serialization.JsonIgnore] public NavigateToType navigateToTokenTwo = NavigateToType.None;

    /// <summary>Campaign levels started in a row since the last start from the menu (per process, not saved).</summary>
    public static int ConsecutiveLevelStarts;
}
