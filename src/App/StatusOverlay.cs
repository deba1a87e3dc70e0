using Engine.Core;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace App;

/// <summary>
/// Until the game's own screens draw themselves: a status line with the active scene and the loaded
/// scenes, plus the pointer. The texts are rebuilt only when the scenes change.
/// </summary>
internal sealed class StatusOverlay : IFrameSystem
{
    private string title = "", loaded = "";
    private bool dirty = true;

    public StatusOverlay()
    {
        SceneManager.SceneLoaded += (_, _) => dirty = true;
        SceneManager.SceneUnloaded += _ => dirty = true;
        SceneManager.ActiveSceneChanged += (_, _) => dirty = true;
    }

    public void Run(FramePhase phase)
    {
        if (dirty)
        {
            dirty = false;
            title = "KelvanZorra  " + (SceneManager.GetActiveScene()?.Name ?? "-");
            loaded = string.Join(", ", Enumerable.Range(0, SceneManager.SceneCount).Select(i => SceneManager.GetSceneAt(i).Name));
        }
        int h = Raylib.GetScreenHeight();
        Raylib.DrawRectangle(40, 40, 760, 90, new Color(40, 110, 200, 255));
        Raylib.DrawText(title, 60, 58, 28, Color.White);
        Raylib.DrawText(loaded, 60, 96, 16, new Color(220, 230, 255, 255));

        var p = Engine.Input.Input.MousePosition;
        var colour = Engine.Input.Input.GetMouseButton(0) ? Color.Orange : Color.SkyBlue;
        Raylib.DrawCircle((int)p.X, h - (int)p.Y, 10, colour);
    }
}
