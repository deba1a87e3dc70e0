using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Plans a camera's draws from its sorted visible items: sub-meshes that draw in the same state (shader, queue,
/// texture, texture placement, scroll, fade) go into one <see cref="MeshBatch"/> with their colours baked into
/// the vertices; particles and trails of one material that follow one another are drawn together. Opaque items
/// merge within their queue and sorting order, blended ones only with the draw just before them, so the order
/// that blending needs is kept. Every renderer is still culled on its own: a batch holds only what the camera
/// sees. Batches are kept from frame to frame and built again only when what they hold changed.
/// </summary>
internal sealed class DrawBatcher
{
    public enum OpKind { Single, Batch, Dynamic }

    /// <summary>One draw call: an item as it is, a batch, or a run of dynamic items of the blended list.</summary>
    public readonly record struct Op(OpKind Kind, DrawItem Item, MeshBatch? Batch, int Start, int Count);

    public readonly List<Op> Ops = new();

    /// <summary>How many of <see cref="Ops"/> draw opaque items (they come first).</summary>
    public int OpaqueOps { get; private set; }

    private readonly List<MeshBatch> batches = new();
    private readonly List<Pending> pendingPool = new();
    private int pendingUsed;
    private readonly List<Pending> open = new();
    // Ops that wait for their pending group to become a batch or a single draw.
    private readonly List<(int Op, Pending Group)> planned = new();

    /// <summary>Called before the frame's cameras: no batch is claimed yet.</summary>
    public void BeginFrame()
    {
        foreach (var b in batches) b.Claimed = false;
    }

    /// <summary>Called after the frame's cameras: batches nothing drew let go of their members.</summary>
    public void EndFrame()
    {
        foreach (var b in batches)
            if (!b.Claimed && b.Members.Count > 0) b.Release();
    }

    /// <summary>Fills <see cref="Ops"/> from the camera's sorted opaque and blended items.</summary>
    public void Plan(List<DrawItem> opaque, List<DrawItem> blended)
    {
        Ops.Clear();
        planned.Clear();
        pendingUsed = 0;
        PlanOpaque(opaque);
        OpaqueOps = Ops.Count;
        PlanBlended(blended);
        foreach (var (op, group) in planned)
        {
            if (group.Members.Count == 1) Ops[op] = new Op(OpKind.Single, group.First, null, 0, 0);
            else Ops[op] = new Op(OpKind.Batch, group.First, Claim(group), 0, 0);
        }
    }

    private void PlanOpaque(List<DrawItem> items)
    {
        open.Clear();
        int queue = int.MinValue, order = int.MinValue;
        foreach (var item in items)
        {
            int q = item.Material.renderQueue, o = item.Renderer.sortingOrder;
            if (q != queue || o != order)
            {
                open.Clear();
                queue = q;
                order = o;
            }
            if (!TryState(item, out var state, out var member))
            {
                Ops.Add(new Op(OpKind.Single, item, null, 0, 0));
                continue;
            }
            Pending? group = null;
            foreach (var g in open)
                if (g.State == state && g.Fits(item.Mesh!)) { group = g; break; }
            if (group != null)
            {
                group.Add(member);
                continue;
            }
            group = Start(state, item, member);
            open.Add(group);
        }
    }

