using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Draws a whole texture (or the part given by <see cref="UvRect"/>) over the rectangle.</summary>
public class RawImage : Graphic
{
    [Serialized] private UITexture? texture;
    [Serialized] private Rect uvRect = new(0f, 0f, 1f, 1f);

    public UITexture? Texture { get => texture; set { if (texture == value) return; texture = value; SetVerticesDirty(); } }

    /// <summary>The part of the texture shown, in texture coordinates (v up).</summary>
    public Rect UvRect { get => uvRect; set { if (uvRect == value) return; uvRect = value; SetVerticesDirty(); } }

    public override UITexture? MainTexture => texture ?? base.MainTexture;

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var r = RectTransform.Rect;
        vh.AddQuad(r.Min, r.Max, Color, uvRect.Min, uvRect.Max);
    }

    public override void SetNativeSize()
    {
        if (texture == null) return;
        var rt = RectTransform;
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(texture.Width * uvRect.Width, texture.Height * uvRect.Height);
    }
}
