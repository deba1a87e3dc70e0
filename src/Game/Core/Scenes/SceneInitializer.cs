using Engine.Core;

namespace Game.Core.Scenes;

/// <summary>
/// A scene's barrier of named keys: set-up work adds a key and completes it when done. The switch and
/// the launch wait until every new scene's initialiser is empty (and has seen one frame).
/// </summary>
public sealed class SceneInitializer : Component
{
    /// <summary>For people reading the scene; the code does not use it.</summary>
    public string SceneName = "";

    public readonly List<string> objectsToWaitfor = new();
    private bool didWaitFrame;

    public bool IsInitialized => didWaitFrame && objectsToWaitfor.Count == 0;

    protected override void OnCreated() => QPSceneManager.OnSceneInitializeStarted(this);

    public void WaitForCompletion(string key)
    {
        if (!objectsToWaitfor.Contains(key)) objectsToWaitfor.Add(key);
    }

    public void Complete(string key) => objectsToWaitfor.Remove(key);

    protected override void OnFrame()
    {
        if (!didWaitFrame)
        {
            didWaitFrame = true;
            return;
        }
        if (objectsToWaitfor.Count == 0) Enabled = false;
    }
}
