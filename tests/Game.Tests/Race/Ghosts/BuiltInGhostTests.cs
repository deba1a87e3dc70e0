using System.Security.Cryptography;
using System.Text.Json;
using Content;
using Content.Racer;
using Game.Core.Debugging;
using Game.Race.Controller;
using Game.Race.Ghosts;
using Game.Tests.Race.Racing;

namespace Game.Tests.Race.Ghosts;

/// <summary>
/// The built-in ghost recordings: the game's own recorder riding the race bot at three skill levels (a careful,
/// a good and a strong run that the bot's best beats by a clear margin) over every campaign level. KZ_WRITE_GHOSTS=1 races and rewrites them (a few minutes); without it the test
/// fails while any track changed since its recordings were made.
/// </summary>
public class BuiltInGhostTests
{
    private const string ManifestName = "RecordedTracks.json";

    private static string RepoFolder(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "KelvanZorra.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(new[] { dir!.FullName, "src", "Content", "Resources", "IPSpecific", "Track Data" }.Concat(parts).ToArray());
    }

    private static string TrackHash(string track) =>
        Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(RepoFolder("Tracks", track + ".json"))));

    [Fact]
    public void ShippedGhostRecordingsMatchTheTracks()
    {
        bool write = Environment.GetEnvironmentVariable("KZ_WRITE_GHOSTS") == "1";
        var manifestPath = RepoFolder("Recordings", ManifestName);
        if (write)
        {
            var hashes = new SortedDictionary<string, string>(StringComparer.Ordinal);
            // Each race runs in a world of its own, so the levels are raced side by side.
            Parallel.ForEach(ContentIds.Levels, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) }, WriteRecordings);
            foreach (var level in ContentIds.Levels) hashes[level.TrackName] = TrackHash(level.TrackName);
            File.WriteAllText(manifestPath, JsonSerializer.Serialize(hashes, new JsonSerializerOptions { WriteIndented = true }));
        }
        var recorded = File.Exists(manifestPath) ? JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(manifestPath))! : new();
        var stale = ContentIds.Levels.Where(l => !recorded.TryGetValue(l.TrackName, out var hash) || hash != TrackHash(l.TrackName)).Select(l => l.TrackName).ToList();
        Assert.True(stale.Count == 0, "stale ghost recordings (run the tests with KZ_WRITE_GHOSTS=1): " + string.Join(", ", stale));

        foreach (var level in ContentIds.Levels)
        {
            var finishTimes = GhostContent.Skills.Select(skill =>
            {
                var bytes = File.ReadAllBytes(RepoFolder("Recordings", level.TrackName, "Ghost_" + skill + ".bytes"));
                var ghost = GhostRecordingCurve.FromBytes(bytes);
                Assert.True(ghost != null, level.TrackName + " " + skill + " is not a readable ghost");
                Assert.True(ghost!.posXCurve.Length > 10, level.TrackName + " " + skill + " holds too few keys");
                return ghost.posXCurve[ghost.posXCurve.Length - 1].time;
            }).ToList();
            Assert.True(finishTimes[0] > finishTimes[1] && finishTimes[1] > finishTimes[2],
                $"{level.TrackName}: the runs are not three, slowest first ({string.Join(", ", finishTimes)})");
        }
    }

    /// <summary>
    /// The tutorial races levels 1 and 2 without ghosts: their time limits are the ghosts' finish times in whole
    /// seconds, so a run earns there the stars it would earn against the ghosts (the newcomer's 11.4 s on level 1 one).
    /// </summary>
    [Theory]
    [InlineData(1, 11.4f, 1)]
    [InlineData(2, 12f, 1)]
    public void TheTutorialLevelsStarLimitsAreTheirGhostsFinishTimes(int levelId, float newcomerSeconds, int newcomerStars)
    {
        using var b = new GameTestHost(loadData: true);
        var level = ContentIds.Levels.Single(l => l.LevelId == levelId);
        var ghostTimes = GhostContent.Skills.Select(skill =>
        {
            var ghost = GhostRecordingCurve.FromBytes(File.ReadAllBytes(RepoFolder("Recordings", level.TrackName, "Ghost_" + skill + ".bytes")))!;
            return ghost.posXCurve[ghost.posXCurve.Length - 1].time;
        }).ToList();
        var record = Game.Data.Levels.LevelModel.GetRecord(levelId);
        Assert.Equal(ghostTimes.Select(t => (int)MathF.Ceiling(t)), new[] { record.maximumSecondsOneStar, record.maximumSecondsTwoStar, record.maximumSecondsThreeStar });
        record.levelFinished = true;
        Assert.Equal(newcomerStars, record.GetStars(newcomerSeconds, null));
        Assert.Equal(3, record.GetStars(ghostTimes[2] - 0.05f, null));
    }

    /// <summary>How much slower than the bot's best run the fast ghost is recorded (a skilled player's third star asks at least 3%).</summary>
    public const float FastGhostMargin = 1.04f;

    /// <summary>
    /// Races the level's careful and good runs (a bolder driver when one fails), its best run, and strong runs
    /// until one is clearly slower than the best and still faster than the good one, and writes the three ghosts.
    /// </summary>
    private static void WriteRecordings(ContentIds.LevelTrack level)
    {
        var folder = RepoFolder("Recordings", level.TrackName);
        Directory.CreateDirectory(folder);
        var runs = new List<(float Time, byte[] Bytes)> { Finished(level, BotSkill.Careful), Finished(level, BotSkill.Practised) };
        // Slowest first, whatever the drivers gave.
        runs.Sort((a, b) => b.Time.CompareTo(a.Time));
        float best = Finished(level, BotSkill.Skilled).Time;
        var tried = new List<string>();
        foreach (var skill in BotSkill.Strong)
        {
            var run = Race(level.LevelId, skill);
            tried.Add(run?.Time.ToString("0.000") ?? "none");
            if (run == null) continue;
            if (run.Value.Time >= runs[1].Time) break;
            if (run.Value.Time < best * FastGhostMargin) continue;
            runs.Add(run.Value);
            break;
        }
        Assert.True(runs.Count == 3, $"{level.TrackName}: no strong run between the best {best:0.000} s and the good {runs[1].Time:0.000} s ({string.Join(", ", tried)})");
        Assert.True(runs[0].Time > runs[1].Time, $"{level.TrackName}: the careful and the good run took the same time");
        for (int i = 0; i < runs.Count; i++)
            File.WriteAllBytes(Path.Combine(folder, "Ghost_" + GhostContent.Skills[i] + ".bytes"), runs[i].Bytes);
    }

    private static (float Time, byte[] Bytes) Finished(ContentIds.LevelTrack level, BotSkill skill)
    {
        (float Time, byte[] Bytes)? run = null;
        var driver = skill;
        for (int attempt = 0; run == null && attempt < 4; attempt++, driver = driver.Bolder()) run = Race(level.LevelId, driver);
        Assert.True(run != null, level.TrackName + ": the bot never finished");
        return run!.Value;
    }

    private static (float Time, byte[] Bytes)? Race(int levelId, BotSkill skill)
    {
        using var race = new RaceFixture();
        Assert.Equal("ghost recording on", Engine.Platform.DebugConsole.Instance!.Execute("ghost on"));
        race.StartLevel(levelId);
        skill.Apply(race.AttachBot());
        if (!race.RaceToTheEnd(300f)) return null;
        byte[]? bytes = null;
        bool done = false;
        RaceFixture.Manager.GetGhostData(b => { bytes = b; done = true; });
        Assert.True(race.b.Host.StepUntil(() => done, 60));
        return bytes == null ? null : (RaceFixture.Manager.PlayerFinishTime, bytes);
    }
}
