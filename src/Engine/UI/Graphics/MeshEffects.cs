namespace Engine.UI;

/// <summary>A component that rewrites the mesh of the graphic on its object each time it is rebuilt.</summary>
public interface IMeshModifier
{
    void ModifyMesh(VertexHelper vh);
}

/// <summary>The base of mesh effects: enabling, disabling or changing one rebuilds the graphic's mesh.</summary>
public abstract class BaseMeshEffect : UIBehaviour, IMeshModifier
{
    private Graphic? graphic;

    /// <summary>The graphic on the same object.</summary>
    protected Graphic? Graphic => graphic ??= GetComponent<Graphic>();

    public abstract void ModifyMesh(VertexHelper vh);

    protected internal override void OnEnabled() => Graphic?.SetVerticesDirty();
    protected internal override void OnDisabled() => Graphic?.SetVerticesDirty();
    protected internal override void OnDidApplyAnimationProperties() => Graphic?.SetVerticesDirty();
}

/// <summary>Decides whether a screen point may hit the object (alpha tests, round areas, masks).</summary>
public interface ICanvasRaycastFilter
{
    bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, IUICamera? eventCamera);
}

/// <summary>A component that clips the graphics below it to a rectangle on screen.</summary>
public interface IClipper
{
    /// <summary>The clip rectangle's rect transform.</summary>
    RectTransform ClipRect { get; }
}

/// <summary>
/// A component on a canvas that draws nothing but takes its place in the batch's drawing depth (an invisible
/// hit target ranks against the graphics around it). Set when the drawing order is rebuilt.
/// </summary>
public interface ICanvasDepthReceiver
{
    int CanvasDepth { get; set; }
}
