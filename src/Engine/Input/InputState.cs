using System.Numerics;

namespace Engine.Input;

/// <summary>What an input source reports for one frame: keys and buttons held, pointer, typed text.</summary>
public sealed class InputSample
{
    public readonly HashSet<Key> KeysHeld = new();
    /// <summary>Keys that went down since the last sample, even when they came up again before it.</summary>
    public readonly HashSet<Key> KeysPressed = new();
    /// <summary>Mouse buttons held: bit 0 left, 1 right, 2 middle.</summary>
    public int MouseButtons;
    /// <summary>Mouse buttons that went down since the last sample (same bits), even when released again before it.</summary>
    public int MouseButtonsPressed;
    /// <summary>Pointer position in pixels, origin at the bottom-left of the screen.</summary>
    public Vector2 MousePosition;
    /// <summary>Whether there is a mouse pointer at all (a window has one; a scripted source from its first mouse use on).</summary>
    public bool MousePresent;
    public Vector2 ScrollDelta;
    public string TypedText = "";
    /// <summary>Extra fingers (beyond the mouse) that a test holds down, by finger id.</summary>
    public readonly Dictionary<int, Vector2> ExtraTouches = new();

    public void Clear()
    {
        KeysHeld.Clear();
        KeysPressed.Clear();
        MouseButtons = 0;
        MouseButtonsPressed = 0;
        ScrollDelta = Vector2.Zero;
        TypedText = "";
        ExtraTouches.Clear();
    }

    public void CopyFrom(InputSample other)
    {
        KeysHeld.Clear();
        KeysHeld.UnionWith(other.KeysHeld);
        KeysPressed.Clear();
        KeysPressed.UnionWith(other.KeysPressed);
        MouseButtons = other.MouseButtons;
        MouseButtonsPressed = other.MouseButtonsPressed;
        MousePosition = other.MousePosition;
        MousePresent = other.MousePresent;
        ScrollDelta = other.ScrollDelta;
        TypedText = other.TypedText;
        ExtraTouches.Clear();
        foreach (var (id, p) in other.ExtraTouches) ExtraTouches[id] = p;
    }
}

/// <summary>Fills the sample of the frame starting now.</summary>
public interface IInputSource
{
    void Poll(InputSample sample);
}

/// <summary>
/// An input source driven by code: tests and benchmarks set what is held. A press counts for the next
/// frame even when it is released again before that frame starts, as a quick tap on a real keyboard does.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly InputSample next = new();
    private string typed = "";
    private Vector2 scroll;

    public void Press(Key key)
    {
        if (next.KeysHeld.Add(key)) next.KeysPressed.Add(key);
    }

    public void Release(Key key) => next.KeysHeld.Remove(key);
    /// <summary>A press and its release before the next frame.</summary>
    public void Tap(Key key)
    {
        Press(key);
        Release(key);
    }

    public void ReleaseAll() { next.KeysHeld.Clear(); next.MouseButtons = 0; next.ExtraTouches.Clear(); }

    /// <summary>Moves the pointer (pixels from the bottom-left); the source has a mouse from its first use on.</summary>
    public void MoveMouse(Vector2 position)
    {
        next.MousePosition = position;
        next.MousePresent = true;
    }

    public void MouseDown(int button = 0)
    {
        next.MousePresent = true;
        next.MouseButtonsPressed |= ~next.MouseButtons & (1 << button);
        next.MouseButtons |= 1 << button;
    }

    public void MouseUp(int button = 0) => next.MouseButtons &= ~(1 << button);
    public void Scroll(Vector2 delta)
    {
        scroll += delta;
        next.MousePresent = true;
    }

    public void Type(string text) => typed += text;
    public void TouchDown(int fingerId, Vector2 position) => next.ExtraTouches[fingerId] = position;
    public void TouchUp(int fingerId) => next.ExtraTouches.Remove(fingerId);

    public void Poll(InputSample sample)
    {
        sample.CopyFrom(next);
        sample.TypedText = typed;
        sample.ScrollDelta = scroll;
        typed = "";
        scroll = Vector2.Zero;
        next.KeysPressed.Clear();
        next.MouseButtonsPressed = 0;
    }
}
