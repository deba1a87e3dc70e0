using System.Numerics;
using Content.Tracks;
using Engine.Core;
using Engine.Rendering;
using Game.Race.Geometry;
using Game.Race.Tracks;
using Game.Race.Tracks.WorldContent;

namespace Game.Tests.Race.Tracks;

[Collection(WindowTestHost.Collection)]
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
        using var window = WindowTestHost.Game("track view");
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
        window.RunUntil(() => !manager.IsLoading && manager.trackContainers.Length > 0, 600);
        Assert.False(manager.IsLoading, "the track did not build");

        // Look at the slide from the side and a little above, as the race camera does: a third of the way
        // down, then close at the start gate and at each special piece of the world.
        var pieces = manager.tracks[0].buildingBlocks.OfType<TrackPiece>().ToList();
        void Shoot(string file, Vector3 focus, Vector3 offset)
        {
            cameraObject.Transform.Position = focus + offset;
            cameraObject.Transform.LookAt(focus + new Vector3(4f, -1f, 0f));
            window.Run(3);
            window.Shot(file);
            Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
            Assert.True(Graphics.LastFrame.Triangles > 2_000, "hardly anything drawn");
        }
        Shoot($"track_world{world}.png", pieces[pieces.Count / 3].GetWorldNode(0), new Vector3(-6f, 10f, -22f));
        Shoot($"track_world{world}_start.png", pieces.First(p => p.Data.IsStart).GetWorldNode(0), new Vector3(3f, 7f, -17f));
        foreach (var special in pieces.Where(p => p.Name is "Tunnel" or "Splash_Pool" or "Ramp_Jump" or "Corkscrew_Left" or "Halfpipe" or "Finish").GroupBy(p => p.Name).Select(g => g.First()))
            Shoot($"track_world{world}_{special.Name}.png", special.GetWorldNode(0), new Vector3(4f, 7f, -18f));
    }

    /// <summary>The game booted in a window, a campaign level started: the race scene shows its slide on the world's background.</summary>
    [SkippableFact]
    public void TheCampaignRaceSceneShowsTheSelectedLevelsSlide()
    {
        using var window = WindowTestHost.Game("race view");
        window.BootToMenu(pastTutorial: false, passStartScreens: true);
        window.StartCampaignLevel(15);
        Assert.True(window.RunUntil(() => SceneManager.GetActiveScene()?.Name == "GameTest" && TrackManager.Instance is { IsLoading: false } m && m.trackContainers.Length == 1
            && SceneManager.GetSceneByName(Game.Core.Scenes.LoadSceneLoader.LoadingSceneName) == null, 3000), "the race scene never built its track");
        window.Run(150);
        window.Shot("race_scene.png");
        Assert.True(Graphics.LastFrame.Triangles < 50_000, $"{Graphics.LastFrame.Triangles} triangles drawn");
        Assert.True(Graphics.LastFrame.Triangles > 2_000, "hardly anything drawn");
    }
}
