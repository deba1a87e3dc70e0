using Engine.Core;
using Engine.Rendering;
using Game.Race.Cameras;
using Game.Race.Controller;

namespace Game.Race.Racer;

/// <summary>The character component on a character's object template: the rider seated on the ride.</summary>
public sealed class Character : Component
{
    /// <summary>The character's skin renderer.</summary>
    public SkinnedMeshRenderer? Skin;
    /// <summary>Renderers that take the asset's skin materials, in order.</summary>
    public Renderer[] SkinRenderers = Array.Empty<Renderer>();
    public SceneObject? ShieldObject;
    public FollowingCamera? FollowingCamera;
    /// <summary>The asset the instance was built from.</summary>
    public CharacterAsset? CharData;
    public Player? Player;
    public bool IsInvincible;

    /// <summary>Alive until its head is hit.</summary>
    public bool IsRiderAlive { get; private set; } = true;

    /// <summary>Takes the asset's skin materials.</summary>
    public void Init(CharacterAsset data)
    {
        CharData = data;
        for (int i = 0; i < SkinRenderers.Length && i < data.Materials.Length; i++)
            if (SkinRenderers[i] != null) SkinRenderers[i].SharedMaterial = data.Materials[i];
    }

    /// <summary>The rider is knocked off: dead unless invincible; the race ends in a game over.</summary>
    public void OnHitHead()
    {
        if (!IsRiderAlive || IsInvincible) return;
        IsRiderAlive = false;
        LevelManager.Instance?.OnGameOver(GameOverReason.HitHead);
    }
}
