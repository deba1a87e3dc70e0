/*
 * Sends a campaign track rewritten into the old block layout through upload, download and
 * acceptance, then races it and checks that the user-created scene stays active with no physics or
 * track errors in the log. Run drives both web coroutines by stepping the host until a callback
 * has set what the condition looks at. The order matters: the upload's code feeds the download,
 * and TakeDownloadedLevel has to accept the answer before the scene is loaded.
 */
using System.Collections;
using System.Text.Json.Nodes;
using Content.TrackData;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Core.Singletons;
using Game.Editor;
using Game.Editor.Sharing;
using Game.Race.Controller;

namespace Game.Tests.Editor.Sharing;

public class SharedLevelRaceTests
{
    /// <summary>A campaign track in the old layout as an early client wrote it: quaternions of length 2, no scales.</summary>
    private static string OldLayout(string name)
    {
        var level = JsonNode.Parse(SharedLevelSeeds.PaletteText(name))!.AsObject();
        level.Remove("trackVersion");
        foreach (var block in level["Blocks"]!.AsArray())
        {
            var r = block!["R"]!;
            // The three Euler angles become one quaternion, and each component is then doubled: a
            // block without rotation gets (0, 0, 0, 2). Code that used such a value without
            // normalising it would not get a unit rotation.
            var q = MathX.Euler((float)r["x"]!, (float)r["y"]!, (float)r["z"]!);
            block["R"] = new JsonObject { ["x"] = 2 * q.X, ["y"] = 2 * q.Y, ["z"] = 2 * q.Z, ["w"] = 2 * q.W };
        }
        return level.ToJsonString();
    }

    private static void Run(LevelCreatorFixture f, IEnumerator routine, Func<bool> done)
    {
        RoutineUtil.StartRoutineOnCarrier(routine);
        Assert.True(f.Host.StepUntil(done, 600), "the routine did not finish");
    }

    [Fact]
    public void AnOldLayoutLevelTheServerTakesIsRacedWithoutAFault()
    {
        using var f = new LevelCreatorFixture(unlocked: true);
        string? code = null;
        Run(f, UserLevelSharing.Upload(10, OldLayout("Level_1_2"), r => code = r), () => code != null);
        Assert.True(UserLevelSharing.IsUploadSuccess(code), code);
        UCLDownloadResponse? answer = null;
        bool done = false;
        Run(f, UserLevelSharing.Download(code!, (a, _) => { answer = a; done = true; }), () => done);
        Assert.Equal(DownloadOutcome.Accepted, UserLevelSharing.TakeDownloadedLevel(answer!, code!, NavigateToType.LevelCreator_Download));

        var controller = GameController.Instance!;
        controller.GameMode = GameMode.UserCreated;
        controller.LoadUserCreatedScene(true, true);
        f.WaitForScene(KZConstants.C_SCENE_GAMEUSERCREATED);
        Assert.True(f.Host.StepUntil(() => LevelManager.Instance is { IsInitialized: true } && !GameController.IsPaused, 1200), "the race did not start");
        // The extra three seconds let faults that appear only once the ride is under way reach the
        // log before it is searched.
        f.Host.StepSeconds(3f);
        Assert.Equal(KZConstants.C_SCENE_GAMEUSERCREATED, SceneManager.GetActiveScene()?.Name);
        Assert.DoesNotContain(f.Host.Log, e => e.Level >= LogLevel.Error && (e.Message.Contains("physics", StringComparison.Ordinal) || e.Message.StartsWith("Track", StringComparison.Ordinal)));
    }
}
