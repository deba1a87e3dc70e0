using System.Numerics;
using Engine.Rendering;
using Game.Core.Singletons;

namespace Game.Core.Helpers;

/// <summary>
/// Flips a material's texture through animation tiles. Every animator of the process shares one tile
/// position, advanced once a frame by the first animator updated.
/// </summary>
public sealed class TextureAnimator : UpdatableComponent
{
    private static float frame;
    private static bool updatedThisFrame;

    public Material? materialToAnimate;
    public Vector2[] tileOffsets = Array.Empty<Vector2>();
    public float fps;

    public override void OnUpdate(float deltaTime)
    {
        if (tileOffsets.Length == 0 || materialToAnimate == null) return;
        if (!updatedThisFrame)
        {
            updatedThisFrame = true;
            frame = (frame + fps * deltaTime) % tileOffsets.Length;
        }
        materialToAnimate.mainTextureOffset = tileOffsets[(int)MathF.Floor(frame)];
    }

    protected override void OnLateFrame() => updatedThisFrame = false;

    protected override void OnDestroyed()
    {
        if (materialToAnimate != null) materialToAnimate.mainTextureOffset = Vector2.Zero;
    }

    /// <summary>The shared tile position (tests and tools read it).</summary>
    public static float SharedFrame => frame;
}
