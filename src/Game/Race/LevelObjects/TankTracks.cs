using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Game.Core.Singletons;

namespace Game.Race.LevelObjects;

/// <summary>Scrolls a track material along v, at its own speed or against a linked wheel's turn.</summary>
public sealed class TankTracks : UpdatableComponent
{
    public Material? Material;
    public float Speed;
    public SpitRoast_02? wheel;
    [NotCopied] public Vector2 offset;
    [NotCopied] public int maintexShaderId = -1;
    [NotCopied] public int normalShaderId = -1;

    public float SpeedToUse => wheel != null ? -wheel.RPS : Speed;

    public override void OnUpdate(float deltaTime)
    {
        offset.Y += Time.DeltaTime * SpeedToUse;
        TextureScroll.Apply(Material, offset, ref maintexShaderId, ref normalShaderId);
    }

    protected override void OnDestroyed() => TextureScroll.Apply(Material, Vector2.Zero, ref maintexShaderId, ref normalShaderId);
}

/// <summary>Sets the main and normal texture offsets of a material, looking the property ids up once.</summary>
public static class TextureScroll
{
    public static void Apply(Material? material, Vector2 offset, ref int mainId, ref int normalId)
    {
        if (material == null) return;
        if (mainId == -1) mainId = Shader.PropertyToID("_MainTex");
        if (normalId == -1) normalId = Shader.PropertyToID("_Normal");
        material.SetTextureOffset(mainId, offset);
        material.SetTextureOffset(normalId, offset);
    }
}
