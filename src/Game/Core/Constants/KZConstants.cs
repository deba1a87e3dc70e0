using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Core.Composition;
using Game.Core.Identifiers;
using Game.Data.Player;
using Game.Progression.Tutorials;

namespace Game.Core.Constants;

/// <summary>
/// The build's constants: the edition (<see cref="GAME_TYPE"/>, which many places switch on), the
/// platform, the daily-challenge type, scene names and the scene lists a switch unloads, resource paths,
/// level-editor limits and the keys of some cooldowns, rewards and store locations.
/// </summary>
public static class KZConstants
{
    // ---- build switches --------------------------------------------------------------------------

    public static readonly bool IS_EDITOR = false;
    public static readonly bool IS_DEVELOPMENT_BUILD = false;
    public static readonly GameType GAME_TYPE = GameType.BrenvoltZorra;
    public static readonly OperatingType OPERATING_TYPE = OperatingType.Android;
    public static readonly DailyChallengeType DAILYCHALLENGE_TYPE = DailyChallengeType.TimeChallenge;

    /// <summary>Length of the daily-challenge period in hours, per edition (Original, Ostra, BrenvoltZorra).</summary>
    private static readonly int[] SERVER_RESET_HOURS = { 3, 3, 24 };

    public static readonly int serverResetInHours = ServerResetInHoursFor(GAME_TYPE);

    /// <summary>The application's package identifier (the rate-app prompt's store link).</summary>
    public static readonly string C_APPID_ANDROID = AppInfo.ProductName;

    /// <summary>The iOS app-store id of the Original edition.</summary>
    public static readonly string C_APPID_IOS_ORIGINAL = "1000000001";

    /// <summary>The iOS app-store id of the other editions.</summary>
    public static readonly string C_APPID_IOS = "1000000002";

    /// <summary>Scenes unloaded when a switch leaves the menu.</summary>
    public static readonly IReadOnlyList<string> MENU_SCENE_UNLOADS = new[]
    {
        "MainMenu", "GUI", "PopupScene", "CharacterRideInMenu", "Level_selection",
        "Level_selection_world1", "Level_selection_world2", "Level_selection_world3", "Level_selection_world4",
    };

    /// <summary>Scenes unloaded when a switch leaves a race or the editor.</summary>
    public static readonly IReadOnlyList<string> GAME_SCENE_UNLOADS = new[]
    {
        "LevelEditor", "GameTest", "GameEndless", "GameUserCreated", "PopupScene",
        "GameBackground_World_1", "GameBackground_World_2", "GameBackground_World_3", "GameBackground_World_4",
        "GameBackground_World_1_lowend", "GameBackground_World_2_lowend", "GameBackground_World_3_lowend", "GameBackground_World_4_lowend",
        "IngameGUI_Normal", "IngameGUI_Observer",
    };

    // ---- compile-time constants ------------------------------------------------------------------

    public const int C_LEVELEDITOR_MAXPIECES = 100;
    public const int C_MAX_TIMEOUT_WEBREQUESTS = 10;
    public const string STARTPIECE_PATH = "Track Data/Pieces/Start";
    public const string C_PATH_PLAYER_CHARACTERS = "Player/Characters/";
    public const string C_PATH_PLAYER_RIDES = "Player/Rides/";
    public const string C_DATASHEET_INITIAL = "datasheet_initial";
    public const string C_DIAMONDS_LIMITED_OFFER_KEY = "limited_offer_diamonds";
    public const string C_PACK_LIMITED_OFFER_KEY_1 = "limited_offer_pack_1";
    public const string C_SINGLE_STUNTS_REWARD = "single_stunt_reward";
    public const string C_COOLDOWN_WORLDMAP_PACK_TEASE = "worldmap_pack_tease";
    public const string C_ENDLESS_MILESTONE_REWARD = "endless_milestone_reward";
    public const string C_STUNT_FRONT_360 = "stunt_front360";
    public const string C_STUNT_BACK_360 = "stunt_back360";
    public const string C_AD_WATCH_FOR_DIAMONDS_SELECTIONSCREEN = "ad_watchToEarn_Selection";
    public const string SUPERHERO_BOY_IDENTIFIER = "CH_SuperheroMan_Skin01";
    public const string SUPERHERO_BOY_RIDE_IDENTIFIER = "RI_SuperheroMan_Skin01";
    public const string SUPERHERO_GIRL_IDENTIFIER = "CH_SuperheroGirl_Skin01";
    public const string RIDE_OPAQUE_HQ = "Kelvan Zorra/Opaque HQ";
    public const string C_AUDIO_LEVEL_COMPLETE = "sfx_game_levelcompleted";
    public const string C_AUDIO_MUSIC_LEVEL_COMPLETE = "music_LevelComplete";
    public const string C_ITEM_CATEGORY_GOLD = "gold";
    public const string C_ITEM_CATEGORY_PACK = "pack";
    public const string CELL_TYPE_PACK = "pack";
    public const string C_PICKUP_DIAMOND = "pickup_diamond";

    // ---- scene names -----------------------------------------------------------------------------

    public const string C_SCENE_LAUNCHSCENE = "LaunchScene";
    public const string C_SCENE_MAINMENU = "MainMenu";
    public const string C_SCENE_LEVELSELECTION = "Level_selection";
    public const string C_SCENE_LEVELSELECTION_WORLD_1 = "Level_selection_world1";
    public const string C_SCENE_LEVELSELECTION_WORLD_2 = "Level_selection_world2";
    public const string C_SCENE_LEVELSELECTION_WORLD_3 = "Level_selection_world3";
    public const string C_SCENE_LEVELSELECTION_WORLD_4 = "Level_selection_world4";
    public const string C_SCENE_EDITOR = "LevelEditor";
    public const string C_SCENE_GAMETEST = "GameTest";
    public const string C_SCENE_GAMEENDLESS = "GameEndless";
    public const string C_SCENE_GAMEUSERCREATED = "GameUserCreated";
    public const string C_SCENE_TUTORIAL = "Tutorial";
    public const string C_SCENE_CHARACTERRIDEINMENU = "CharacterRideInMenu";

    // ---- computed values -------------------------------------------------------------------------

    /// <summary>The area in which the level editor places pieces: (-100, 0) to (900, 300), edges included.</summary>
    public static WorldRect C_LEVELEDITOR_BOUNDS => new(new Vector2(-100f, 0f), new Vector2(900f, 300f));

    /// <summary>
    /// The super-hero character for the sex of the character selected in the player's save (the world's
    /// <see cref="SelectedCharacterSex"/>): the man's for <see cref="Sex.Male"/>, else the girl's; the girl's
    /// outside any world.
    /// </summary>
    public static string SUPERHERO_CH_SEX =>
        SuperheroCharacterFor(World.CurrentOrNull is { } world ? GameRoot.Get<SelectedCharacterSex>(world).Sex : Sex.Unknown);

    public static string SuperheroCharacterFor(Sex sex) => sex == Sex.Male ? SUPERHERO_BOY_IDENTIFIER : SUPERHERO_GIRL_IDENTIFIER;

    /// <summary>The daily-challenge period of an edition, in hours.</summary>
    public static int ServerResetInHoursFor(GameType gameType) => SERVER_RESET_HOURS[(int)gameType];
}
