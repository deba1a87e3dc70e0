using System.Numerics;
using Engine.Input;
using Raylib_cs;

namespace Engine.Hosting;

/// <summary>Reads the window's keyboard and mouse.</summary>
internal sealed class RaylibInput : IInputSource
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    public void Poll(InputSample sample)
    {
        sample.KeysHeld.Clear();
        foreach (var key in AllKeys)
            if (Raylib.IsKeyDown((KeyboardKey)(int)key)) sample.KeysHeld.Add(key);
        int buttons = 0;
        if (Raylib.IsMouseButtonDown(MouseButton.Left)) buttons |= 1;
        if (Raylib.IsMouseButtonDown(MouseButton.Right)) buttons |= 2;
        if (Raylib.IsMouseButtonDown(MouseButton.Middle)) buttons |= 4;
        sample.MouseButtons = buttons;
        var p = Raylib.GetMousePosition();
        sample.MousePosition = new Vector2(p.X, Raylib.GetScreenHeight() - p.Y);
        sample.ScrollDelta = Raylib.GetMouseWheelMoveV();
        var typed = new System.Text.StringBuilder();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) typed.Append(char.ConvertFromUtf32(c));
        sample.TypedText = typed.ToString();
        sample.ExtraTouches.Clear();
    }
}
