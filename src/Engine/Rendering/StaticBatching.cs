using Engine.Core;

namespace Engine.Rendering;

/// <summary>
/// Merges still geometry into fewer meshes: the mesh renderers found are combined per material and layer into new
/// child objects of the root (in the root's space), and the originals stop drawing. The merged geometry no
/// longer follows the original objects.
/// </summary>
public static class StaticBatching
{
    /// <summary>Combines every mesh renderer below <paramref name="root"/>.</summary>
    public static void Combine(SceneObject root) => Combine(root.GetComponentsInChildren<MeshRenderer>().Select(r => r.Object).ToArray(), root);

    /// <summary>Combines the mesh renderers on <paramref name="objects"/> and their children under <paramref name="root"/>.</summary>
    public static void Combine(SceneObject[] objects, SceneObject root)
    {
        var toRoot = root.Transform.WorldToLocalMatrix;
        var groups = new Dictionary<(Material Material, int Layer), List<CombineInstance>>();
        var used = new List<MeshRenderer>();
        foreach (var renderer in objects.Where(o => o != null).SelectMany(o => o.GetComponentsInChildren<MeshRenderer>()).Distinct())
        {
            if (!renderer.IsActiveAndEnabled || renderer.DrawMesh is not { } mesh) continue;
            var materials = renderer.DrawMaterials;
            int count = Math.Min(mesh.SubMeshCount, materials.Length);
            if (count == 0) continue;
            var placement = renderer.Transform.LocalToWorldMatrix * toRoot;
            for (int i = 0; i < count; i++)
            {
                if (materials[i] is not { } m) continue;
                var key = (m, renderer.Object.Layer);
                if (!groups.TryGetValue(key, out var list)) groups[key] = list = new List<CombineInstance>();
                list.Add(new CombineInstance(mesh, placement, i));
            }
            used.Add(renderer);
        }
        if (used.Count < 2) return;
        foreach (var ((material, layer), parts) in groups)
        {
            var combined = new Mesh($"Combined Mesh (root: {root.Name})");
            combined.CombineMeshes(parts.ToArray());
            var obj = new SceneObject(combined.name) { Layer = layer };
            obj.Transform.SetParent(root.Transform, false);
            obj.AddComponent<MeshFilter>().sharedMesh = combined;
            obj.AddComponent<MeshRenderer>().SharedMaterial = material;
        }
        foreach (var r in used) r.Enabled = false;
    }
}