    private void PlanBlended(List<DrawItem> items)
    {
        Pending? last = null;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Geometry != null)
            {
                last = null;
                if (Ops.Count > 0 && Ops[^1] is { Kind: OpKind.Dynamic } run && items[run.Start].Material == item.Material && run.Start + run.Count == i)
                    Ops[^1] = run with { Count = run.Count + 1 };
                else
                    Ops.Add(new Op(OpKind.Dynamic, item, null, i, 1));
                continue;
            }
            if (!TryState(item, out var state, out var member))
            {
                last = null;
                Ops.Add(new Op(OpKind.Single, item, null, 0, 0));
                continue;
            }
            if (last != null && last.State == state && last.Fits(item.Mesh!))
            {
                last.Add(member);
                continue;
            }
            last = Start(state, item, member);
        }
    }

    private Pending Start(in BatchState state, in DrawItem item, in BatchMember member)
    {
        if (pendingUsed == pendingPool.Count) pendingPool.Add(new Pending());
        var group = pendingPool[pendingUsed++];
        group.Reset(state, item);
        group.Add(member);
        planned.Add((Ops.Count, group));
        Ops.Add(default);
        return group;
    }

    /// <summary>The batch that already holds the group's members, else a free one set to them.</summary>
    private MeshBatch Claim(Pending group)
    {
        MeshBatch? free = null;
        foreach (var b in batches)
        {
            if (b.Claimed) continue;
            if (b.Holds(group.Members))
            {
                b.Claimed = true;
                return b;
            }
            // A batch that held the same first renderer is likely the one this group replaces.
            if (free == null || (b.Members.Count > 0 && b.Members[0].Renderer == group.Members[0].Renderer)) free = b;
        }
        if (free == null)
        {
            free = new MeshBatch();
            batches.Add(free);
        }
        free.Set(group.Members, group.First.Material, group.First.Renderer.Block);
        free.Claimed = true;
        return free;
    }

    /// <summary>The state an item draws in and its member entry; false when it draws on its own.</summary>
    private static bool TryState(in DrawItem item, out BatchState state, out BatchMember member)
    {
        state = default;
        member = default;
        var mesh = item.Mesh;
        if (mesh == null || mesh.VertexCount > MeshBatch.MaxMemberVertices) return false;
        var material = item.Material;
        var block = item.Renderer.Block;
        var color = block != null && block.HasProperty(ShaderIds.Color) ? block.GetColor(ShaderIds.Color)
            : material.HasProperty(ShaderIds.Color) ? material.GetColor(ShaderIds.Color) : Color.White;
        // Colours the vertices cannot hold keep their own draw.
        if (!InUnitRange(color)) return false;
        var shader = material.shader;
        float fade = 1f;
        if (shader.FadeProperty != null)
            fade = block != null && block.HasProperty(shader.FadePropertyId) ? block.GetFloat(shader.FadePropertyId)
                : material.HasProperty(shader.FadePropertyId) ? material.GetFloat(shader.FadePropertyId) : 1f;
        state = new BatchState(shader, material.renderQueue, block?.GetTexture(ShaderIds.MainTex) ?? material.mainTexture,
            Vector(material, block, ShaderIds.MainTexST, new Vector4(1, 1, 0, 0)), Vector(material, block, ShaderIds.ScrollSpeed, Vector4.Zero), fade);
        member = new BatchMember(item.Renderer, mesh, item.SubMesh, item.Renderer.DrawMatrix, mesh.Version, color);
        return true;
    }

    private static bool InUnitRange(Color c) =>
        c.R >= 0f && c.R <= 1f && c.G >= 0f && c.G <= 1f && c.B >= 0f && c.B <= 1f && c.A >= 0f && c.A <= 1f;

    private static Vector4 Vector(Material m, MaterialPropertyBlock? block, int id, Vector4 fallback)
    {
        if (block != null && block.HasProperty(id)) return block.GetVector(id);
        if (m.HasProperty(id)) return m.GetVector(id);
        return Shader.HasGlobal(id) ? Shader.GetGlobalVector(id) : fallback;
    }

    /// <summary>What must be equal for sub-meshes to share a draw.</summary>
    private readonly record struct BatchState(Shader Shader, int Queue, Texture? Texture, Vector4 TextureST, Vector4 Scroll, float Fade);

    /// <summary>A group being planned: its state, its first item (where it draws) and its members.</summary>
    private sealed class Pending
    {
        public BatchState State;
        public DrawItem First;
        public readonly List<BatchMember> Members = new();
        private int vertices;

        public void Reset(in BatchState state, in DrawItem first)
        {
            State = state;
            First = first;
            Members.Clear();
            vertices = 0;
        }

        public bool Fits(Mesh mesh) => vertices + mesh.VertexCount <= MeshBatch.MaxVertices;

        public void Add(in BatchMember member)
        {
            Members.Add(member);
            vertices += member.Mesh.VertexCount;
        }
    }
}
