/*
 * Turns the listed scene objects on or off once, at creation, by matching KZConstants.GAME_TYPE to
 * each entry's flag for that edition.
 */
using Game.Core.Constants;
using Engine.Core;

namespace Game.Core.Editions;

/// <summary>Sets objects active or inactive by the running edition when the component is created.</summary>
public sealed class IPSpecificEnabler : Component
{
    [Serializable]
    public sealed class ConditionalObjectState
    {
        public SceneObject? sceneObject;
        public bool enableForOG;
        public bool enableForOstra;
        public bool enableForBZ;
    }

    public List<ConditionalObjectState> references = new();

    protected override void OnCreated()
    {
        foreach (var entry in references)
        {
            // An edition without a flag here gives null, so the object keeps its current active
            // state; under Ostra, enableForOstra = false gives false and deactivates it.
            bool? state = KZConstants.GAME_TYPE switch
            {
                GameType.BrenvoltZorra => entry.enableForBZ,
                GameType.Ostra => entry.enableForOstra,
                GameType.Original => entry.enableForOG,
                _ => null,
            };
            if (state.HasValue) entry.sceneObject!.SetActive(state.Value);
        }
    }
}
