using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>One ring of copies of a graphic's mesh drawn around it.</summary>
[Serializable]
public sealed class Outline
{
    public Color Color = Color.Black;
    /// <summary>The colour used; taken from <see cref="Color"/> at creation when all four channels are zero.</summary>
    public Color ColorNew = new(0f, 0f, 0f, 0f);
    /// <summary>Copies around the circle.</summary>
    public int Resolution = 8;
    public float Thickness = 1f;
    public Vector3 Offset;
}

/// <summary>
/// A multi-ring outline of a UI graphic: for every outline, <see cref="Outline.Resolution"/> copies of the mesh
/// on a circle of <see cref="Outline.Thickness"/>, in its colour, all drawn below the unmoved mesh.
/// </summary>
public sealed class NicestOutline : Component, IMeshModifier
{
    private const float TwoPi = 6.2831855f;

    public List<Outline> Outlines = new();

    private int cachedCopyCount = 1;
    private int cachedOutlineCount;
    private readonly List<UIVertex> source = new();
    private readonly List<UIVertex> result = new();

    protected override void OnCreated()
    {
        int copies = 1;
        foreach (var outline in Outlines)
        {
            if (outline.ColorNew.R == 0f && outline.ColorNew.G == 0f && outline.ColorNew.B == 0f && outline.ColorNew.A == 0f)
                outline.ColorNew = outline.Color;
            copies += outline.Resolution;
        }
        cachedCopyCount = copies;
        cachedOutlineCount = Outlines.Count;
    }

    protected override void OnEnabled() => GetComponent<Graphic>()?.SetVerticesDirty();
    protected override void OnDisabled() => GetComponent<Graphic>()?.SetVerticesDirty();

    public void ModifyMesh(VertexHelper vh)
    {
        if (!Enabled) return;
        source.Clear();
        vh.GetUIVertexStream(source);
        int n = source.Count;
        result.Clear();
        if (result.Capacity < n * cachedCopyCount) result.Capacity = n * cachedCopyCount;
        for (int o = Math.Min(cachedOutlineCount, Outlines.Count) - 1; o >= 0; o--)
        {
            var outline = Outlines[o];
            Vector4 colour = outline.ColorNew;
            for (int i = 0; i < outline.Resolution; i++)
            {
                float angle = (i + 0.5f) / outline.Resolution * TwoPi;
                var offset = new Vector3(-MathF.Sin(angle), -MathF.Cos(angle), 0f) * outline.Thickness + outline.Offset;
                for (int v = 0; v < n; v++)
                {
                    var vertex = source[v];
                    vertex.Position += offset;
                    vertex.Color = colour;
                    result.Add(vertex);
                }
            }
        }
        result.AddRange(source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }
}
