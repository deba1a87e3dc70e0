using Engine.Core;
using Engine.Rendering;
using Game.Race.Controller;

namespace Game.Tests.Race.Racing;

[Collection(WindowTestHost.Collection)]
public class RiderInViewWindowTests
{
    /// <summary>
    /// A level with half-pipes raced in the window: the rider stays in view (see <see cref="RiderSight"/>); a picture
    /// every two seconds, and one of the longest moment the rider was hidden, if ever, are kept under the test output.
    /// </summary>
    [SkippableTheory]
    [InlineData(1)]
    [InlineData(36)]
    public void TheRaceCameraKeepsTheRiderInViewInTheWindow(int levelId)
    {
        using var window = WindowRace.Start("rider in view", levelId);
        var m = LevelManager.Instance!;
        Assert.True(window.RunUntil(() => m.GameState == GameState.Playing, 3000), "the countdown never ended");
        var bot = Content.Racer.RaceBot.Attach(Game.Race.Input.InputController.Instance!);
        new SceneObject("RaceBot").AddComponent<Content.Racer.RaceBotDriver>().Bot = bot;
        var sight = new RiderSight();
        sight.Collect(m.PhysicalPlayer!, m.PhysicalPlayer!.Character);
        float hiddenFor = 0f, longest = 0f;
        int shots = 0;
        for (int frame = 0; frame < 90 * 60 && !m.HasWon && m.LastGameOverReason == GameOverReason.None; frame += 6)
        {
            window.Run(6);
            if (frame % 120 == 0 && shots < 12) window.Shot($"level{levelId}_{shots++:00}.png");
            if (Camera.Main is not { } camera || !sight.IsHidden(camera)) { hiddenFor = 0f; continue; }
            hiddenFor += 0.1f;
            if (hiddenFor > longest)
            {
                longest = hiddenFor;
                window.Shot($"level{levelId}_hidden.png");
            }
        }
        Assert.True(longest <= RiderInView.LongestHiddenSeconds, $"level {levelId}: the rider was hidden for {longest:0.0} s behind \"{sight.LastBlocker}\"");
    }
}
