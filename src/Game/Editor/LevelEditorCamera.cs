using Engine.Rendering;
using Game.Core.Singletons;

namespace Game.Editor;

/// <summary>The level editor's side-view camera: it looks along +z at the track plane from a negative z.</summary>
public sealed class LevelEditorCamera : SingleSceneSingleton<LevelEditorCamera>
{
    public Camera? levelEditorCamera;

    protected override void OnCreated()
    {
        base.OnCreated();
        levelEditorCamera = GetComponent<Camera>();
    }
}
