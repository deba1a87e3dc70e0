using Engine.Core;
using Engine.Physics;
using Game.Core;
using Game.Race.Controller;

namespace Game.Progression.Tutorials;

/// <summary>A trigger volume on the tutorial track: passing it at the required step shows the next step, once.</summary>
public sealed class TriggerableTutorial : Component
{
    public const string DebugLabel = "TUTORIAL MESSAGE TRIGGERED";

    public string stepId = "";
    public int requiredTutorialState;
    public bool didShow;

    protected override void OnVolumeEntered(Collider other)
    {
        if (didShow) return;
        if (Tutorial.Step == requiredTutorialState) Tutorial.ShowStep(stepId, requiredTutorialState + 1);
        didShow = true;
    }

    /// <summary>Whether the debug label is due: paused in a level-editor test race after the trigger fired (the desktop has no immediate-mode GUI to draw it).</summary>
    public bool ShowsDebugLabel => didShow && GameController.IsPaused && LevelManager.Instance is { IsLevelEditor: true };

}
