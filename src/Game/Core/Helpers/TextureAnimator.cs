using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Singletons;

namespace Game.Core.Helpers;

/// <summary>
/// Flips a material's texture through animation tiles. Every animator of a world shares one tile position,
/// advanced once a frame by the first animator updated.
/// </summary>
public sealed class TextureAnimator : UpdatableComponent
{
    /// <summary>The world's shared tile position.</summary>
    private sealed class State
    {
        public float frame;
        public bool updatedThisFrame;
    }

    public Material? materialToAnimate;
    public Vector2[] tileOffsets = Array.Empty<Vector2>();
    public float fps;

    public override void OnUpdate(float deltaTime)
    {
        if (tileOffsets.Length == 0 || materialToAnimate == null) return;
        var state = Object.World.Service<State>();
        if (!state.updatedThisFrame)
        {
            state.updatedThisFrame = true;
            state.frame = (state.frame + fps * deltaTime) % tileOffsets.Length;
        }
        materialToAnimate.mainTextureOffset = tileOffsets[(int)MathF.Floor(state.frame)];
    }

    protected override void OnLateFrame() => Object.World.Service<State>().updatedThisFrame = false;

    protected override void OnDestroyed()
    {
        if (materialToAnimate != null) materialToAnimate.mainTextureOffset = Vector2.Zero;
    }

    /// <summary>The shared tile position (tests and tools read it).</summary>
    public static float SharedFrame => World.CurrentOrNull is { } world ? world.Service<State>().frame : 0f;
}
