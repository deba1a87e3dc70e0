using System.Numerics;
using Engine.UI;

namespace Game.Screens.Menu.Effects;

/// <summary>A filled ellipse fan in the graphic's colour (the rays behind a reward); the whole rectangle takes hits.</summary>
public sealed class Sunburst : Graphic
{
    public int resolution = 16;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var colour = Color.ToVector4();
        var size = RectTransform.SizeDelta;
        vh.AddVert(Vector3.Zero, colour, Vector2.Zero);
        if (resolution <= 0) return;
        for (int i = 0; i <= resolution; i++)
        {
            float angle = 2f * MathF.PI * i / resolution;
            var position = new Vector3(MathF.Cos(angle) * size.X * 0.5f, MathF.Sin(angle) * size.Y * 0.5f, 0f);
            vh.AddVert(position, colour, new Vector2(1f, i / (float)resolution));
        }
        for (int i = 0; i < resolution; i++) vh.AddTriangle(0, i + 1, i + 2);
    }
}
