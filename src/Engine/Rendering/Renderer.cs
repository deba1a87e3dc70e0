using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// The base of everything drawn in 3D: its materials, per-renderer overrides and world bounds.
/// <see cref="sharedMaterials"/> are the shared assets; <see cref="material"/> and <see cref="materials"/>
/// give this renderer its own copies on first use (changing them leaves the shared ones alone).
/// </summary>
public abstract class Renderer : Component
{
    // Copied when the object is cloned: a copy draws with the same shared materials.
    [Serialized] private Material?[] shared = Array.Empty<Material?>();
    private bool ownsCopies;
    private MaterialPropertyBlock? block;

    /// <summary>Draw order among renderers of the same queue (lower first).</summary>
    public int sortingOrder;

    public Material?[] SharedMaterials
    {
        get => (Material?[])shared.Clone();
        set
        {
            shared = value == null ? Array.Empty<Material?>() : (Material?[])value.Clone();
            ownsCopies = false;
        }
    }

    public Material? SharedMaterial
    {
        get => shared.Length > 0 ? shared[0] : null;
        set
        {
            if (shared.Length == 0) shared = new Material?[1];
            else shared = (Material?[])shared.Clone();
            shared[0] = value;
            ownsCopies = false;
        }
    }

    /// <summary>This renderer's own copy of its first material (made on first use).</summary>
    public Material? Material
    {
        get
        {
            MakeCopies();
            return shared.Length > 0 ? shared[0] : null;
        }
        set => SharedMaterial = value;
    }

    /// <summary>This renderer's own copies of its materials (made on first use).</summary>
    public Material?[] Materials
    {
        get
        {
            MakeCopies();
            return (Material?[])shared.Clone();
        }
        set => SharedMaterials = value;
    }

    private void MakeCopies()
    {
        if (ownsCopies) return;
        for (int i = 0; i < shared.Length; i++)
            if (shared[i] is { } m) shared[i] = new Material(m) { name = m.name + " (Instance)" };
        ownsCopies = true;
    }

    internal Material?[] DrawMaterials => shared;
    internal MaterialPropertyBlock? Block => block;

    public bool HasPropertyBlock() => block != null && !block.IsEmpty;

    /// <summary>Copies this renderer's overrides into <paramref name="target"/> (cleared first).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock target)
    {
        target.Clear();
        block?.CopyInto(target);
    }

    /// <summary>Sets this renderer's overrides to a copy of <paramref name="source"/>; null removes them.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? source)
    {
        if (source == null) { block = null; return; }
        block = new MaterialPropertyBlock();
        source.CopyInto(block);
    }

    /// <summary>The box around what is drawn, in world space.</summary>
    public Bounds Bounds => LocalBounds.Transformed(Transform.LocalToWorldMatrix);

    /// <summary>The box around what is drawn, in the object's space.</summary>
    public abstract Bounds LocalBounds { get; }

    /// <summary>Whether a camera drew it in the last frame.</summary>
    public bool IsVisible
    {
        get
        {
            if (Object is { IsAlive: true } owner) Graphics.For(owner.World).EnsureCulled();
            return visible;
        }
        internal set => visible = value;
    }

    private bool visible;

    /// <summary>The mesh drawn and its placement; null when the renderer draws something else.</summary>
    internal abstract Mesh? DrawMesh { get; }

    internal virtual Matrix4x4 DrawMatrix => Transform.LocalToWorldMatrix;

    /// <summary>The mesh as the batches it joins last placed it (made on first use; not copied with the renderer).</summary>
    internal PlacedGeometry? placed;

    // Simulated renderers: enabled in the registry, and among those it steps each frame.
    internal bool registered, awake;

    protected internal override void OnEnabled() => Graphics.Registry.Add(this);
    protected internal override void OnDisabled() => Graphics.Registry.Remove(this);
}
