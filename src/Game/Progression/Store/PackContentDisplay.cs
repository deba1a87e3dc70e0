using Engine.Core;

namespace Game.Progression.Store;

/// <summary>The menu's pack-contents panel: what the top bar asks of it (its contents come with the pack displays).</summary>
public class PackContentDisplay : Component
{
    /// <summary>Shows or hides the panel.</summary>
    public virtual void SetVisibility(bool visible) => Object.SetActive(visible);
}
