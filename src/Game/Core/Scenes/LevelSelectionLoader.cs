/*
 * Loads the level-selection scenes of the current edition on top of the menu. OnStarted runs
 * LoadScenes as a routine, which takes the names for the built edition and loads them through
 * QPSceneManager, with waitingForSceneToLoad letting one load run at a time. Each scene is
 * announced to the scene initialiser before its load and reported complete from the load callback.
 */
using Game.Core.Constants;
using System.Collections;
using Engine.Core;
using Game.Progression;
using Game.Progression.Tutorials;

namespace Game.Core.Scenes;

/// <summary>The menu's loader of the edition's level-selection scenes, one after another.</summary>
public sealed class LevelSelectionLoader : Component
{
    [Serializable]
    public sealed class IPSpecificScenes
    {
        public GameType GameType;
        public List<string> sceneNames = new();
    }

    public SceneInitializer? sceneInitializer;
    public IPSpecificScenes scenesForOG = new() { GameType = GameType.Original };
    public IPSpecificScenes scenesForOstra = new() { GameType = GameType.Ostra };
    public IPSpecificScenes scenesForBZ = new() { GameType = GameType.BrenvoltZorra };

    /// <summary>Loads also while the tutorial is to be played (the scenes every menu needs).</summary>
    public bool loadDuringTutorial;
    private bool waitingForSceneToLoad;

    public List<string> sceneNames => KZConstants.GAME_TYPE switch
    {
        GameType.Original => scenesForOG.sceneNames,
        GameType.Ostra => scenesForOstra.sceneNames,
        GameType.BrenvoltZorra => scenesForBZ.sceneNames,
        _ => throw new InvalidOperationException("Invalid game type selected!"),
    };

    protected override void OnStarted()
    {
        if (loadDuringTutorial || !Tutorial.IsBeforeFirstRace) StartRoutine(LoadScenes());
    }

    public IEnumerator LoadScenes()
    {
        for (int i = 0; i < sceneNames.Count; i++)
        {
            var name = sceneNames[i];
            if (string.IsNullOrEmpty(name)) continue;
            // A scene already present is passed over before its key is registered, so the
            // initialiser is not left waiting for it.
            if (SceneManager.GetSceneByName(name) != null) continue;
            var key = Name + name;
            sceneInitializer?.WaitForCompletion(key);
            while (waitingForSceneToLoad) yield return null;
            // Set before the request, because the callback clears it; set afterwards, it could
            // overwrite that and hold the loop for good. The routine does not wait for the last
            // scene, so its end does not mean that all are loaded.
            waitingForSceneToLoad = true;
            QPSceneManager.LoadScene(name, true, LoadSceneMode.Additive, () =>
            {
                sceneInitializer?.Complete(key);
                waitingForSceneToLoad = false;
            });
        }
    }
}
