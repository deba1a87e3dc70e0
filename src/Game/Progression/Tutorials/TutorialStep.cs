using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Singletons;
using Game.Race.Controller;
using Game.UIKit.QPGUI;

namespace Game.Progression.Tutorials;

/// <summary>One overlay step of the tutorial, registered under its key ("step_4") while its scene is loaded.</summary>
public sealed class TutorialStep : Component
{
    /// <summary>The art of a step for one sex: one object per edition, in edition order; valid when the last is set.</summary>
    [Serializable]
    public sealed class IPSpecificSexObjects
    {
        public SceneObject? Original, Ostra, BrenvoltZorra;

        public bool IsValid => BrenvoltZorra != null;

        public void SetActive(bool active)
        {
            Original?.SetActive(false);
            Ostra?.SetActive(false);
            if (BrenvoltZorra == null) Log.Error("TutorialStep: the edition's object of the step is missing");
            else BrenvoltZorra.SetActive(active);
        }
    }

    public string identifier = "";
    public bool pauseGameOnShow;
    public bool increaseTutorialStep;
    /// <summary>Seconds of real time during which the step cannot be hidden after it appeared.</summary>
    public float minPauseGameOnShowTime;
    public List<QPEffectsGroupPlayer> inEffects = new();
    public List<QPEffectsGroupPlayer> outEffects = new();
    public IPSpecificSexObjects FemaleGraphics = new();
    public IPSpecificSexObjects MaleGraphics = new();

    /// <summary>While set, requests to hide this step are ignored.</summary>
    public bool BlockStepHiding { get; private set; }

    private int shows;

    protected override void OnCreated()
    {
        BlockStepHiding = false;
        if (identifier.Length > 0) Tutorial.Instance?.AddStep(identifier, this);
    }

    protected override void OnDestroyed()
    {
        if (identifier.Length > 0 && Tutorial.Exists) Tutorial.Instance!.RemoveStep(identifier);
    }

    /// <summary>Shows the step (run by the tutorial); pausing steps hold the race until they are hidden.</summary>
    public IEnumerator ShowRoutine()
    {
        shows++;
        var sex = GameController.PlayerData.CharacterSkinSelections.GetSelectedSex();
        if (FemaleGraphics.IsValid) FemaleGraphics.SetActive(sex == Sex.Female);
        if (MaleGraphics.IsValid) MaleGraphics.SetActive(sex == Sex.Male);
        foreach (var effect in inEffects) effect?.Object.SetActive(true);
        if (minPauseGameOnShowTime != 0f) BlockStepHiding = true;
        yield return null;
        foreach (var effect in inEffects) effect?.Play(true);
        if (!pauseGameOnShow)
        {
            BlockStepHiding = false;
            yield break;
        }
        var manager = LevelManager.Instance;
        manager?.StopGame(GameState.Paused);
        GameController.PauseGame();
        if (identifier == "step_4") manager?.gameHUDViewController?.ShowRotateButtons(true);
        else if (identifier == "step_14") manager?.gameHUDViewController?.UpdateBoostVisuals();
        if (minPauseGameOnShowTime == 0f) BlockStepHiding = false;
        else
        {
            float until = Time.UnscaledTime + minPauseGameOnShowTime;
            while (Time.UnscaledTime < until) yield return null;
            BlockStepHiding = false;
        }
        while (Tutorial.IsShowing(identifier)) yield return null;
        LevelManager.Instance?.ResumeGame();
        BlockStepHiding = false;
    }

    /// <summary>Plays the out-effects forwards.</summary>
    public void Hide()
    {
        foreach (var effect in outEffects) effect?.Play(true);
        Tutorial.Instance?.StartRoutine(SwitchOffWhenHidden(shows));
    }

    /// <summary>Once the out-effects have played, the step's objects go off unless it was shown again meanwhile.</summary>
    private IEnumerator SwitchOffWhenHidden(int showsAtHide)
    {
        yield return null;
        while (outEffects.Exists(e => e != null && e.IsAlive && e.IsPlaying)) yield return null;
        if (shows != showsAtHide || !IsAlive) yield break;
        foreach (var effect in inEffects)
            if (effect != null && effect.IsAlive) effect.Object.SetActive(false);
    }

    /// <summary>The OK button: hides the step and moves the tutorial on.</summary>
    public void OkButtonPressed()
    {
        // A press while the step cannot be hidden yet would leave it on screen and move the number on without it.
        if (BlockStepHiding) return;
        Tutorial.HideStep(identifier);
        if (identifier == "step_7") Tutorial.ShowStep("step_8", 8);
        if (identifier == "step_9") Tutorial.ShowStep("step_11", 11);
        if (increaseTutorialStep)
        {
            int next = Tutorial.Step + 1;
            string key = "step_" + next.ToString(System.Globalization.CultureInfo.InvariantCulture);
            // After the last card the number moves on alone: that ends the tutorial.
            if (Tutorial.Instance?.Steps.ContainsKey(key) == true) Tutorial.ShowStep(key, next);
            else Tutorial.Step = next;
        }
    }
}
