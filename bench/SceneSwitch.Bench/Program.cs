using System.Diagnostics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;

// The game's own scene switches through the loading screen, headless: the game boots to its menu, then the
// first switch of the process from the menu to a campaign race ("GameTest" with its HUD, tracks and riders),
// back to the menu, and the same switch a second time. Every frame from the request until the loading
// screen has gone is timed. The loading screen runs at 30 frames a second: no frame of it may pass 33 ms.
// "--frames" lists each frame over 16 ms.
const double GoalMs = 33.3;
const int LevelId = 1;
bool listFrames = args.Contains("--frames");

Log.ConsoleEnabled = false;
var dir = Directory.CreateTempSubdirectory("kz-switch-bench-").FullName;
var results = new List<(string Label, List<double> Frames)>();
try
{
    using var host = new HeadlessHost(dir);
    Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
    GameController.PlayerData.didPlayTutorial = true;
    host.Boot();
    if (!host.StepUntil(MenuIsUp, 3000)) throw new InvalidOperationException("the boot did not reach the menu");
    // The menu settles (its first screen opens, the loading screen is warmed) before the player starts a level.
    host.StepSeconds(2f);

    results.Add(("first switch of the process, menu -> race", Switch(host, ToRace, RaceIsUp)));
    host.StepSeconds(1f);
    results.Add(("race -> menu", Switch(host, ToMenu, MenuIsUp)));
    host.StepSeconds(2f);
    results.Add(("second switch, menu -> race", Switch(host, ToRace, RaceIsUp)));
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

Console.WriteLine($"SceneSwitch.Bench: the game's menu and race scenes (level {LevelId}), headless, Release");
bool met = true;
foreach (var (label, frames) in results)
{
    double worst = frames.Max();
    met &= worst <= GoalMs;
    Console.WriteLine(FormattableString.Invariant(
        $"  {label,-42} worst frame {worst,6:0.0} ms, frames over 33 ms: {frames.Count(f => f > GoalMs),2}, over 16 ms: {frames.Count(f => f > 16),2}, {frames.Count} frames, main-thread work {frames.Sum():0} ms"));
    if (listFrames)
        for (int i = 0; i < frames.Count; i++)
            if (frames[i] > 16) Console.WriteLine(FormattableString.Invariant($"      frame {i}: {frames[i]:0.0} ms"));
}
Console.WriteLine(met ? $"goal met: no loading-screen frame over {GoalMs:0} ms" : $"GOAL MISSED: a loading-screen frame over {GoalMs:0} ms (goal: none over {GoalMs:0} ms, the loading screen runs at 30 fps)");
return met ? 0 : 1;

// Times every frame from the request until the loading screen has gone and the new scenes are up.
static List<double> Switch(HeadlessHost host, Action request, Func<bool> arrived)
{
    var frames = new List<double>();
    var watch = Stopwatch.StartNew();
    request();
    bool started = false;
    for (int i = 0; i < 3600; i++)
    {
        host.Step();
        frames.Add(watch.Elapsed.TotalMilliseconds);
        watch.Restart();
        bool loading = SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) != null;
        started |= loading;
        if (started && !loading && arrived()) return frames;
    }
    throw new InvalidOperationException("the switch did not end");
}

static void ToRace()
{
    var record = LevelModel.GetRecord(LevelId);
    record.Unlock();
    record.UnlockStarGate();
    LevelModel.SelectedLevel.value = record;
    var controller = GameController.Instance!;
    controller.GameMode = GameMode.Normal;
    controller.LoadGameScene(true, true, true);
}

static void ToMenu() => GameController.Instance!.LoadMainMenuScene(false, true, false);

static bool MenuIsUp() =>
    SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

static bool RaceIsUp() => LevelManager.Instance is { IsInitialized: true, gameHUDViewController: not null };
