using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Singletons;
using Game.Data.Settings;
using Game.Services.Analytics;

namespace Game.Progression;

/// <summary>
/// The first-run tutorial service. While the save says the tutorial has not been played, creating it
/// loads the scene "Tutorial" additively; ending it marks that scene for unloading at the next switch.
/// </summary>
public sealed class Tutorial : Singleton<Tutorial>
{
    private static int step;
    private string? showingStepKey;

    /// <summary>Set when the tutorial ends; from then on a scene switch also unloads the scene "Tutorial".</summary>
    public bool WillGetDeleted;

    /// <summary>The step after which the tutorial ends, from the data settings.</summary>
    public int endTutorialAfterStep;

    /// <summary>True while the first-run tutorial has not been completed.</summary>
    public static bool ShouldPlay => !GameController.PlayerData.didPlayTutorial;

    /// <summary>The current step; -1 once finished. A change is reported to the platform and, unless it is the end, to analytics.</summary>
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

    /// <summary>The key of the step showing, or null.</summary>
    public string? ShowingStepKey => showingStepKey;

    protected override void OnCreated()
    {
        step = 0;
        var settings = GameController.DataSheet?.Settings;
        if (settings != null && settings.TryGetInt(DataSettingIdentifier.EndTutorialAfterStep, out int end)) endTutorialAfterStep = end;
        if (ShouldPlay)
        {
            SceneManager.LoadSceneAsync(KZConstants.C_SCENE_TUTORIAL, LoadSceneMode.Additive);
            KZEvents.TrackTutorialBegin();
        }
        else step = -1;
    }

    /// <summary>Shows the step with that key (the tutorial's screens call this).</summary>
    public void ShowStep(string key) => showingStepKey = key;

    /// <summary>Hides the showing step when it has that key; nothing when another one shows.</summary>
    public static void HideStep(string key)
    {
        var tutorial = Instance;
        if (tutorial == null) return;
        if (tutorial.showingStepKey == null)
        {
            Log.Error("Unable to hide the current step : Tutorial is not showing any step!");
            return;
        }
        if (tutorial.showingStepKey == key) tutorial.showingStepKey = null;
    }

    /// <summary>Ends the tutorial: step -1, its scene goes at the next switch, the save records it as played.</summary>
    public void EndTutorial()
    {
        Step = -1;
        showingStepKey = null;
        WillGetDeleted = true;
        KZEvents.TrackTutorialComplete();
        GameController.PlayerData.didPlayTutorial = true;
        GameController.Instance?.CheckIfUserHasNewGameVersion();
    }
}
