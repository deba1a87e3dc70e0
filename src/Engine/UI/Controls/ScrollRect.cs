/*
 * Keeps a content rectangle moving inside a view in two ways: pointer and wheel handlers place the
 * content directly, and OnLateFrame carries it on by spring or inertia when no drag is running.
 * UpdateBounds measures view and content in the view's local space, and CalculateOffset turns
 * those bounds into the correction that brings the content back to an edge. Because the bounds are
 * cached in fields, they must be refreshed before CalculateOffset runs. Both the handlers and
 * OnLateFrame write through SetContentAnchoredPosition, while the normalized setters write the
 * local position themselves. Changes are reported once per frame, at the end of OnLateFrame.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and the scroll wheel, with elastic or
/// clamped edges and inertia that slows by <see cref="decelerationRate"/> per second.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted gets no edge correction, Elastic may pass an edge against growing resistance
    /// and springs back, and Clamped is cut off at the edge.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public RectTransform? content;
    /// <summary>The visible area; this object's rectangle when none.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public MovementType movementType = MovementType.Elastic;
    /// <summary>Time the content takes to spring back inside the view (elastic).</summary>
    public float elasticity = 0.1f;
    /// <summary>
    /// When false, OnLateFrame resets the velocity instead of coasting and takes no speed from
    /// drags; the elastic spring still works.
    /// </summary>
    public bool inertia = true;
    /// <summary>Fraction of the speed kept after one second.</summary>
    public float decelerationRate = 0.135f;
    public float scrollSensitivity = 1f;
    public UIEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// In anchored units per second; it is also the running speed that SmoothDamp keeps between
    /// frames.
    /// </summary>
    private Vector2 velocity;
    private bool dragging;
    /// <summary>
    /// Taken once in OnBeginDrag. OnDrag works from this pair and not from the last position, so
    /// the elastic resistance does not build up from event to event.
    /// </summary>
    private Vector2 pointerStartLocal, contentStartPosition;
    /// <summary>
    /// All four are in ViewRect's local space and are only as fresh as the last UpdateBounds call.
    /// </summary>
    private Vector2 viewMin, viewMax, contentMin, contentMax;
    /// <summary>
    /// What OnLateFrame saw when it last raised onValueChanged; prevPosition also gives the drag
    /// speed.
    /// </summary>
    private Vector2 prevPosition, prevViewMin, prevViewMax, prevContentMin, prevContentMax;

    public RectTransform ViewRect => viewport ?? RectTransform;

    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;

    public void StopMovement() => velocity = Vector2.Zero;

    // ---- normalized position ---------------------------------------------------------------------

    /// <summary>0 at the left (bottom), 1 at the right (top).</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set { SetNormalizedPosition(value.X, 0); SetNormalizedPosition(value.Y, 1); }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalizedPosition(value, 1);
    }

    /// <summary>
    /// The share of the hidden length that lies before the view's lower edge. With a view of 0..100
    /// and content of -50..250, 50 of the 200 hidden units lie before it, which gives 0.25. Content
    /// no larger than the view has nothing to divide by, so the answer is 0 or 1 by the side it
    /// sits on.
    /// </summary>
    private float GetNormalized(int axis)
    {
        UpdateBounds();
        float contentSize = Get(contentMax - contentMin, axis), viewSize = Get(viewMax - viewMin, axis);
        if (contentSize <= viewSize) return Get(viewMin, axis) > Get(contentMin, axis) ? 1f : 0f;
        return (Get(viewMin, axis) - Get(contentMin, axis)) / (contentSize - viewSize);
    }

    /// <summary>
    /// The inverse of GetNormalized: it finds where the content's lower edge must lie and shifts
    /// the content by the difference. For 0.25 with a view of 0..100 and 200 hidden units, that
    /// edge goes to -50. The value is not clamped, so numbers outside 0..1 push the content past an
    /// edge.
    /// </summary>
    private void SetNormalizedPosition(float value, int axis)
    {
        if (content == null) return;
        UpdateBounds();
        float hidden = Get(contentMax - contentMin, axis) - Get(viewMax - viewMin, axis);
        float minPosition = Get(viewMin, axis) - value * hidden;
        var local = content.LocalPosition;
        float newLocal = (axis == 0 ? local.X : local.Y) + minPosition - Get(contentMin, axis);
        // Shifts of 0.001 or less are dropped, which keeps float noise from moving the content and
        // stopping its motion.
        if (MathF.Abs((axis == 0 ? local.X : local.Y) - newLocal) > 0.001f)
        {
            if (axis == 0) local.X = newLocal; else local.Y = newLocal;
            content.LocalPosition = local;
            // Without this, leftover inertia would carry the content away from the position just
            // set; the other axis keeps its speed.
            if (axis == 0) velocity.X = 0f; else velocity.Y = 0f;
            UpdateBounds();
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    // ---- events ----------------------------------------------------------------------------------

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // Coasting content stops at a left press, even if no drag follows.
        if (eventData.Button == PointerButton.Left) velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        // If the pointer cannot be mapped onto the view, dragging stays false and OnDrag ignores
        // the moves that follow.
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out pointerStartLocal)) return;
        contentStartPosition = content.AnchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.Button != PointerButton.Left || !IsActiveAndEnabled || content == null) return;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(ViewRect, eventData.Position, eventData.PressEventCamera, out var local)) return;
        UpdateBounds();
        var position = contentStartPosition + (local - pointerStartLocal);
        // The bounds describe the content where it is now, so the wanted position is passed as a
        // distance from there.
        var offset = CalculateOffset(position - content.AnchoredPosition);
        // This puts the content exactly on the edge. Clamped stops here; Elastic then gives back
        // part of the overshoot.
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            if (offset.X != 0f) position.X -= RubberDelta(offset.X, viewMax.X - viewMin.X);
            if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, viewMax.Y - viewMin.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        // With dragging cleared, OnLateFrame takes over with the velocity gathered during the
        // drag.
        if (eventData.Button == PointerButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || content == null) return;
        UpdateBounds();
        var delta = eventData.ScrollDelta;
        // Wheel up shows what lies above: the content moves down.
        delta.Y *= -1f;
        // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel still
        // scrolls a vertical list: (3, -1) becomes (0, 3).
        if (vertical && !horizontal) { if (MathF.Abs(delta.X) > MathF.Abs(delta.Y)) delta.Y = delta.X; delta.X = 0f; }
        if (horizontal && !vertical) { if (MathF.Abs(delta.Y) > MathF.Abs(delta.X)) delta.X = delta.Y; delta.Y = 0f; }
        var position = content.AnchoredPosition + delta * scrollSensitivity;
        // Only Clamped is corrected here; in Elastic the wheel may overshoot, and OnLateFrame
        // springs the content back.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>
    /// Holds a disabled axis at its current value, so callers can pass a full position. The
    /// transform is written only on a real change, and the bounds are then measured again.
    /// </summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (content == null) return;
        var current = content.AnchoredPosition;
        if (!horizontal) position.X = current.X;
        if (!vertical) position.Y = current.Y;
        if (position != current)
        {
            content.AnchoredPosition = position;
            UpdateBounds();
        }
    }

    // ---- motion ----------------------------------------------------------------------------------

    protected internal override void OnLateFrame()
    {
        if (content == null) return;
        UpdateBounds();
        float dt = Time.UnscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // A drag owns the position, so spring and inertia wait until it ends.
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                float p = Get(position, axis), v = Get(velocity, axis), o = Get(offset, axis);
                if (movementType == MovementType.Elastic && o != 0f)
                {
                    // The target is the edge itself, p + o. v is passed by reference so the spring
                    // starts from the present speed and continues smoothly next frame.
                    p = MathX.SmoothDamp(p, p + o, ref v, elasticity, dt);
                    // Cutting off speeds below 1 lets the motion end instead of creeping on.
                    if (MathF.Abs(v) < 1f) v = 0f;
                }
                else if (inertia)
                {
                    // Raising the rate to dt makes the slowdown independent of frame rate: at
                    // 0.135, a speed of 1000 falls to 135 after one second, however many frames
                    // that took.
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else v = 0f;
                if (axis == 0) { position.X = p; velocity.X = v; } else { position.Y = p; velocity.Y = v; }
            }
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // Must run before prevPosition is updated below, or the distance moved would be zero.
            var newVelocity = (content.AnchoredPosition - prevPosition) / dt;
            // Smooths the speed so one jerky frame does not decide the throw: at dt = 0.02 the new
            // speed counts for 20%, and from 0.1 upwards it replaces the old one.
            velocity = Vector2.Lerp(velocity, newVelocity, MathF.Min(1f, dt * 10f));
        }
        if (viewMin != prevViewMin || viewMax != prevViewMax || contentMin != prevContentMin || contentMax != prevContentMax || content.AnchoredPosition != prevPosition)
        {
            // The previous values are stored after the listeners run, so a move a listener makes
            // through NormalizedPosition does not raise the event again next frame.
            onValueChanged.Invoke(NormalizedPosition);
            prevPosition = content.AnchoredPosition;
            prevViewMin = viewMin; prevViewMax = viewMax; prevContentMin = contentMin; prevContentMax = contentMax;
        }
    }

    /// <summary>
    /// Turns an overshoot into the smaller distance shown, with the same sign and always below
    /// viewSize. Pulling 100 past the edge of a 200 view shows (1 - 1/1.275) * 200, about 43.
    /// </summary>
    private static float RubberDelta(float over, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(over) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(over);

    /// <summary>How far the content must move (after moving it by <paramref name="delta"/>) to stay within the view.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.Zero;
        if (movementType == MovementType.Unrestricted) return offset;
        var min = contentMin + delta;
        var max = contentMax + delta;
        if (horizontal)
        {
            // With a view of 0..100 and content of 20..220, the gap of 20 at the left gives -20.
            // UpdateBounds widens small content to the view's size, so both sides cannot be short
            // together.
            if (min.X > viewMin.X) offset.X = viewMin.X - min.X;
            else if (max.X < viewMax.X) offset.X = viewMax.X - max.X;
        }
        if (vertical)
        {
            if (max.Y < viewMax.Y) offset.Y = viewMax.Y - max.Y;
            else if (min.Y > viewMin.Y) offset.Y = viewMin.Y - min.Y;
        }
        return offset;
    }

    /// <summary>
    /// Measures both rectangles in the view's local space. Taking the extremes of all four
    /// transformed corners yields an upright box even when the content is scaled or rotated.
    /// </summary>
    private void UpdateBounds()
    {
        var view = ViewRect.Rect;
        viewMin = view.Min;
        viewMax = view.Max;
        if (content == null) { contentMin = contentMax = Vector2.Zero; return; }
        Span<Vector3> corners = stackalloc Vector3[4];
        content.GetWorldCorners(corners);
        var toView = ViewRect.WorldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view sticks to the view at its pivot.
        var excess = (viewMax - viewMin) - (max - min);
        var pivot = content.Pivot;
        // The missing size is shared out by the pivot. A 40-high content in a 100-high view with
        // pivot.Y = 1 grows by 60 at the bottom only, so its top edge is the one held to the view.
        if (excess.X > 0f) { min.X -= excess.X * pivot.X; max.X += excess.X * (1f - pivot.X); }
        if (excess.Y > 0f) { min.Y -= excess.Y * pivot.Y; max.Y += excess.Y * (1f - pivot.Y); }
        contentMin = min;
        contentMax = max;
    }
}
