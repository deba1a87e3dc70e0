using System.Numerics;
using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The frame's input: keys, mouse, touches (the mouse stands in for one finger), named buttons
/// ("Back" is Escape, "Submit" is Enter, "Cancel" is Escape) and axes, and an accelerometer stand-in
/// tilted sideways by A and D (the arrow keys stay free for the program's own use).
/// </summary>
public static class Input
{
    private static InputSystem S => World.Current.GetSystem<InputSystem>() ?? throw new InvalidOperationException("no input system");

    public static bool GetKey(Key key) => S.Current.KeysHeld.Contains(key);
    /// <summary>The key went down this frame (a tap between two frames counts: it is held for this one frame).</summary>
    public static bool GetKeyDown(Key key) => S.KeyWentDown(key);
    public static bool GetKeyUp(Key key) => !S.Current.KeysHeld.Contains(key) && S.Previous.KeysHeld.Contains(key);
    public static bool AnyKey => S.Current.KeysHeld.Count > 0 || S.Current.MouseButtons != 0;
    public static bool AnyKeyDown => S.AnyDown;

    public static bool GetMouseButton(int button) => (S.Current.MouseButtons & (1 << button)) != 0;
    public static bool GetMouseButtonDown(int button) => S.MouseButtonWentDown(1 << button);
    public static bool GetMouseButtonUp(int button) => !GetMouseButton(button) && (S.Previous.MouseButtons & (1 << button)) != 0;

    /// <summary>Pointer position in pixels from the bottom-left of the screen.</summary>
    public static Vector2 MousePosition => S.Current.MousePosition;
    /// <summary>Whether there is a mouse pointer (a window always has one; a scripted source once it used the mouse).</summary>
    public static bool MousePresent => S.Current.MousePresent;
    public static Vector2 MouseScrollDelta => S.Current.ScrollDelta;

    /// <summary>Text typed this frame.</summary>
    public static string InputString => S.Current.TypedText;

    public static int TouchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => S.Touches[index];
    public static IReadOnlyList<Touch> Touches => S.Touches;

    /// <summary>Whether touches are reported (the mouse counts as one finger).</summary>
    public static bool TouchSupported => true;

    /// <summary>The accelerometer stand-in: (0, 0, -1) when flat, tilted left by A and right by D.</summary>
    public static Vector3 Acceleration => S.Acceleration;

    public static bool GetButton(string name)
    {
        foreach (var key in ButtonKeys(name)) if (GetKey(key)) return true;
        return false;
    }

    public static bool GetButtonDown(string name)
    {
        foreach (var key in ButtonKeys(name)) if (GetKeyDown(key)) return true;
        return false;
    }

    public static bool GetButtonUp(string name)
    {
        foreach (var key in ButtonKeys(name)) if (GetKeyUp(key)) return true;
        return false;
    }

    /// <summary>-1 to 1: "Horizontal" (left/right, A/D), "Vertical" (down/up, S/W).</summary>
    public static float GetAxis(string name) => name switch
    {
        "Horizontal" => (GetKey(Key.RightArrow) || GetKey(Key.D) ? 1f : 0f) - (GetKey(Key.LeftArrow) || GetKey(Key.A) ? 1f : 0f),
        "Vertical" => (GetKey(Key.UpArrow) || GetKey(Key.W) ? 1f : 0f) - (GetKey(Key.DownArrow) || GetKey(Key.S) ? 1f : 0f),
        "Mouse ScrollWheel" => MouseScrollDelta.Y,
        _ => 0f,
    };

    private static readonly Key[] BackKeys = { Key.Escape };
    private static readonly Key[] SubmitKeys = { Key.Enter };
    private static readonly Key[] JumpKeys = { Key.Space };
    private static readonly Key[] NoKeys = Array.Empty<Key>();

    private static Key[] ButtonKeys(string name) => name switch
    {
        "Back" or "Cancel" => BackKeys,
        "Submit" => SubmitKeys,
        "Jump" => JumpKeys,
        _ => NoKeys,
    };
}

/// <summary>Polls the input source at the start of each frame and keeps this frame's and the last frame's state.</summary>
public sealed class InputSystem : IFrameSystem
{
    private readonly List<Touch> touches = new();
    private readonly Dictionary<int, Vector2> lastTouchPositions = new();
    private readonly Dictionary<int, Vector2> held = new();
    private Vector3 acceleration = new(0f, 0f, -1f);

    public InputSystem(IInputSource source) => Source = source;

    public IInputSource Source { get; set; }
    internal InputSample Current { get; private set; } = new();
    internal InputSample Previous { get; private set; } = new();
    internal List<Touch> Touches => touches;
    internal Vector3 Acceleration => acceleration;
    internal bool AnyDown { get; private set; }

    public void Run(FramePhase phase)
    {
        (Previous, Current) = (Current, Previous);
        Source.Poll(Current);
        // A key or button pressed and released between two frames is held for this frame.
        foreach (var key in Current.KeysPressed) Current.KeysHeld.Add(key);
        Current.MouseButtons |= Current.MouseButtonsPressed;
        AnyDown = MouseButtonWentDown(Current.MouseButtons);
        if (!AnyDown)
            foreach (var key in Current.KeysHeld)
                if (KeyWentDown(key)) { AnyDown = true; break; }
        BuildTouches();
        UpdateAcceleration();
    }

    internal bool KeyWentDown(Key key) =>
        Current.KeysHeld.Contains(key) && (!Previous.KeysHeld.Contains(key) || Current.KeysPressed.Contains(key));

    internal bool MouseButtonWentDown(int bits) =>
        (Current.MouseButtons & bits & (~Previous.MouseButtons | Current.MouseButtonsPressed)) != 0;

    private void BuildTouches()
    {
        touches.Clear();
        held.Clear();
        if ((Current.MouseButtons & 1) != 0) held[0] = Current.MousePosition;
        foreach (var (id, p) in Current.ExtraTouches) held[id] = p;
        float dt = World.HasCurrent ? Time.UnscaledDeltaTime : 0f;

        foreach (var (id, position) in held)
        {
            bool had = lastTouchPositions.TryGetValue(id, out var last);
            var delta = had ? position - last : Vector2.Zero;
            touches.Add(new Touch
            {
                FingerId = id,
                Position = position,
                DeltaPosition = delta,
                DeltaTime = dt,
                TapCount = 1,
                Phase = !had ? TouchPhase.Began : delta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary,
            });
        }
        foreach (var (id, last) in lastTouchPositions)
        {
            if (held.ContainsKey(id)) continue;
            var position = id == 0 ? Current.MousePosition : last;
            touches.Add(new Touch { FingerId = id, Position = position, DeltaPosition = position - last, DeltaTime = dt, TapCount = 1, Phase = TouchPhase.Ended });
        }
        lastTouchPositions.Clear();
        foreach (var (id, p) in held) lastTouchPositions[id] = p;
        touches.Sort((a, b) => a.FingerId.CompareTo(b.FingerId));
    }

    private void UpdateAcceleration()
    {
        float x = (Current.KeysHeld.Contains(Key.D) ? 0.6f : 0f) - (Current.KeysHeld.Contains(Key.A) ? 0.6f : 0f);
        var target = new Vector3(x, 0f, -1f);
        // Ease towards the tilt so that a key press feels like turning the device.
        float dt = World.HasCurrent ? Time.UnscaledDeltaTime : 0.016f;
        acceleration = Vector3.Lerp(acceleration, target, MathF.Min(1f, dt * 12f));
    }
}
