using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes;

/// <summary>
/// A mesh effect that lays tinted copies of a graphic's mesh under it: one offset copy is a drop shadow,
/// copies round a circle an outline. Drawn before the glyphs they back, made again only when the graphic's
/// mesh is rebuilt (the buffers are reused), and they follow whatever is written into the text.
/// </summary>
public sealed class GlyphOutline : BaseMeshEffect
{
    public Color colour = new(0f, 0f, 0f, 0.5f);

    /// <summary>The copies' shift, in canvas units.</summary>
    public Vector2 offset;

    /// <summary>Copies round the circle (one: a drop shadow at <see cref="offset"/>).</summary>
    public int copies = 1;

    /// <summary>The circle's radius, in canvas units.</summary>
    public float width;

    private readonly List<UIVertex> source = new();
    private readonly List<UIVertex> result = new();

    /// <summary>A drop shadow under the text on the object.</summary>
    public static GlyphOutline Shadow(SceneObject obj, Color colour, Vector2 offset)
    {
        var effect = obj.AddComponent<GlyphOutline>();
        effect.colour = colour;
        effect.offset = offset;
        return effect;
    }

    /// <summary>An outline of eight copies round the text on the object, a little low.</summary>
    public static GlyphOutline Ring(SceneObject obj, Color colour, float width)
    {
        var effect = obj.AddComponent<GlyphOutline>();
        effect.colour = colour;
        effect.copies = 8;
        effect.width = width;
        effect.offset = new Vector2(0f, -0.4f * width);
        return effect;
    }

    public override void ModifyMesh(VertexHelper vh)
    {
        if (!Enabled) return;
        vh.GetUIVertexStream(source);
        result.Clear();
        var tint = (Vector4)colour;
        int count = Math.Max(1, copies);
        for (int c = 0; c < count; c++)
        {
            float a = c * MathF.Tau / count;
            var shift = new Vector3(offset + (count > 1 ? new Vector2(MathF.Cos(a), MathF.Sin(a)) * width : Vector2.Zero), 0f);
            foreach (var v in source)
            {
                var copy = v;
                copy.Position += shift;
                // The copies fade with the glyphs.
                copy.Color = new Vector4(tint.X, tint.Y, tint.Z, tint.W * v.Color.W);
                result.Add(copy);
            }
        }
        result.AddRange(source);
        vh.Clear();
        vh.AddUIVertexTriangleStream(result);
    }
}
