/*
 * Maps the screen point through the image's local space to texture coordinates and samples the
 * sprite's alpha there.
 */
using System.Numerics;
using Engine.UI;

namespace Game.Core.UI;

/// <summary>An image that takes touches only on its opaque pixels (alpha above 0.5).</summary>
public sealed class ImageAlphaRaycast : Image
{
    public override bool IsRaycastLocationValid(Vector2 screenPoint, IUICamera? eventCamera)
    {
        var rect = (RectTransform)Transform;
        var local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        var size = rect.SizeDelta;
        if (size.X == 0f || size.Y == 0f) return false;
        // Local coordinates start at the pivot, so adding it counts from the edge: width 200,
        // pivot 0.5 and local x 50 give 0.75.
        float u = local.X / size.X + rect.Pivot.X;
        float v = local.Y / size.Y + rect.Pivot.Y;
        if (!base.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
        var texture = Sprite?.Texture;
        return texture != null && texture.GetPixelBilinear(u, v).W > 0.5f;
    }
}
