using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Racer;

/// <summary>The character component on a character's object template.</summary>
public sealed class Character : Component
{
    /// <summary>The character's skin renderer.</summary>
    public SkinnedMeshRenderer? Skin;
}
