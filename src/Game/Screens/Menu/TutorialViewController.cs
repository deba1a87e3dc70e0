using Engine.Core;
using Game.Core;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Progression;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu;

/// <summary>The first start: pick a boy or a girl, see it on the showroom rider, and go to the tutorial race.</summary>
public sealed class TutorialViewController : QPViewController
{
    public SceneObject? continueButton;
    public string maleIdentifier = "", femaleIdentifier = "";
    public int tutorialLevelIndex = 1;
    public Game.Race.Racer.Player? rider;
    public Settings.SettingsViewController? settingsViewController;
    private string currentViewingSkinIdentifier = "";
    private bool didShowStep1, didShowStep2, inputBlocked, continued;
    private float inputBlockedUntil;

    public override void ViewDidAppear()
    {
        if (didShowStep1) return;
        didShowStep1 = true;
        StartRoutine(ShowStepOneWhenLoaded());
        if (LevelModel.TryGetRecord(tutorialLevelIndex, out var record))
        {
            record!.Unlock();
            record.UnlockVisually();
            LevelModel.SelectedLevel.value = record;
        }
    }

    /// <summary>The steps' scene loads beside the menu; the first step shows once it is there (or after a while, logged).</summary>
    private System.Collections.IEnumerator ShowStepOneWhenLoaded()
    {
        for (int frame = 0; frame < 600 && !(Tutorial.Instance?.Steps.ContainsKey("step_1") ?? true); frame++) yield return null;
        Tutorial.ShowStep("step_1", 1);
    }

    /// <summary>The first step belongs to this screen: when the menu goes (for a race or the editor) it goes with it.</summary>
    protected override void OnDestroyed()
    {
        if (Tutorial.IsShowing("step_1")) Tutorial.HideStep("step_1");
        base.OnDestroyed();
    }

    protected override void OnFrame()
    {
        if (inputBlocked && !continued && Time.UnscaledTime >= inputBlockedUntil) inputBlocked = false;
    }

    public void OnMaleButtonClick() => Pick(maleIdentifier, Sex.Male);

    public void OnFemaleButtonClick() => Pick(femaleIdentifier, Sex.Female);

    private void Pick(string identifier, Sex sex)
    {
        if (inputBlocked) return;
        inputBlocked = true;
        inputBlockedUntil = Time.UnscaledTime + 0.1f;
        Tutorial.HideStep("step_1");
        if (!didShowStep2) ShowStepTwoAndDisplayContinueButton();
        PreviewSkin(identifier);
        GameController.PlayerData.CharacterSkinSelections.SelectSkin(identifier);
        GameController.PlayerData.FirstChosenCharacterSex = sex;
    }

    public void ShowStepTwoAndDisplayContinueButton()
    {
        didShowStep2 = true;
        Tutorial.ShowStep("step_2", 2);
        continueButton?.SetActive(true);
    }

    public void PreviewSkin(string identifier)
    {
        if (identifier == currentViewingSkinIdentifier) return;
        (rider ?? Game.Race.Racer.Player.PlayerReference)?.InitByIds(identifier, GameController.PlayerData.RideSkinSelections.GetSelectedIdentifier());
        currentViewingSkinIdentifier = identifier;
    }

    /// <summary>The settings with their own back button; the step on screen waits behind them.</summary>
    public void OnSettingsButtonClick()
    {
        if (settingsViewController == null || inputBlocked) return;
        if (Tutorial.IsShowingAnyStep) Tutorial.HideCurrentStep();
        settingsViewController.SetUseLocalBackButton(true);
        NavigationController?.PushViewController(settingsViewController, true);
    }

    public void OnContinueButtonClick()
    {
        if (inputBlocked) return;
        inputBlocked = continued = true;
        Tutorial.HideStep("step_2");
        GameController.Instance?.LoadGameScene(true, true, false);
    }
}
