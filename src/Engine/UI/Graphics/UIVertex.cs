using System.Numerics;

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: local position, colour (0..1 RGBA), two texture channels, normal and tangent.</summary>
public struct UIVertex
{
    public Vector3 Position;
    public Vector4 Color;
    /// <summary>Texture coordinate; v runs up from the bottom of the texture.</summary>
    public Vector2 Uv0;
    public Vector2 Uv1;
    public Vector3 Normal;
    public Vector4 Tangent;

    public static readonly UIVertex Simple = new() { Color = Vector4.One, Normal = -Vector3.UnitZ, Tangent = new Vector4(1f, 0f, 0f, -1f) };

    public UIVertex(Vector3 position, Vector4 color, Vector2 uv)
    {
        this = Simple;
        Position = position;
        Color = color;
        Uv0 = uv;
    }
}
