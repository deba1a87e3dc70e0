/*
 * Adds speed times frame time to an offset and hands it to TextureScroll every frame, then hands
 * over a zero offset when destroyed.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.LevelObjects;

/// <summary>Scrolls a material's textures at a constant speed (waterfalls, flowing water).</summary>
public sealed class UVPanner : Component
{
    public Material? Material;
    public float xSpeed;
    public float ySpeed;
    [NotCopied] public Vector2 offset;
    /// <summary>
    /// Passed by reference, so an id that Apply writes here lasts to the next frame.
    /// </summary>
    [NotCopied] public int maintexShaderId = -1;
    [NotCopied] public int normalShaderId = -1;

    protected override void OnFrame()
    {
        offset += new Vector2(xSpeed, ySpeed) * Time.DeltaTime;
        TextureScroll.Apply(Material, offset, ref maintexShaderId, ref normalShaderId);
    }

    protected override void OnDestroyed() => TextureScroll.Apply(Material, Vector2.Zero, ref maintexShaderId, ref normalShaderId);
}
