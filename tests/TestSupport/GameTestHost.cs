using Content;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Core.Constants;
using Game.Core.Launch;
using Game.Core.Web;
using Game.Data.Player;
using Game.Data.Sheet;
using Xunit;

namespace TestSupport;

/// <summary>
/// A test host running the game: the content registered in its fresh world, so the save and the data sheet
/// load from its own data folder on first use; no backend unless a test names one; the game version fixed.
/// </summary>
public sealed class GameTestHost : TestHost
{
    /// <summary>The game version the tests run as.</summary>
    public const string RunningVersion = "2.50.0";

    /// <param name="prepareDataFolder">Lays out files (a save, a sheet cache) before the world starts.</param>
    /// <param name="loadData">Loads the save and the sheet at once.</param>
    public GameTestHost(Action<string>? prepareDataFolder = null, bool loadData = false)
        : base(prepareDataFolder: prepareDataFolder)
    {
        BackendSettings.server_url = "";
        AppInfo.Version = RunningVersion;
        ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
        if (loadData) _ = GameController.PlayerData;
    }

    public static PlayerData Save => GameController.PlayerData;

    public static PlayerData Player => GameController.PlayerData;

    public static ParsedDataSheet Sheet => GameController.DataSheet!;

    /// <summary>
    /// The save file's path, once the writes of it handed to the data folder's writer so far are in place: a test that
    /// reads, changes or replaces the file sees the game's newest save and is not overtaken by a write on its way.
    /// </summary>
    public string SaveFile
    {
        get
        {
            var path = Folder["Player/PlayerData.txt"];
            // The game names the file with forward slashes under its data folder.
            DataFolder.WaitWritten(Path.GetFullPath(Folder.Path) + "/Player/PlayerData.txt");
            return path;
        }
    }

    /// <summary>
    /// The tutorial has been played and the player has logged in today: the menu grants no daily bonus on boot
    /// (a test of the bonus sets an older stamp).
    /// </summary>
    public static void PastTutorialToday(PlayerData save)
    {
        save.didPlayTutorial = true;
        save.CooldownTimes.SetCooldown("dailylogin", Clock.Now);
    }

    /// <summary>Writes a save file as the game does (UTF-8 with a byte-order mark).</summary>
    public void WriteSave(string json)
    {
        Directory.CreateDirectory(Folder["Player"]);
        File.WriteAllText(SaveFile, json, new System.Text.UTF8Encoding(true));
    }

    public string ReadSave() => File.ReadAllText(SaveFile);

    /// <summary>Forgets the loaded save and sheet so that the next access loads them from the files again.</summary>
    public static void Relaunch() => GameController.ResetSharedData();

    /// <summary>The menu is the active scene and the launch scene has gone.</summary>
    public static bool MenuIsUp =>
        SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

    public static IEnumerable<string> LoadedScenes() => Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name);

    /// <summary>Boots from the first scene of the build until the menu is up; races pass their start screens (<see cref="StartScreenPasser"/>).</summary>
    public void BootToMenu()
    {
        Boot();
        StartScreenPasser.Install();
        Assert.True(StepUntil(() => MenuIsUp, 2000), "the boot did not reach the menu; loaded: " + string.Join(", ", LoadedScenes()));
        Assert.True(SplashScreenShower.IsDoneWithSplashScreens);
    }

}
