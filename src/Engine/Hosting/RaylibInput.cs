using System.Numerics;
using System.Text;
using Engine.Input;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>Reads the window's keyboard and mouse.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly StringBuilder typed = new();
    private readonly MousePressLog presses = new();
    private GlfwButtonHook? hook;

    /// <summary>Whether presses released before the next frame are caught (the window's button events are heard).</summary>
    public bool CatchesQuickClicks => hook?.Installed == true;

    /// <summary>Starts hearing the open window's button events.</summary>
    public void HearButtons() => hook ??= GlfwButtonHook.Install(presses);

    public void Poll(InputSample sample)
    {
        sample.KeysHeld.Clear();
        foreach (var key in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) sample.KeysHeld.Add(key);
        // The key queue keeps presses whose release came before this frame; the held state has lost them.
        sample.KeysPressed.Clear();
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (Enum.IsDefined((Key)code)) sample.KeysPressed.Add((Key)code);
        sample.MouseButtons = Buttons(b => Raylib.IsMouseButtonDown(b));
        sample.MouseButtonsPressed = Buttons(b => Raylib.IsMouseButtonPressed(b));
        var p = Raylib.GetMousePosition();
        sample.MousePosition = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        // raylib keeps no queue of mouse buttons: the presses heard since the last frame add those it lost.
        presses.Drain(sample);
        sample.MousePresent = true;
        sample.ScrollDelta = Raylib.GetMouseWheelMoveV();
        typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (Rune.IsValid(c)) typed.Append(new Rune(c));
        sample.TypedText = typed.Length == 0 ? "" : typed.ToString();
        sample.ExtraTouches.Clear();
    }

    private static int Buttons(Func<MouseButton, bool> state) =>
        (state(MouseButton.Left) ? 1 : 0) | (state(MouseButton.Right) ? 2 : 0) | (state(MouseButton.Middle) ? 4 : 0);
}
