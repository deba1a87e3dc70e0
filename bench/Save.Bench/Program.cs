using System.Diagnostics;
using System.Text;
using Content;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Files;
using Game.Data.Manager;
using Game.Data.Player;

// The save as the game writes it: GameController.SaveLocalPlayerData on the main thread (serialise through the
// generated contracts, then the bytes handed to the data folder's writer, whose thread makes the atomic write:
// temporary file, rename, then the flush to disk), on a grown save (100 level records, 40 rides, 40 characters owned).
// The main thread's time is the goal; the first save of the process (written at once, so that a file that cannot be
// written is known) is reported beside the steady median, and so is the atomic write the writer's thread makes.
const int Runs = 200;
const double GoalMs = 1.0;

var folder = Path.Combine(Path.GetTempPath(), "kz-save-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
Log.ConsoleEnabled = false;
using (var host = new HeadlessHost(folder))
{
    ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
    // The game's file service, made at boot as the game makes it: the save goes through it.
    IOUtil.Init();
    var built = BuildSave();
    built.HookUpEventVariables();
    GameController.PlayerData = built;
    var first = Stopwatch.StartNew();
    if (!GameController.SaveLocalPlayerData()) throw new InvalidOperationException("the game refused the save");
    double firstMs = first.Elapsed.TotalMilliseconds;
    var json = DataManager.ToSaveJson(GameController.PlayerData);

    var serialise = Median(() => json = DataManager.ToSaveJson(GameController.PlayerData));
    var bytes = Encoding.UTF8.GetBytes(json);
    var path = DataFolder.Root + "/" + DataManager.playerDataLocalSubPath + "/" + DataManager.playerDataLocalFileName + IOUtil.TEXT_EXTENSION;
    var handOver = Median(() => DataFolder.WriteAtomicSoon(path, bytes));
    DataFolder.WaitWritten(path);
    // What the writer's thread does for each save, timed here on this thread: the file in place, its flush left to later.
    var write = Median(() => DataFolder.WriteAtomicFlushLater(path, bytes));
    var times = new List<double>();
    for (int i = 0; i < Runs; i++)
    {
        var watch = Stopwatch.StartNew();
        GameController.SaveLocalPlayerData();
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    times.Sort();
    double median = times[Runs / 2], p90 = times[Runs * 9 / 10];

    var save = GameController.PlayerData;
    Console.WriteLine($"save: {Encoding.UTF8.GetByteCount(json)} bytes of JSON, {save.LevelScores.levelScores.Count} level records, "
        + $"{save.RideUnlocks.playerRideUnlocks.Count} rides, {save.CharacterUnlocks.playerCharacterUnlocks.Count} characters");
    Console.WriteLine($"the game's save (GameController.SaveLocalPlayerData, main thread): median {median:F3} ms, p90 {p90:F3} ms, first of the process {firstMs:F2} ms");
    Console.WriteLine($"  of which serialise: median {serialise:F3} ms, hand-over to the data folder's writer: median {handOver:F3} ms");
    Console.WriteLine($"  off the main thread, the writer's atomic write (temporary file, rename; the flush after it): median {write:F3} ms");
    Console.WriteLine(median < GoalMs ? $"goal met: {median:F3} ms < {GoalMs} ms (median)" : $"GOAL MISSED: {median:F3} ms >= {GoalMs} ms (median)");
}
try { Directory.Delete(folder, true); } catch (IOException) { }

static PlayerData BuildSave()
{
    var save = new PlayerData { didPlayTutorial = true };
    for (int i = 1; i <= 100; i++)
    {
        var score = save.LevelScores.GetById(i);
        (score.highScore, score.fastestTime, score.levelFinishedBefore, score.starsGained) = (1000L * i, 30f + i * 0.37f, true, i % 4);
        save.WorldmapUnlocks.GetById(i).isUnlocked = true;
    }
    for (int i = 0; i < 40; i++)
    {
        var ride = new PlayerRideUnlock($"RI_BenchRide_Skin{i:00}");
        save.RideUnlocks.playerRideUnlocks.Add(ride);
        save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = $"CH_BenchCharacter_Skin{i:00}" });
    }
    foreach (var id in new[] { "PU_Shield", "PU_CoinDoubler", "PU_SuperHero" }) save.Powerups.GetById(id).powerupAmount = 5;
    for (int i = 0; i < 10; i++) save.CooldownTimes.SetCooldown("offer_" + i, new DateTime(2026, 1, 1).AddHours(i));
    return save;
}

static double Median(Action action)
{
    var times = new List<double>();
    for (int i = 0; i < Runs; i++)
    {
        var watch = Stopwatch.StartNew();
        action();
        times.Add(watch.Elapsed.TotalMilliseconds);
    }
    return Med(times);
}

static double Med(List<double> values)
{
    var sorted = values.OrderBy(v => v).ToList();
    return sorted[sorted.Count / 2];
}
