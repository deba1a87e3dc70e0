/*
 * Holds the scene initializer open under one identifier from creation until each listed effect
 * group has been initialised and one further coroutine step has passed.
 */
using System.Collections;
using Engine.Core;
using Game.Core.Scenes;
using Game.UIKit.QPGUI;

namespace Game.Core.UI;

/// <summary>Sets up its scene's effect groups before the scene counts as initialised.</summary>
public sealed class EffectsgroupLoader : Component
{
    public const string C_sceneInitializerIdentifier = "EffectsgroupLoader";

    public List<QPEffectsGroupPlayer?> effectGroups = new();
    public SceneInitializer? sceneInitializer;

    /// <summary>
    /// The identifier must equal the one given to Complete, since it ties the two calls together.
    /// </summary>
    protected override void OnCreated() => sceneInitializer?.WaitForCompletion(C_sceneInitializerIdentifier);

    protected override IEnumerator? OnSceneStart() => InitializeGroups();

    private IEnumerator InitializeGroups()
    {
        foreach (var group in effectGroups) group?.Init();
        yield return null;
        sceneInitializer?.Complete(C_sceneInitializerIdentifier);
    }
}
