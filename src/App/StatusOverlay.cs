using Engine.Core;
using Game.Core.Launch;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace App;

/// <summary>
/// Until the game's own screens draw themselves: the launch overlay while it fades, and a status line
/// with the active scene and the loaded scenes, plus the pointer.
/// </summary>
internal sealed class StatusOverlay : IFrameSystem
{
    public void Run(FramePhase phase)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var active = SceneManager.GetActiveScene()?.Name ?? "-";
        var loaded = string.Join(", ", Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        Raylib.DrawRectangle(40, 40, 760, 90, new Color(40, 110, 200, 255));
        Raylib.DrawText("KelvanZorra  " + active, 60, 58, 28, Color.White);
        Raylib.DrawText(loaded, 60, 96, 16, new Color(220, 230, 255, 255));

        var splash = SceneObject.FindFirstOfType<SplashCanvasGroup>();
        if (splash != null && splash.Alpha > 0f)
        {
            byte a = (byte)(splash.Alpha * 255f);
            Raylib.DrawRectangle(0, 0, w, h, new Color((byte)16, (byte)64, (byte)128, a));
            const string title = "KelvanZorra";
            int size = 72, tw = Raylib.MeasureText(title, size);
            Raylib.DrawText(title, (w - tw) / 2, h / 2 - size / 2, size, new Color((byte)255, (byte)255, (byte)255, a));
        }

        var p = Engine.Input.Input.MousePosition;
        var colour = Engine.Input.Input.GetMouseButton(0) ? Color.Orange : Color.SkyBlue;
        Raylib.DrawCircle((int)p.X, h - (int)p.Y, 10, colour);
    }
}
