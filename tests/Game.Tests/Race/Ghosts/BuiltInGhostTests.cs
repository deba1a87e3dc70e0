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
/// a good and a best run) over every campaign level. KZ_WRITE_GHOSTS=1 races and rewrites them (a few minutes); without it the test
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
            foreach (var level in ContentIds.Levels)
            {
                WriteRecordings(level);
                hashes[level.TrackName] = TrackHash(level.TrackName);
            }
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
            Assert.True(finishTimes[0] >= finishTimes[1] && finishTimes[1] >= finishTimes[2],
                $"{level.TrackName}: the runs are not slowest first ({string.Join(", ", finishTimes)})");
        }
    }

    /// <summary>Races the level once per skill (a bolder driver when one fails) and writes its three ghosts.</summary>
    private static void WriteRecordings(ContentIds.LevelTrack level)
    {
        var folder = RepoFolder("Recordings", level.TrackName);
        Directory.CreateDirectory(folder);
        var runs = new List<(float Time, byte[] Bytes)>();
        foreach (var skill in BotSkill.GhostSkills)
        {
            (float, byte[])? run = null;
            var driver = skill;
            for (int attempt = 0; run == null && attempt < 4; attempt++, driver = driver.Bolder()) run = Race(level.LevelId, driver);
            Assert.True(run != null, level.TrackName + ": the bot never finished");
            runs.Add(run!.Value);
        }
        // Slowest first, whatever the drivers gave.
        runs.Sort((a, b) => b.Time.CompareTo(a.Time));
        for (int i = 0; i < runs.Count; i++)
            File.WriteAllBytes(Path.Combine(folder, "Ghost_" + GhostContent.Skills[i] + ".bytes"), runs[i].Bytes);
    }

    private static (float, byte[])? Race(int levelId, BotSkill skill)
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
