using System.Text.Json.Serialization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Observables;
using Game.Data.Levels;
using Game.Sdk;

namespace Game.Data.Player;

/// <summary>
/// The player's whole persistent state, the root of the save file: a version stamp, one sub-model per topic
/// and loose flags and counters. Saved fields are the public fields below in declaration order; run-time
/// state is marked as not saved.
/// </summary>
public class PlayerData
{
    public string PlayerDataGameVersion = AppInfo.Version;
    public string LoginToken = "";
    public PlayerControlType activeControlType = PlayerControlType.Buttons;
    [JsonIgnore] public EventVariable<PlayerData, PlayerControlType>? controlType;
    public PlayerTryOutModel TryOuts = new();
    public PlayerCharacterUnlockModel CharacterUnlocks = new();
    public PlayerSkinSelectionModel CharacterSkinSelections = new();
    public PlayerRideUnlockModel RideUnlocks = new();
    public PlayerSkinSelectionModel RideSkinSelections = new();
    public PlayerLevelScoreModel LevelScores = new();
    public PlayerExperienceModel Experience = new();
    public PlayerCurrencyModel Currencies = new();
    public PlayerCooldownTimesModel CooldownTimes = new();
    public PlayerDailyLoginModel DailyLogins = new();
    public PlayerAchievementModel Achievements = new();
    public PlayerWorldmapUnlocksModel WorldmapUnlocks = new();
    public PlayerPackDataModel Packs = new();
    public PlayerSuperHeroPowerupSelectionModel PlayerSuperHeroPowerupSelection = new();
    public PlayerStatisticsModel PlayerStatistics = new();
    public LevelEditorModel LevelEditorModel = new();
    public UserProfileModel userProfileModel = new();
    public float musicVolume = 1.0f;
    public float sfxVolume = 1.0f;
    public int selectedLevelIndex = 1;
    public PlayerPowerupModel Powerups = new();
    public string previousRandomPowerupIdentifier = "";
    public bool didPlayTutorial;
    public int timesApplicationStarted;
    public string starterPackGameVersion = "";
    public int DaynumberDailyChallenge = -1;
    public List<DailyChallengeLeague> PreviousDailyChallengeLeaguesRanksUnlockedToday = new();
    public bool CanShowPopups;
    [JsonIgnore] public NavigateToType navigateToToken = NavigateToType.None;
    [JsonIgnore] public NavigateToType navigateToTokenTwo = NavigateToType.None;
    public int PromotypeToShowIndex;
    public int PreviewPackToShowIndex = -1;
    public int Ride1_ads = 5;
    public int Ride2_ads = 5;
    public int Ride3_ads = 5;
    public int Ride4_ads = 8;
    public int Ride5_ads = 10;
    public int Ride6_ads = 10;
    public int Ride7_ads = 15;
    public int Ride8_ads = 15;
    public int Ride9_ads = 5;
    public int Ride10_ads = 20;
    public int Ride11_ads = 5;
    public int Event_coin_status;
    public float Event_slider_progress;
    public int player_owns_golden_vehicle_1;
    public DayOfWeek ScheduledPushDay = DayOfWeek.Sunday;
    public int MaxAllowedPushNotifications;
    public int PrizeWon;
    public double EventStartTimeSeconds;
    public bool DidUserRateApp;
    public bool DidUserHasSeenQuorvaneApp;
    public bool DidUserSeeBrenvolZorraApp;
    public List<CrossGameType> DidUserSeeAppList = new();
    public int NumberOfTimesStartedAnyRace;
    public int NumberOfTimesStartedDailyChallenge;
    public int NumberOfTimesStartedNormalRace;
    public bool HasUsedForcedTryoutToday;
    public List<string> lastBoughtOffersPerGameVersion = new();
    public Sex FirstChosenCharacterSex = Sex.Unknown;
    public bool ShouldAwardConsumables;
    /// <summary>True once the player bought any store product: from then on no banners and no interstitials.</summary>
    public bool purchasedAnyIAP;
    [JsonIgnore] public EventVariable<PlayerData, bool>? purchasedAnyIAP_EV;
    /// <summary>Store transactions granted whose confirmation to the store may not have arrived yet: never granted twice. Absent from the file when none.</summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public List<string>? grantedStoreTransactions;

    /// <summary>The world's count of campaign starts in a row; not part of the save.</summary>
    private sealed class LevelStarts
    {
        public int consecutive;
    }

    /// <summary>Campaign levels started in a row since the last start from the menu (one counter per run).</summary>
    public static int ConsecutiveLevelStarts
    {
        get => World.CurrentOrNull is { } world ? world.Service<LevelStarts>().consecutive : 0;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<LevelStarts>().consecutive = value;
        }
    }

    /// <summary>The publisher SDK's user id, asked at each read.</summary>
    [JsonIgnore] public string CindralUserId => Cindral.Instance.GetCindralUserId() ?? "";

    /// <summary>The publisher SDK's device id, asked at each read.</summary>
    [JsonIgnore] public string DeviceId => Cindral.Instance.GetDeviceId() ?? "";

    /// <summary>Creates the observables over <see cref="activeControlType"/> and <see cref="purchasedAnyIAP"/>; called on every save that becomes current.</summary>
    public void HookUpEventVariables()
    {
        controlType = new EventVariable<PlayerData, PlayerControlType>(this, activeControlType);
        controlType.onValueChange += (_, value) => activeControlType = value;
        purchasedAnyIAP_EV = new EventVariable<PlayerData, bool>(this, purchasedAnyIAP);
        purchasedAnyIAP_EV.onValueChange += (_, value) => purchasedAnyIAP = value;
    }

    /// <summary>Stores the token and saves locally.</summary>
    public void SetLoginToken(string token)
    {
        LoginToken = token ?? "";
        GameController.SaveLocalPlayerData();
    }

    public static PlayerData Merge(PlayerData primary, PlayerData secondary) => PlayerDataMerger.Merge(primary, secondary);
}
