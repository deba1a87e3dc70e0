using System.Diagnostics;
using Engine.Core;
using Game.Core.Constants;

namespace App;

/// <summary>Notes the first frame at which the menu is active and the launch scene has gone.</summary>
internal sealed class MenuWatch
{
    public int? ReachedAtFrame { get; private set; }

    /// <summary>Seconds from the process start to that frame.</summary>
    public double SecondsFromProcessStart { get; private set; }

    public static bool MenuIsUp() =>
        SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU
        && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

    /// <summary>Checks at a frame end; true the first time the menu is up.</summary>
    public bool Check(int frame)
    {
        if (ReachedAtFrame != null || !MenuIsUp()) return false;
        ReachedAtFrame = frame;
        SecondsFromProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant($"menu active at frame {frame}, {SecondsFromProcessStart:0.000} s after process start"));
        return true;
    }
}
