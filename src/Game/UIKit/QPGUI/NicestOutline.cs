using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UIKit.QPGUI;

/// <summary>One outline: copies of the graphic spread around a circle, tinted in one colour.</summary>
[Serializable]
public struct Outline
{
    public Color32 ColorNew;
    /// <summary>Copies placed around the circle.</summary>
    public int Resolution;
    /// <summary>Radius of the circle, in canvas units.</summary>
    public float Thickness;
    /// <summary>Extra shift of all copies (a shadow direction).</summary>
    public Vector3 Offset;
}

/// <summary>
/// A mesh effect that draws any number of outlines below a graphic (mostly texts). The graphic lies on top,
/// the first outline just below it, the last at the bottom. The vertex buffers are reused by every rebuild.
/// </summary>
public sealed class NicestOutline : BaseMeshEffect
{
    public const float PiMul2 = 6.2831854820251465f;

    public List<Outline> Outlines = new();

    private readonly List<UIVertex> source = new();
    private readonly List<UIVertex> result = new();
    private UIVertex[] storage = Array.Empty<UIVertex>();
    private int cachedCopyCount = 1;
    private int cachedOutlineCount;

    protected override void OnCreated()
    {
        cachedOutlineCount = Outlines.Count;
        cachedCopyCount = 1;
        foreach (var outline in Outlines) cachedCopyCount += outline.Resolution;
    }

    /// <summary>The offset of copy <paramref name="resolutionIndex"/> of an outline.</summary>
    public static Vector3 CalculateOffset(int resolutionIndex, Outline outline)
    {
        float angle = (resolutionIndex + 0.5f) / outline.Resolution * PiMul2;
        return new Vector3(-MathF.Sin(angle), -MathF.Cos(angle), 0f) * outline.Thickness + outline.Offset;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!Enabled) return;
        vh.GetUIVertexStream(source);
        int n = source.Count;
        result.Clear();
        if (n * cachedCopyCount != 0 && result.Capacity < n * cachedCopyCount) result.Capacity = n * cachedCopyCount;
        if (storage.Length < n) storage = new UIVertex[n];
        // Outlines removed after creation are skipped rather than read past the list.
        for (int o = Math.Min(cachedOutlineCount, Outlines.Count) - 1; o >= 0; o--)
        {
            var outline = Outlines[o];
            Vector4 colour = (Color)outline.ColorNew;
            for (int i = 0; i < outline.Resolution; i++)
            {
                var offset = CalculateOffset(i, outline);
                for (int k = 0; k < n; k++)
                {
                    var v = source[k];
                    v.Position += offset;
                    v.Color = colour;
                    storage[k] = v;
                }
                for (int k = 0; k < n; k++) result.Add(storage[k]);
            }
        }
        result.AddRange(source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }
}
