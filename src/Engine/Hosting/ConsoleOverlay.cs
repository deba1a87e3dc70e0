/*
 * Redraws two independent layers from the DebugConsole's state on each Run, keeping nothing
 * between frames: a read-out strip along the bottom edge and a console panel over the top half.
 */
using Engine.Core;
using Engine.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Engine.Hosting;

/// <summary>Draws the debug console over everything while it is open, and the scene read-out when it is switched on.</summary>
internal sealed class ConsoleOverlay : IFrameSystem
{
    private readonly DebugConsole console;

    public ConsoleOverlay(DebugConsole console) => this.console = console;

    public void Run(FramePhase phase)
    {
        if (console.ShowScenes)
        {
            int bottom = Raylib.GetScreenHeight();
            Raylib.DrawRectangle(0, bottom - 22, Raylib.GetScreenWidth(), 22, new Color(10, 12, 16, 180));
            Raylib.DrawText(console.SceneReadout, 8, bottom - 18, 14, new Color(210, 220, 230, 255));
        }
        // Tested only after the read-out, so that strip shows with the console closed.
        if (!console.IsVisible) return;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight() / 2;
        Raylib.DrawRectangle(0, 0, w, h, new Color(10, 12, 16, 220));
        const int size = 16, step = 18;
        var lines = console.Lines;
        // Two steps are held back for the input strip and margins: a 720-pixel screen gives h =
        // 360 and (360 - 36) / 18 = 18 lines, the last ending above the strip at 336.
        int visible = (h - 2 * step) / step;
        int y = 6;
        // Starts at the newest lines that fit; Max covers a shorter log.
        for (int i = Math.Max(0, lines.Count - visible); i < lines.Count; i++, y += step)
            Raylib.DrawText(lines[i], 8, y, size, new Color(210, 220, 230, 255));
        Raylib.DrawRectangle(0, h - step - 6, w, step + 6, new Color(30, 36, 48, 255));
        Raylib.DrawText("> " + console.InputLine + "_", 8, h - step - 2, size, Color.White);
    }
}
