using System.Diagnostics;
using Engine.Core;
using Game.Core.Constants;

namespace App;

/// <summary>
/// Notes the first frame at which the menu is active and the launch scene has gone, and the longest frame
/// until then (timed from one check to the next; the first from the watch's creation, before the boot).
/// </summary>
internal sealed class MenuWatch
{
    private readonly Stopwatch frameWatch = Stopwatch.StartNew();

    public int? ReachedAtFrame { get; private set; }

    /// <summary>Seconds from the process start to that frame.</summary>
    public double SecondsFromProcessStart { get; private set; }

    /// <summary>The longest frame of the boot so far, in milliseconds, and the frame it ended.</summary>
    public double WorstFrameMs { get; private set; }
    public int WorstFrame { get; private set; }

    public static bool MenuIsUp() =>
        SceneManager.GetActiveScene()?.Name == KZConstants.C_SCENE_MAINMENU
        && SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) == null;

    /// <summary>Checks between frames; true the first time the menu is up.</summary>
    public bool Check(int frame)
    {
        if (ReachedAtFrame != null) return false;
        double ms = frameWatch.Elapsed.TotalMilliseconds;
        frameWatch.Restart();
        if (ms > WorstFrameMs)
        {
            WorstFrameMs = ms;
            WorstFrame = frame;
        }
        if (!MenuIsUp()) return false;
        ReachedAtFrame = frame;
        SecondsFromProcessStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
        Console.WriteLine(FormattableString.Invariant($"menu active at frame {frame}, {SecondsFromProcessStart:0.000} s after process start, longest frame {WorstFrameMs:0.0} ms (frame {WorstFrame})"));
        return true;
    }
}
