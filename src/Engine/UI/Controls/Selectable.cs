/*
 * Turns pointer, selection and canvas group events into one visible state and lets directional
 * input move between controls. Handlers only set flags; CurrentSelectionState derives the state
 * from them, and DoStateTransition draws it on the target graphic. Enabled controls sit in
 * UISystem.Current.selectables, which FindSelectable scans for neighbours. Selection belongs to
 * the EventSystem: Select and OnPointerDown ask it for the change, and hasSelection follows
 * through OnSelect and OnDeselect. Subclasses that override the life cycle methods need to call
 * the base, or registration and flags go stale.
 */
using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>
/// The base of controls: it tracks hover, press and selection, shows the state through its target
/// graphic (colour tint, sprite swap or nothing), and moves the selection to a neighbour on navigation.
/// </summary>
public class Selectable : UIBehaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    ISelectHandler, IDeselectHandler, IMoveHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }
    /// <summary>
    /// Horizontal and Vertical are bits, and Automatic (3) is both, so a test with &amp; covers it.
    /// Explicit (4) shares no bit with them and is checked first.
    /// </summary>
    public enum NavigationMode { None = 0, Horizontal = 1, Vertical = 2, Automatic = 3, Explicit = 4 }

    [Serializable]
    public sealed class ColorBlock
    {
        public Core.Color normalColor = Core.Color.White;
        public Core.Color highlightedColor = new(0.96f, 0.96f, 0.96f, 1f);
        public Core.Color pressedColor = new(0.78f, 0.78f, 0.78f, 1f);
        public Core.Color selectedColor = new(0.96f, 0.96f, 0.96f, 1f);
        public Core.Color disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
        /// <summary>
        /// Scales every state's colour, alpha included if the colour type multiplies all its
        /// channels.
        /// </summary>
        public float colorMultiplier = 1f;
        /// <summary>
        /// Used for ordinary state changes; instant ones pass 0 instead.
        /// </summary>
        public float fadeDuration = 0.1f;
    }

    [Serializable]
    public sealed class SpriteState
    {
        public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
    }

    [Serializable]
    public sealed class Navigation
    {
        public NavigationMode mode = NavigationMode.Automatic;
        /// <summary>
        /// Read only in Explicit mode; a null neighbour means no move that way.
        /// </summary>
        public Selectable? selectOnUp, selectOnDown, selectOnLeft, selectOnRight;
    }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = new();
    public SpriteState spriteState = new();
    public Navigation navigation = new();
    public Graphic? targetGraphic;
    [Serialized] private bool interactable = true;

    /// <summary>
    /// Cached answer of CanvasGroup.EffectiveInteractable, so reading the state needs no walk up
    /// the hierarchy. It is renewed on enabling and by OnCanvasGroupChanged.
    /// </summary>
    private bool groupsAllowInteraction = true;
    /// <summary>
    /// Raw input facts, kept up to date even while the control is not interactable;
    /// CurrentSelectionState decides which of them counts.
    /// </summary>
    private bool pointerInside, pointerDown, hasSelection;
    private Sprite? normalSprite;
    /// <summary>
    /// A separate flag, because null is a legitimate normal sprite and cannot mean "not taken yet".
    /// </summary>
    private bool normalSpriteTaken;

    /// <summary>Whether the control can be used (its own flag; canvas groups above can also forbid it).</summary>
    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            // A control that can no longer be used gives up the selection. The flag is already
            // false here, so any redraw this causes shows Disabled.
            if (!value && EventSystem.Current?.CurrentSelectedObject == Object) EventSystem.Current.SetSelectedObject(null);
            DoStateTransition(CurrentSelectionState, false);
        }
    }

    /// <summary>Interactable itself and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => interactable && groupsAllowInteraction;

    /// <summary>
    /// The order of the tests is the priority. Pressed needs the pointer inside too, so sliding off
    /// with the button held shows Selected or Normal, and sliding back shows Pressed again.
    /// Selected comes before Highlighted, so hovering over the selected control changes nothing.
    /// </summary>
    public SelectionState CurrentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown && pointerInside) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    public Image? Image => targetGraphic as Image;

    // ---- life cycle ------------------------------------------------------------------------------

    protected internal override void OnCreated()
    {
        // Only fills a gap: a graphic assigned beforehand is kept.
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnabled()
    {
        UISystem.Current.selectables.Add(this);
        // Groups and selection may have changed while the control was disabled, so both are read
        // afresh before the first, instant draw.
        groupsAllowInteraction = CanvasGroup.EffectiveInteractable(Object);
        hasSelection = EventSystem.Current?.CurrentSelectedObject == Object;
        DoStateTransition(CurrentSelectionState, true);
    }

    protected internal override void OnDisabled()
    {
        UISystem.Current.selectables.Remove(this);
        // Exit and release may go unseen while disabled; clearing the flags keeps the control from
        // coming back hovered or pressed.
        pointerInside = pointerDown = hasSelection = false;
        DoStateTransition(SelectionState.Normal, true);
    }

    protected internal override void OnCanvasGroupChanged()
    {
        bool allowed = CanvasGroup.EffectiveInteractable(Object);
        // Redraws only when the combined answer flips, so group changes that make no difference
        // here do not restart a fade.
        if (allowed == groupsAllowInteraction) return;
        groupsAllowInteraction = allowed;
        DoStateTransition(CurrentSelectionState, false);
    }

    /// <summary>
    /// A new parent can bring other canvas groups above this control.
    /// </summary>
    protected internal override void OnTransformParentChanged() => OnCanvasGroupChanged();

    protected internal override void OnDidApplyAnimationProperties() => OnCanvasGroupChanged();

    // ---- state display ---------------------------------------------------------------------------

    protected void Refresh(bool instant = false) => DoStateTransition(CurrentSelectionState, instant);

    /// <summary>
    /// Draws a state without storing it, so it can be repeated freely. Nothing happens while the
    /// control is inactive or has no target graphic; OnEnabled draws the current state later.
    /// </summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!IsActiveAndEnabled || targetGraphic == null) return;
        switch (transition)
        {
            case Transition.ColorTint:
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, true, true);
                break;
            // A target that is not an Image matches no case and is left as it is.
            case Transition.SpriteSwap when targetGraphic is Image image:
                // The image's own sprite is kept once, before the first swap overwrites it. Taking
                // it on each call would record a state's sprite as the normal one.
                if (!normalSpriteTaken) { normalSprite = image.Sprite; normalSpriteTaken = true; }
                // Normal, and any state without a sprite of its own, falls back to the kept
                // sprite.
                image.Sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                } ?? normalSprite;
                break;
        }
    }

    // ---- events ----------------------------------------------------------------------------------

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; Refresh(); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; Refresh(); }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        // Mode None keeps a press from selecting the control, though it still shows as pressed.
        // Selection comes before pointerDown is set, so the last redraw is the Pressed one.
        if (IsInteractable() && navigation.mode != NavigationMode.None && EventSystem.Current != null)
            EventSystem.Current.SetSelectedObject(Object, eventData);
        pointerDown = true;
        Refresh();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        pointerDown = false;
        Refresh();
    }

    public virtual void OnSelect(BaseEventData eventData) { hasSelection = true; Refresh(); }
    public virtual void OnDeselect(BaseEventData eventData) { hasSelection = false; Refresh(); }

    /// <summary>Makes this control the event system's selection.</summary>
    public virtual void Select()
    {
        var es = EventSystem.Current;
        // A request made while the event system is already changing its selection is dropped,
        // which prevents nested changes from select and deselect handlers.
        if (es == null || es.AlreadySelecting) return;
        es.SetSelectedObject(Object);
    }

    // ---- navigation ------------------------------------------------------------------------------

    public virtual void OnMove(AxisEventData eventData)
    {
        var next = eventData.MoveDir switch
        {
            MoveDirection.Left => FindSelectableOnLeft(),
            MoveDirection.Right => FindSelectableOnRight(),
            MoveDirection.Up => FindSelectableOnUp(),
            MoveDirection.Down => FindSelectableOnDown(),
            _ => null,
        };
        // The event is marked used only when the selection can move on, so a move without an
        // active target stays unused.
        if (next != null && next.IsActiveAndEnabled) { eventData.Use(); next.Select(); }
    }

    /// <summary>
    /// Explicit returns the assigned neighbour as it is; the other modes search only if their bit
    /// covers this axis. Automatic gives 3 &amp; 1 = 1 and searches, while Vertical gives 2 &amp; 1
    /// = 0 and returns null.
    /// </summary>
    public virtual Selectable? FindSelectableOnLeft() => navigation.mode == NavigationMode.Explicit ? navigation.selectOnLeft : (navigation.mode & NavigationMode.Horizontal) != 0 ? FindSelectable(-Vector2.UnitX) : null;
    public virtual Selectable? FindSelectableOnRight() => navigation.mode == NavigationMode.Explicit ? navigation.selectOnRight : (navigation.mode & NavigationMode.Horizontal) != 0 ? FindSelectable(Vector2.UnitX) : null;
    public virtual Selectable? FindSelectableOnUp() => navigation.mode == NavigationMode.Explicit ? navigation.selectOnUp : (navigation.mode & NavigationMode.Vertical) != 0 ? FindSelectable(Vector2.UnitY) : null;
    public virtual Selectable? FindSelectableOnDown() => navigation.mode == NavigationMode.Explicit ? navigation.selectOnDown : (navigation.mode & NavigationMode.Vertical) != 0 ? FindSelectable(-Vector2.UnitY) : null;

    /// <summary>The nearest interactable control in a screen direction, favouring those straight ahead.</summary>
    public Selectable? FindSelectable(Vector2 direction)
    {
        var from = ScreenCenter(this);
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var s in UISystem.Current.selectables)
        {
            if (s == this || !s.IsInteractable() || s.navigation.mode == NavigationMode.None || !s.IsActiveAndEnabled) continue;
            var d = ScreenCenter(s) - from;
            float dot = Vector2.Dot(direction, d);
            // Drops controls behind or exactly beside this one, and also those at the same point,
            // where the division below would be 0 / 0.
            if (dot <= 0f) continue;
            // Equals the cosine of the angle divided by the distance, so near and straight ahead
            // both help. Going right, a control at (100, 0) scores 0.01, and one at (50, 100)
            // scores 50 / 12500 = 0.004. On a tie the earlier entry in the list stays.
            float score = dot / d.LengthSquared();
            if (score > bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    /// <summary>
    /// Working in screen points makes controls on different canvases comparable. The camera comes
    /// from the target graphic's canvas and is null without one.
    /// </summary>
    private static Vector2 ScreenCenter(Selectable s)
    {
        var rt = s.RectTransform;
        var p = rt.TransformPoint(new Vector3(rt.Rect.Center, 0f));
        var cam = s.targetGraphic?.Canvas?.Camera;
        return RectTransformUtility.WorldToScreenPoint(cam, p);
    }
}
