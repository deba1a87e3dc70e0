using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.Progression.Tutorials;

/// <summary>
/// The dark full-screen overlay of a tutorial step with a window over one control: placed as a child of the
/// control, it stretches itself over the canvas and draws its sprite so that the sprite covers the window and
/// its outermost texels reach the canvas edges. Presses where the sprite is transparent (alpha 0.5 or less) go
/// through to the control; any other press is caught.
/// </summary>
public sealed class TutorialMask : Image
{
    /// <summary>The window's rectangle; the parent's when not set.</summary>
    public RectTransform? parentRectTransform;

    private Matrix4x4 lastParentMatrix, lastOwnMatrix;
    private Vector2 lastParentSize, lastCanvasSize;
    private bool updating;

    protected override void OnEnabled()
    {
        base.OnEnabled();
        parentRectTransform ??= Transform.Parent as RectTransform;
        SetDirty();
    }

    protected override void OnDisabled()
    {
        LayoutRebuilder.MarkLayoutForRebuild(RectTransform);
        updating = false;
        base.OnDisabled();
    }

    protected override void OnFrame()
    {
        var parent = parentRectTransform;
        var own = RectTransform;
        var canvasSize = Canvas?.Object.GetComponent<RectTransform>()?.Rect.Size ?? Vector2.Zero;
        if (parent == null) return;
        if (parent.LocalToWorldMatrix == lastParentMatrix && parent.Rect.Size == lastParentSize &&
            own.LocalToWorldMatrix == lastOwnMatrix && canvasSize == lastCanvasSize) return;
        lastParentMatrix = parent.LocalToWorldMatrix;
        lastParentSize = parent.Rect.Size;
        lastOwnMatrix = own.LocalToWorldMatrix;
        lastCanvasSize = canvasSize;
        SetDirty();
    }

    /// <summary>Fits the mask to its canvas (once it has one) and rebuilds the mesh.</summary>
    public void SetDirty()
    {
        if (!IsActiveAndEnabled || updating) return;
        updating = true;
        StartRoutine(UpdateRoutine());
    }

    private IEnumerator UpdateRoutine()
    {
        while (Canvas == null) yield return null;
        updating = false;
        FitToCanvas();
        SetVerticesDirty();
        Rebuild();
    }

    private void FitToCanvas()
    {
        if (Canvas?.Object.GetComponent<RectTransform>() is not { } canvasRect) return;
        var own = RectTransform;
        own.AnchorMin = own.AnchorMax = new Vector2(0.5f, 0.5f);
        own.Pivot = canvasRect.Pivot;
        own.SizeDelta = canvasRect.Rect.Size;
        own.Position = canvasRect.Position;
        lastOwnMatrix = own.LocalToWorldMatrix;
    }

    protected override void OnPopulateMesh(VertexHelper vh)
    {
        var outer = RectTransform.Rect;
        var parent = parentRectTransform;
        Vector2 innerMin = (outer.Min + outer.Max) * 0.5f, innerMax = innerMin;
        if (parent != null)
        {
            var toMask = parent.LocalToWorldMatrix * RectTransform.WorldToLocalMatrix;
            var r = parent.Rect;
            var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), toMask);
            var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), toMask);
            innerMin = new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));
            innerMax = new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        }
        var uv = Sprite?.OuterUV ?? new Vector4(0f, 0f, 1f, 1f);
        Vector4 c = Color;
        vh.AddVert(new Vector3(innerMin.X, innerMin.Y, 0f), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(outer.XMin, outer.YMin, 0f), c, new Vector2(uv.X, uv.Y));
        vh.AddVert(new Vector3(innerMax.X, innerMin.Y, 0f), c, new Vector2(uv.Z, uv.Y));
        vh.AddVert(new Vector3(outer.XMax, outer.YMin, 0f), c, new Vector2(uv.Z, uv.Y));
        vh.AddVert(new Vector3(innerMax.X, innerMax.Y, 0f), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(outer.XMax, outer.YMax, 0f), c, new Vector2(uv.Z, uv.W));
        vh.AddVert(new Vector3(innerMin.X, innerMax.Y, 0f), c, new Vector2(uv.X, uv.W));
        vh.AddVert(new Vector3(outer.XMin, outer.YMax, 0f), c, new Vector2(uv.X, uv.W));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 1, 3);
        vh.AddTriangle(2, 3, 4);
        vh.AddTriangle(4, 3, 5);
        vh.AddTriangle(4, 5, 6);
        vh.AddTriangle(6, 5, 7);
        vh.AddTriangle(6, 7, 0);
        vh.AddTriangle(0, 7, 1);
        vh.AddTriangle(0, 2, 4);
        vh.AddTriangle(0, 4, 6);
    }

    /// <summary>Catches a press unless the sprite is transparent (alpha 0.5 or less) where it lands.</summary>
    public override bool Raycast(Vector2 screenPoint, IUICamera? eventCamera)
    {
        var parent = parentRectTransform;
        if (parent == null) return base.Raycast(screenPoint, eventCamera);
        Matrix4x4.Invert(parent.LocalToWorldMatrix, out var toParent);
        var local = Vector3.Transform(new Vector3(screenPoint.X, screenPoint.Y, 0f), toParent);
        var size = parent.Rect.Size;
        float u = (size.X != 0f ? local.X / size.X : 0f) + parent.Pivot.X;
        float v = (size.Y != 0f ? local.Y / size.Y : 0f) + parent.Pivot.Y;
        if (!base.Raycast(screenPoint, eventCamera)) return false;
        if (Sprite == null) return true;
        var uv = Sprite.OuterUV;
        return Sprite.Texture.GetPixelBilinear(uv.X + (uv.Z - uv.X) * u, uv.Y + (uv.W - uv.Y) * v).W > 0.5f;
    }
}
