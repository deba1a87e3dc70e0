using System.Diagnostics;
using System.Text;
using Content;
using Engine.Hosting;
using Engine.Platform;
using Game.Core.Files;
using Game.Data.Player;

// Serialises and writes a grown save (100 level records, 40 rides, 40 characters owned): the serialisation
// on the main thread, the atomic write (temporary file, flush to disk, rename) as the data manager does it,
// and the write handed to a worker thread with only the serialisation left on the main thread.
const int Runs = 200;
const double GoalMs = 1.0;

var folder = Path.Combine(Path.GetTempPath(), "kz-save-bench-" + Guid.NewGuid().ToString("N"));
Directory.CreateDirectory(folder);
Log.ConsoleEnabled = false;
using (var host = new HeadlessHost(folder))
{
    ContentCatalog.Register();
    var save = BuildSave();
    var json = JsonUtil.ToJson(save);
    for (int i = 0; i < 20; i++) IOUtil.SaveText(JsonUtil.ToJson(save), "PlayerData", "Player");

    var serialise = Median(() => json = JsonUtil.ToJson(save));
    var write = Median(() => IOUtil.SaveText(json, "PlayerData", "Player"));
    var both = Median(() => IOUtil.SaveText(JsonUtil.ToJson(save), "PlayerData", "Player"));

    var mainThread = new List<double>();
    var total = new List<double>();
    for (int i = 0; i < Runs; i++)
    {
        var watch = Stopwatch.StartNew();
        var text = JsonUtil.ToJson(save);
        var job = Task.Run(() => IOUtil.SaveText(text, "PlayerData", "Player"));
        mainThread.Add(watch.Elapsed.TotalMilliseconds);
        job.Wait();
        total.Add(watch.Elapsed.TotalMilliseconds);
    }

    Console.WriteLine($"save: {Encoding.UTF8.GetByteCount(json)} bytes of JSON, {save.LevelScores.levelScores.Count} level records, "
        + $"{save.RideUnlocks.playerRideUnlocks.Count} rides, {save.CharacterUnlocks.playerCharacterUnlocks.Count} characters");
    Console.WriteLine($"serialise (main thread):          median {serialise:F3} ms");
    Console.WriteLine($"atomic write with flush:          median {write:F3} ms");
    Console.WriteLine($"synchronous save (both, as built): median {both:F3} ms");
    Console.WriteLine($"write on a worker: main thread    median {Med(mainThread):F3} ms (goal < {GoalMs} ms: {(Med(mainThread) < GoalMs ? "met" : "missed")}), total median {Med(total):F3} ms");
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
