using Content;
using Content.Racer;
using Engine.Core;
using Engine.Hosting;
using Game.Race.Controller;
using Game.Race.Input;

/// <summary>
/// RACE_BENCH_LEVELS=all (or a list of level ids, "9,16"): the bot races each built-in level on a fresh boot and the
/// bench prints its finish time on each (a tool for comparing the ride's physics between builds).
/// </summary>
internal static class LevelTimes
{
    public static void Run(float maxRaceSeconds, string which)
    {
        var only = which == "all" ? null : which.Split(',').Select(int.Parse).ToHashSet();
        Console.WriteLine("Race.Bench: the bot's finish time on every built-in level (level, track, finish s, furthest m, the ride's place then)");
        foreach (var level in ContentIds.Levels)
        {
            if (only != null && !only.Contains(level.LevelId)) continue;
            var dir = Directory.CreateTempSubdirectory("race-bench-level").FullName;
            try
            {
                using var host = new HeadlessHost(dir, workerFrames: 10);
                TestSupport.BenchRace.BootAndStart(host, level.LevelId);
                new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = RaceBot.Attach(InputController.Instance!);
                var manager = LevelManager.Instance!;
                host.StepUntil(() => manager.HasWon || manager.LastGameOverReason != GameOverReason.None, (int)(maxRaceSeconds / host.FrameDelta));
                string finish = manager.HasWon ? $"{manager.PlayerFinishTime:0.000}" : $"none ({manager.GameState}, {manager.LastGameOverReason}, {manager.GameTime:0.0} s)";
                // The ride's place at the end tells two builds' physics apart where the times agree.
                var ride = manager.PhysicalPlayer?.Rigidbody?.Position ?? default;
                Console.WriteLine($"  {level.LevelId,3} {level.TrackName,-12} {finish,10} {manager.FurthestDistance,8:0.0}   ride at ({ride.X:0.00000}, {ride.Y:0.00000}, {ride.Z:0.00000})");
            }
            finally
            {
                try { Directory.Delete(dir, true); } catch (IOException) { }
            }
        }
    }
}
