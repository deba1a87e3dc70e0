using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Game.UIKit.QPSheen;

/// <summary>
/// Tells the graphic's material where the graphic's rectangle lies on its canvas: a matrix from positions in
/// rect widths and heights (from the pivot) to the canvas's local space, and its inverse. Sent only when it changes.
/// </summary>
public sealed class PassRectTransformToMaterial : Component
{
    private const string SHADER_RECTOBJECTTOWORLD = QPSheenHash.SHADER_RECT_OBJECTTOWORLD;
    private const string SHADER_RECTWORLDTOOBJECT = QPSheenHash.SHADER_RECT_WORLDTOOBJECT;

    [ReadOnly] public Matrix4x4 rect_ObjectToWorld;
    [ReadOnly] public Matrix4x4 rect_WorldToObject;
    public Canvas? canvas;
    public RectTransform? canvasRectTrans;
    public Graphic? graphic;
    public RectTransform? rectTrans;
    private UIMaterial? cachedMaterialForRendering;

    /// <summary>The graphic's drawing material, fetched once while the game runs.</summary>
    public UIMaterial? MaterialForRendering => cachedMaterialForRendering ??= graphic?.MaterialForRendering;

    public void Init()
    {
        canvas ??= GetComponentInParent<Canvas>(true);
        if (canvasRectTrans == null && canvas != null) canvasRectTrans = canvas.Transform as RectTransform;
        graphic ??= GetComponent<Graphic>();
        rectTrans ??= Transform as RectTransform;
        if (graphic == null || canvas == null || rectTrans == null || canvasRectTrans == null)
            Log.Error("PassRectTransformToMaterial::Prerequisites for sheen effect are not met (" + this + ")");
    }

    protected override void OnStarted() => Init();

    protected override void OnEnabled()
    {
        rect_ObjectToWorld = default;
        rect_WorldToObject = default;
    }

    protected override void OnFrame()
    {
        if (graphic == null || canvas == null || rectTrans == null || canvasRectTrans == null) return;
        // Row-vector form: rows 1 and 2 are the rect's x and y axes in canvas space, scaled by its size.
        var m = rectTrans.LocalToWorldMatrix * canvasRectTrans.WorldToLocalMatrix;
        var rect = graphic.GetPixelAdjustedRect();
        m.M11 *= rect.Width; m.M12 *= rect.Width; m.M13 *= rect.Width;
        m.M21 *= rect.Height; m.M22 *= rect.Height; m.M23 *= rect.Height;
        if (m == rect_ObjectToWorld) return;
        rect_ObjectToWorld = m;
        Matrix4x4.Invert(m, out rect_WorldToObject);
        var material = MaterialForRendering;
        if (material == null) return;
        material.SetMatrix(SHADER_RECTOBJECTTOWORLD, rect_ObjectToWorld);
        material.SetMatrix(SHADER_RECTWORLDTOOBJECT, rect_WorldToObject);
    }
}
