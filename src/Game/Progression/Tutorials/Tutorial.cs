using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data.Settings;
using Game.Race.Controller;
using Game.Services.Achievements;
using Game.Services.Analytics;

namespace Game.Progression.Tutorials;

/// <summary>
/// The first-run tutorial: a numbered sequence of overlay steps that live in the scene "Tutorial", which stays
/// loaded on top of every other scene until the tutorial has ended. Screens and the race show and hide the
/// steps by key at fixed points; the tutorial ends once the step number passes <see cref="endAfterStep"/> and
/// the race running then has finished.
/// </summary>
public sealed class Tutorial : Singleton<Tutorial>
{
    public const int DefaultEndAfterStep = 16;

    /// <summary>The world's tutorial progress.</summary>
    private sealed class Progress
    {
        public int step;
    }

    private static int step
    {
        get => World.CurrentOrNull is { } world ? world.Service<Progress>().step : 0;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<Progress>().step = value;
        }
    }
    private readonly Dictionary<string, TutorialStep> steps = new();
    private string currentShowingStep = "";
    private bool listeningForUnload;

    /// <summary>The step after which the tutorial ends, from the data settings.</summary>
    public int endAfterStep = DefaultEndAfterStep;

    /// <summary>Set when the tutorial has ended or is ending; no step shows from then on.</summary>
    public bool WillGetDeleted { get; private set; }

    /// <summary>True while the save says the tutorial has not been played to its end.</summary>
    public static bool ShouldPlay => !GameController.PlayerData.didPlayTutorial;

    /// <summary>The tutorial is to be played and its first race has not started: the first screens are the character choice.</summary>
    public static bool IsBeforeFirstRace => ShouldPlay && step < 3;

    /// <summary>The current step number; -1 before the first step and after the end. A change is reported to analytics.</summary>
    public static int Step
    {
        get => step;
        set
        {
            if (value == step) return;
            step = value;
            VostrelEvents.TrackTutorialEvent(value);
            if (value != -1) KZEvents.TrackTutorialStep(value);
        }
    }

    /// <summary>The key of the step on screen; empty when none.</summary>
    public string CurrentShowingStep => currentShowingStep;

    public IReadOnlyDictionary<string, TutorialStep> Steps => steps;

    protected override void OnCreated()
    {
        step = -1;
        var settings = GameController.DataSheet?.Settings;
        if (settings != null && settings.TryGetInt(DataSettingIdentifier.EndTutorialAfterStep, out int end)) endAfterStep = end;
        if (!ShouldPlay) return;
        LoadSceneLoader.OnScenesHaveBeenUnloaded += OnScenesHaveBeenUnloaded;
        listeningForUnload = true;
        if (QPSceneManager.Instance != null)
            QPSceneManager.LoadScene(KZConstants.C_SCENE_TUTORIAL, true, LoadSceneMode.Additive, KZEvents.TrackTutorialBegin);
        else
        {
            SceneManager.LoadSceneAsync(KZConstants.C_SCENE_TUTORIAL, LoadSceneMode.Additive);
            KZEvents.TrackTutorialBegin();
        }
    }

    protected override void OnDestroyed()
    {
        StopListening();
        base.OnDestroyed();
    }

    // ---- registration ----------------------------------------------------------------------------

    public void AddStep(string key, TutorialStep tutorialStep)
    {
        if (steps.ContainsKey(key)) Log.Warning("Tutorial: Adding step that already exists in dictionary!");
        steps[key] = tutorialStep;
    }

    public void RemoveStep(string key)
    {
        if (steps.TryGetValue(key, out var registered) && registered != null) steps.Remove(key);
    }

    // ---- showing and hiding ----------------------------------------------------------------------

    /// <summary>Shows the step with that key as step number <paramref name="number"/>.</summary>
    public static void ShowStep(string key, int number) => Instance?.ShowStepInternal(key, number);

    private void ShowStepInternal(string key, int number)
    {
        if (WillGetDeleted) return;
        Step = number;
        if (currentShowingStep.Length > 0)
        {
            Log.Error("Unable to show step, already showing another: " + currentShowingStep);
            return;
        }
        currentShowingStep = key;
        if (steps.TryGetValue(key, out var tutorialStep) && tutorialStep.IsAlive) StartRoutine(tutorialStep.ShowRoutine());
        else
        {
            Log.Error(key + " does not exist!");
            currentShowingStep = "";
        }
    }

    /// <summary>Hides the step with that key when it is the one on screen and does not block hiding.</summary>
    public static void HideStep(string key)
    {
        var tutorial = Instance;
        if (tutorial == null) return;
        if (!IsShowingAnyStep)
        {
            Log.Error("Unable to hide the current step : Tutorial is not showing any step!");
            return;
        }
        if (tutorial.currentShowingStep != key) return;
        if (tutorial.steps.TryGetValue(key, out var tutorialStep) && tutorialStep.IsAlive)
        {
            if (tutorialStep.BlockStepHiding) return;
            tutorialStep.Hide();
        }
        else Log.Error(key + " does not exist!");
        tutorial.currentShowingStep = "";
    }

    public static bool IsShowing(string key) => Exists && Instance!.currentShowingStep == key && key.Length > 0;

    /// <summary>A step is marked as on screen and the tutorial runs.</summary>
    public static bool IsShowingAnyStep => Existing is { } tutorial && tutorial.currentShowingStep.Length > 0 && step != -1;

    /// <summary><see cref="IsShowingAnyStep"/> of a given world, for a component's per-step check of its own world.</summary>
    public static bool IsShowingAnyStepIn(World world) =>
        ExistingIn(world) is { } tutorial && tutorial.currentShowingStep.Length > 0 && world.Service<Progress>().step != -1;

    /// <summary>Plays the out-effects of the step on screen; it stays marked as on screen.</summary>
    public static void HideCurrentStep()
    {
        if (CurrentStep("HideCurrentStep") is { } tutorialStep) tutorialStep.Hide();
    }

    /// <summary>Shows the marked step again (after a screen that covered it has closed).</summary>
    public static void ShowCurrentStep()
    {
        if (CurrentStep("ShowCurrentStep") is { } tutorialStep) Instance!.StartRoutine(tutorialStep.ShowRoutine());
    }

    private static TutorialStep? CurrentStep(string caller)
    {
        var tutorial = Instance;
        if (tutorial == null) return null;
        if (!IsShowingAnyStep)
        {
            Log.Error("Unable to hide the current step : Tutorial is not showing any step!");
            return null;
        }
        if (tutorial.steps.TryGetValue(tutorial.currentShowingStep, out var tutorialStep) && tutorialStep.IsAlive) return tutorialStep;
        Log.Error(tutorial.currentShowingStep + " does not exist!");
        tutorial.currentShowingStep = "";
        return null;
    }

    // ---- the points where the game moves the tutorial ------------------------------------------

    /// <summary>The ride step 9 asks for: the swimming tube every new save owns, so the race starts from the same screen.</summary>
    public const string TutorialRideIdentifier = "RI_Tube_Skin01";
    public const string TutorialPickupIdentifier = "pickup_diamond";

    /// <summary>A race input sample: the first controls hide the race's control steps.</summary>
    public static void OnRaceInput(float movement, float rotation)
    {
        if (step == 3 && (movement != 0f || rotation != 0f) && IsShowing("step_3")) HideStep("step_3");
        else if (step is 4 or 5 && rotation != 0f)
        {
            var key = step == 4 ? "step_4" : "step_5";
            if (IsShowing(key)) HideStep(key);
        }
    }

    /// <summary>A pickup of the race was collected.</summary>
    public static void OnPickupCollected(string pickupIdentifier)
    {
        if (step == 15 && pickupIdentifier == TutorialPickupIdentifier) ShowStep("step_16", 16);
    }

    // ---- the end ---------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (WillGetDeleted || step <= endAfterStep) return;
        WillGetDeleted = true;
        StartRoutine(EndingRoutine());
    }

    private IEnumerator EndingRoutine()
    {
        yield return RoutineUtil.WaitForSecondsRealtime(1f);
        while (LevelManager.Instance is not { GameState: GameState.Finished }) yield return null;
        EndTutorial();
    }

    /// <summary>Ends the tutorial: no step on screen, step -1, marked as played in the save, which is written at once.</summary>
    public void EndTutorial()
    {
        currentShowingStep = "";
        Step = -1;
        WillGetDeleted = true;
        KZEvents.TrackTutorialComplete();
        GameController.PlayerData.didPlayTutorial = true;
        // Every save was refused while the tutorial played: write the finished one now.
        if (!GameController.SaveLocalPlayerData()) Log.Error("Tutorial::EndTutorial the save could not be written");
        GameController.Instance?.CheckIfUserHasNewGameVersion();
    }

    private void OnScenesHaveBeenUnloaded(List<string> scenes)
    {
        if (!scenes.Contains(KZConstants.C_SCENE_TUTORIAL)) return;
        Log.Info("TUTORIAL : Scenes have been unloaded!");
        SocialAchievements.SetAchievementProgress(Game.Data.SheetAssets.AchievementIdentifier.Tutorialcomplete, 100);
        StopListening();
    }

    private void StopListening()
    {
        if (!listeningForUnload) return;
        listeningForUnload = false;
        LoadSceneLoader.OnScenesHaveBeenUnloaded -= OnScenesHaveBeenUnloaded;
    }
}
