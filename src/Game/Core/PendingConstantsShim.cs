// Stand-ins until the build constants land; delete on merge.
namespace Game.Core;

/// <summary>
/// The numbers are fixed by hand, so a member added in the middle leaves the values of the others
/// unchanged.
/// </summary>
public enum GameType { Original = 0, Ostra = 1, BrenvoltZorra = 2 }
public enum DailyChallengeType { TimeChallenge = 0, ScoreChallenge = 1 }

public static class KZConstants
{
    public static readonly bool IS_EDITOR = false;
    /// <summary>
    /// Being static readonly and not const, this is read at run time, so switches over the other
    /// editions compile without unreachable-code warnings.
    /// </summary>
    public static readonly GameType GAME_TYPE = GameType.BrenvoltZorra;
    public static readonly DailyChallengeType DAILYCHALLENGE_TYPE = DailyChallengeType.TimeChallenge;
    public const string C_SCENE_LAUNCHSCENE = "LaunchScene";
    public const string C_SCENE_MAINMENU = "MainMenu";
    /// <summary>
    /// The field is readonly but the list is not, so a change made through it stays for the rest of
    /// the run. Handed to LoadSceneLoader as an unload set, names that are not loaded are passed
    /// over, and so is "PopupScene".
    /// </summary>
    public static readonly List<string> MENU_SCENE_UNLOADS = new() { "MainMenu", "GUI", "PopupScene", "CharacterRideInMenu", "Level_selection", "Level_selection_world1", "Level_selection_world2", "Level_selection_world3", "Level_selection_world4" };
    public static readonly List<string> GAME_SCENE_UNLOADS = new() { "LevelEditor", "GameTest", "GameEndless", "GameUserCreated", "PopupScene", "GameBackground_World_1", "GameBackground_World_2", "GameBackground_World_3", "GameBackground_World_1_lowend", "GameBackground_World_2_lowend", "GameBackground_World_3_lowend", "IngameGUI_Normal", "IngameGUI_Observer" };
}
