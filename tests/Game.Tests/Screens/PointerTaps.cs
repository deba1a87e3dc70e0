using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.UI;
using Game.Progression.Rewards;

namespace Game.Tests.Screens;

/// <summary>
/// The mouse as a window delivers it: the button events and pointer moves come between two frames, and the frame
/// reads the buttons' held state then, as raylib does, plus the presses the window's event log heard.
/// </summary>
public sealed class WindowMouse : IInputSource
{
    private readonly MousePressLog log = new();
    private Vector2 position;

    /// <summary>A touch-style tap: the pointer lands, presses and lifts before the next frame.</summary>
    public void Tap(Vector2 at)
    {
        position = at;
        log.ButtonEvent(0, true, at);
        log.ButtonEvent(0, false, at);
    }

    public void Move(Vector2 to) => position = to;

    public void Poll(InputSample sample)
    {
        sample.Clear();
        sample.MousePresent = true;
        sample.MousePosition = position;
        log.Drain(sample);
    }
}

/// <summary>Taps as a touch lands: the pointer arrives on the control in the frame of the press, and one tap must do.</summary>
public static class PointerTaps
{
    /// <summary>Lands, presses and lifts; then the finger is off elsewhere.</summary>
    public static void Tap(HeadlessHost host, Vector2 at)
    {
        if (host.InputSystem.Source is WindowMouse mouse)
        {
            mouse.Tap(at);
            host.Step();
            host.Step();
            mouse.Move(new Vector2(3, 3));
        }
        else
        {
            host.Input.MoveMouse(at);
            host.Input.MouseDown();
            host.Step();
            host.Input.MouseUp();
            host.Step();
            host.Input.MoveMouse(new Vector2(3, 3));
        }
        host.Step();
    }

    public static void Tap(HeadlessHost host, SceneObject control) => Tap(host, MenuFixture.ScreenCentre(control));

    public static (Vector2 Min, Vector2 Max) ScreenBox(SceneObject obj)
    {
        var corners = new Vector3[4];
        obj.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return (new Vector2(MathF.Min(corners[0].X, corners[2].X), MathF.Min(corners[0].Y, corners[2].Y)),
            new Vector2(MathF.Max(corners[0].X, corners[2].X), MathF.Max(corners[0].Y, corners[2].Y)));
    }

    private static readonly string[] LeavingButtons = { "OkButton", "NextButton", "ContinueButton", "CollectButton" };

    private static Button? RewardLeavingButton() => SceneObject.FindAllOfType<Button>()
        .FirstOrDefault(x => x.Object.ActiveInHierarchy && x.IsInteractable() && LeavingButtons.Contains(x.Object.Name)
            && x.GetComponentInParent<Game.UIKit.QPGUI.QPViewController>() is { } screen && screen.GetType().Namespace == typeof(RewardManager).Namespace);

    /// <summary>Taps the leaving button of each reward screen that shows (collect, next or continue), one tap each.</summary>
    public static void CollectRewards(HeadlessHost host, bool required = true)
    {
        bool showing = host.StepUntil(() => RewardManager.IsShowingRewards, required ? 300 : 30);
        Assert.True(showing || !required, "no reward showed");
        for (int i = 0; i < 8 && RewardManager.IsShowingRewards; i++)
        {
            Button? button = null;
            Assert.True(host.StepUntil(() => (button = RewardLeavingButton()) != null || !RewardManager.IsShowingRewards, 600), "a reward screen shows no button to leave it");
            if (button == null) break;
            // The screen's pop-in has run.
            host.StepSeconds(1f);
            Tap(host, button.Object);
        }
        Assert.True(host.StepUntil(() => !RewardManager.IsShowingRewards, 600), "the rewards did not end");
        host.StepSeconds(0.5f);
    }
}
