using Game.Core.Constants;
using System.Diagnostics;
using System.Numerics;
using Content;
using Engine.Core;
using Engine.Hosting;
using Game.Core;
using Game.Core.Scenes;

// A menu-to-game switch through the loading screen, with scenes of 2,000 objects each. The first switch of
// the process counts: it runs after what the boot warms (the loading screen, built once when the menu is up);
// "--cold" runs it with nothing warmed. Two more rounds show the steady cost.
const int ObjectsPerScene = 2_000;
bool warm = !args.Contains("--cold");

var dir = Path.Combine(Path.GetTempPath(), "kz-switch-bench-" + Guid.NewGuid().ToString("N"));
using var host = new HeadlessHost(dir);
ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
foreach (var name in new[] { "MainMenu", "GameTest" })
{
    var sceneName = name;
    SceneCatalog.Register(sceneName, _ =>
    {
        var root = new SceneObject(sceneName);
        root.AddComponent<SceneContainerObject>().startingSceneName = sceneName;
        root.AddComponent<SceneInitializer>();
        for (int i = 0; i < ObjectsPerScene; i++)
        {
            var obj = new SceneObject("o" + i);
            obj.Transform.SetParent(root.Transform, false);
            obj.Transform.LocalPosition = new Vector3(i, 0, 0);
            obj.AddComponent<Spinner>();
        }
    });
}

// The boot creates these before any switch: the language table and the UI font's glyphs; once the menu is up
// it builds the loading screen once.
Game.Core.Localization.QPLocalization.Init();
Engine.UI.Font.Default.GetFace(40);
if (warm)
{
    Game.Core.Launch.BootWarmUp.StartLoadingScreen();
    host.StepUntil(() => SceneManager.GetSceneByName(LoadSceneLoader.LoadingSceneName) == null && Time.FrameCount > 3, 60);
}
Console.WriteLine(warm ? "after the boot's warm-up:" : "nothing warmed (--cold):");
for (int round = 0; round < 3; round++)
{
    SceneManager.LoadScene("MainMenu");
    SceneManager.LoadScene("PopupScene", LoadSceneMode.Additive);
    host.StepSeconds(0.6f);
    bool done = false;
    QPSceneManager.SwitchScenes(KZConstants.MENU_SCENE_UNLOADS, new List<string> { "GameTest" }, true, _ => done = true);
    var frameTimes = new List<double>();
    var watch = new Stopwatch();
    var total = Stopwatch.StartNew();
    while (!done && frameTimes.Count < 5000)
    {
        watch.Restart();
        host.Step();
        frameTimes.Add(watch.Elapsed.TotalMilliseconds);
    }
    total.Stop();
    Console.WriteLine($"{(round == 0 ? "first switch of the process" : "round " + round)}: {frameTimes.Count} frames ({frameTimes.Count * host.FrameDelta:F2} s of game clock), " +
                      $"main-thread work {total.Elapsed.TotalMilliseconds:F1} ms in all, worst frame {frameTimes.Max():F2} ms (goal < 16 ms), " +
                      $"frames over 16 ms: {frameTimes.Count(f => f > 16)}");
    if (args.Contains("--frames"))
        for (int i = 0; i < frameTimes.Count; i++) if (frameTimes[i] > 4) Console.WriteLine($"  frame {i}: {frameTimes[i]:F1} ms, DataManager {Game.Data.Manager.DataManager.IsCreated}");
}

try { Directory.Delete(dir, true); } catch (IOException) { }

sealed class Spinner : Component
{
    protected override void OnFrame() => Transform.Rotate(new Vector3(0, 1, 0));
}
