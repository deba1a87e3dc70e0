using Engine.Core;
using Engine.Rendering;
using Game.Race.Controller;

namespace Game.Editor;

/// <summary>
/// Renderers shown only while the level editor edits: hidden while its track is test-ridden, and for good in any
/// scene that is not the editor.
/// </summary>
public sealed class LevelEditorOnlyMesh : Component
{
    public List<MeshRenderer> renderers = new();
    [NotCopied] public bool isEnabled = true;
    [NotCopied] public bool? previousTestingState;

    protected override void OnPhysicsStep()
    {
        if (!isEnabled) return;
        var manager = LevelManager.Instance;
        if (manager == null) return;
        if (!manager.IsLevelEditor)
        {
            SetRenderersEnabled(false);
            isEnabled = false;
            return;
        }
        bool testing = manager.IsLevelEditorTesting;
        if (previousTestingState == testing) return;
        previousTestingState = testing;
        SetRenderersEnabled(!testing);
    }

    private void SetRenderersEnabled(bool enabled)
    {
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] != null) renderers[i].Enabled = enabled;
    }
}
