using Content.Scenes;
using Engine.Core;
using Engine.Input;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace App;

/// <summary>Draws the boot scene's status line and the pointer until the game's own screens exist.</summary>
internal sealed class StatusOverlay : IFrameSystem
{
    public void Run(FramePhase phase)
    {
        var status = SceneObject.FindFirstOfType<BootStatus>();
        if (status == null) return;
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(40, 40, 560, 80, new Color(40, 110, 200, 255));
        Raylib.DrawText(status.status, 60, 68, 24, Color.White);
        var p = Engine.Input.Input.MousePosition;
        var colour = Engine.Input.Input.GetMouseButton(0) ? Color.Orange : Color.SkyBlue;
        Raylib.DrawCircle((int)p.X, h - (int)p.Y, 10, colour);
    }
}
