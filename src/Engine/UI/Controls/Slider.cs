/*
 * Maps a pointer position to a number in a range and shows that number through anchors. A press or
 * drag goes through UpdateDrag to NormalizedValue and Value, and ends in Set, which limits the
 * number, redraws and raises the event. UpdateVisuals goes the other way, from value to fill and
 * handle. Every change of the value passes through Set.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the control; it sizes its fill and places its handle.</summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public Direction direction = Direction.LeftToRight;
    public UIEvent<float> onValueChanged = new();
    [Serialized] private float minValue, maxValue = 1f, value;
    [Serialized] private bool wholeNumbers;

    /// <summary>
    /// The value is fitted to the new range without an event. UpdateVisuals is called as well,
    /// since Set returns early when the value still fits, yet its place in the range has moved.
    /// </summary>
    public float MinValue { get => minValue; set { minValue = value; Set(this.value, false); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = value; Set(this.value, false); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, false); UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    public float NormalizedValue
    {
        // An empty range reads as 0 to avoid dividing by zero. A range that runs downwards works
        // too: from 10 to 0, the value 7.5 gives -2.5 / -10 = 0.25.
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Math.Clamp((value - minValue) / (maxValue - minValue), 0f, 1f);
        set => Value = minValue + (maxValue - minValue) * value;
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    private void Set(float v, bool notify)
    {
        // The limits are sorted because Math.Clamp throws when the lower one is greater.
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        // An unchanged value neither redraws nor raises the event, so a drag within one whole
        // number stays silent.
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    private int Axis => direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    private bool Reversed => direction is Direction.RightToLeft or Direction.TopToBottom;

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    /// <summary>
    /// Anchors are fractions of the parent. At t = 0.25, LeftToRight fills 0..0.25 and RightToLeft
    /// fills 0.75..1. The handle's two anchors meet at one point on the axis and span the parent
    /// across it.
    /// </summary>
    private void UpdateVisuals()
    {
        int axis = Axis;
        float t = NormalizedValue;
        if (fillRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            if (Reversed) { if (axis == 0) min.X = 1f - t; else min.Y = 1f - t; }
            else { if (axis == 0) max.X = t; else max.Y = t; }
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero; var max = Vector2.One;
            float p = Reversed ? 1f - t : t;
            if (axis == 0) { min.X = max.X = p; } else { min.Y = max.Y = p; }
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    private void UpdateDrag(PointerEventData eventData, IUICamera? camera)
    {
        // The handle's parent comes first because the handle is anchored within it, so the handle
        // lands under the pointer.
        var area = (handleRect?.Parent as RectTransform) ?? (fillRect?.Parent as RectTransform) ?? RectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.Position, camera, out var local)) return;
        var r = area.Rect;
        int axis = Axis;
        float size = axis == 0 ? r.Width : r.Height;
        if (size <= 0f) return;
        // A point 50 into an area 200 wide gives 0.25; points outside it count as the nearest end.
        float t = Math.Clamp(((axis == 0 ? local.X - r.X : local.Y - r.Y)) / size, 0f, 1f);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // The base runs first, so the control is selected and pressed before listeners hear of the
        // new value.
        base.OnPointerDown(eventData);
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left) UpdateDrag(eventData, eventData.PressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable() && eventData.Button == PointerButton.Left) UpdateDrag(eventData, eventData.PressEventCamera);
    }

    /// <summary>
    /// Lets the handle follow the smallest movement instead of waiting for the drag threshold.
    /// </summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;
}
