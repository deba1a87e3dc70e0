using Game.Core.Constants;
using System.Collections;
using Engine.Core;

namespace Game.Core.Scenes;

/// <summary>Destroys its object depending on whether a scene was started directly or loaded elsewhere.</summary>
public sealed class SceneObjectDestroyer : Component
{
    public string startingSceneName = "";
    public bool destroyIfStartingFromScene;
    public bool destroyIfSceneLoadedElsewhere;

    protected override void OnCreated()
    {
        bool direct = SceneStart.IsStartingFromScene(startingSceneName);
        if (destroyIfStartingFromScene && direct) SceneObject.Destroy(Object);
        if (destroyIfSceneLoadedElsewhere && !direct) SceneObject.Destroy(Object);
    }
}

/// <summary>Activates or deactivates a target depending on how a scene was started.</summary>
public sealed class SceneObjectEnabler : Component
{
    public SceneObject? target;
    public string startingSceneName = "";
    public bool toActiveState = true;
    public bool triggerIfStartingFromScene;
    public bool triggerIfSceneLoadedElsewhere;

    protected override void OnCreated()
    {
        bool direct = SceneStart.IsStartingFromScene(startingSceneName);
        if ((triggerIfStartingFromScene && direct) || (triggerIfSceneLoadedElsewhere && !direct))
            target?.SetActive(toActiveState);
    }
}

/// <summary>An editor convenience: redirects a directly started scene to another (off in the built game).</summary>
public sealed class SceneRedirector : Component
{
    public string startingScene = "";
    public string toScene = "";

    protected override IEnumerator? OnSceneStart()
    {
        if (KZConstants.IS_EDITOR && !LoadSceneLoader.IsLoadingFromOtherScene && QPSceneManager.IsActiveScene(startingScene))
            QPSceneManager.LoadScene(toScene, false, LoadSceneMode.Single, null);
        yield break;
    }
}

/// <summary>Reloads a scene as the only scene, directly through the engine (for a button in a scene).</summary>
public sealed class ResetGame : Component
{
    public string Scene = "";

    public void PerformReset() => SceneManager.LoadScene(Scene, LoadSceneMode.Single);
}
