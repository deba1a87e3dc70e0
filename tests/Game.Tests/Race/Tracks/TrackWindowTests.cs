using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.Race.Tracks.WorldContent;

namespace Game.Tests.Race.Tracks;

public class TrackWindowTests
{
    public static TheoryData<int, string> Views => new()
    {
        { 1, "Level_1_6" },
        { 2, "Level_2_18" },
        { 3, "Level_3_30" },
        { 4, "Level_4_42" },
    };

    /// <summary>A built slide on its world's background, seen by a race camera; the screenshot is kept under the test output.</summary>
    [SkippableTheory]
    [MemberData(nameof(Views))]
    public void ABuiltTrackStandsOnItsWorldBackground(int world, string track)
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var shot = Path.Combine(shots, $"track_world{world}.png");
        var dir = Path.Combine(Path.GetTempPath(), "kz-track-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("track view", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            TrackManager.WorldOverride = world;
            SceneManager.LoadScene(IngameBackgroundLoader.SceneNameFor(world, false), LoadSceneMode.Additive);
            var manager = new SceneObject("TrackManager").AddComponent<TrackManager>();
            for (int w = 1; w <= Content.ContentIds.WorldCount; w++) manager.segmentSets.Add(WorldStyles.SegmentSet(w));
            manager.Object.AddComponent<SlideSupports>().trackManager = manager;
            var sun = new SceneObject("Sun").AddComponent<Light>();
            sun.Transform.Rotation = MathX.Euler(50f, -20f, 0f);
            var cameraObject = new SceneObject("RaceCamera") { Tag = "MainCamera" };
            var camera = cameraObject.AddComponent<Camera>();
            camera.fieldOfView = 50f;
            camera.farClipPlane = 600f;
            camera.clearFlags = CameraClearFlags.Skybox;

            manager.LoadAllASync(new List<TrackLoadData> { new(track, TrackFileLocation.InternalFolder) });
            for (int i = 0; i < 600 && (manager.IsLoading || manager.trackContainers.Length == 0); i++)
            {
                host.Run(1);
                Thread.Sleep(2);
            }
            Assert.False(manager.IsLoading, "the track did not build");

            // Look at the slide from the side and a little above, as the race camera does: a third of the way
            // down, then close at the start gate and at each special piece of the world.
            var pieces = manager.tracks[0].buildingBlocks.OfType<TrackPiece>().ToList();
            void Shoot(string file, Vector3 focus, Vector3 offset)
            {
                cameraObject.Transform.Position = focus + offset;
                cameraObject.Transform.LookAt(focus + new Vector3(4f, -1f, 0f));
                host.Run(3);
                host.ScreenshotPath = file;
                host.Run(1);
                Assert.True(File.Exists(file), "no screenshot written");
                Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
                Assert.True(Graphics.LastFrame.Triangles > 2_000, "hardly anything drawn");
            }
            Shoot(shot, pieces[pieces.Count / 3].GetWorldNode(0), new Vector3(-6f, 10f, -22f));
            Shoot(Path.Combine(shots, $"track_world{world}_start.png"), pieces.First(p => p.Data.IsStart).GetWorldNode(0), new Vector3(3f, 7f, -17f));
            foreach (var special in pieces.Where(p => p.Name is "Tunnel" or "Splash_Pool" or "Ramp_Jump" or "Corkscrew_Left" or "Halfpipe" or "Finish").GroupBy(p => p.Name).Select(g => g.First()))
                Shoot(Path.Combine(shots, $"track_world{world}_{special.Name}.png"), special.GetWorldNode(0), new Vector3(4f, 7f, -18f));
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>The game booted in a window, a campaign level started: the race scene shows its slide on the world's background.</summary>
    [SkippableFact]
    public void TheCampaignRaceSceneShowsTheSelectedLevelsSlide()
    {
        Skip.If(Environment.GetEnvironmentVariable("DISPLAY") is null or "", "no display (DISPLAY unset): run under xvfb-run");
        var shots = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(shots);
        var shot = Path.Combine(shots, "race_scene.png");
        var dir = Path.Combine(Path.GetTempPath(), "kz-race-window-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new WindowHost("race view", 1280, 720, dir);
            Content.ContentCatalog.Register(Game.Core.Composition.GameSettings.Unattended());
            Game.Core.GameController.ResetSharedData();
            host.Boot();
            TestSupport.StartScreenPasser.Install();
            bool RunUntil(Func<bool> done, int frames)
            {
                for (int i = 0; i < frames && !done(); i++) { host.Run(1); Thread.Sleep(1); }
                return done();
            }
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "MainMenu" && SceneManager.GetSceneByName("LaunchScene") == null, 3000), "no menu");
            var record = Game.Data.Levels.LevelModel.GetRecord(15);
            record.Unlock();
            record.UnlockStarGate();
            Game.Data.Levels.LevelModel.SelectedLevel.value = record;
            RunUntil(() => false, 40);
            Game.Core.GameController.Instance!.LoadGameScene(true, true, true);
            Assert.True(RunUntil(() => SceneManager.GetActiveScene()?.Name == "GameTest" && TrackManager.Instance is { IsLoading: false } m && m.trackContainers.Length == 1
                && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race scene never built its track");
            RunUntil(() => false, 150);
            host.ScreenshotPath = shot;
            host.Run(1);
            Assert.True(File.Exists(shot), "no screenshot written");
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            Assert.True(Graphics.LastFrame.Triangles > 2_000, "hardly anything drawn");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
