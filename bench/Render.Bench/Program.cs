using Engine.Hosting;
using Engine.Platform;

// Render.Bench: the draw calls, triangles and frame rate of the game's race view in a 1280x720 window (a race in
// each world, the bot driving, and the powerups screen over world 1's race before its start), judged by the goal of fewer than 40 draw calls at 60 fps or more.
//   --groups   also lists what each race view draws, by material
//   --world N  races in world N only (world 1 with the powerups screen)
//   --powerups times the powerups screen only
//   --shots D  saves each race view as D/race-world-N.png when its timing starts and as -end.png after it, the powerups screen as D/powerups.png
//   --scale S  draws the 3D view at S of the window's width and height; without it the share follows the frame times as in
//              the window game (down to 0.5 while frames run long, back to 1 once they keep up)
//   --spheres  instead times the engine's renderer against bare raylib drawing the same 300 meshes
// Run in Release under a display: xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Render.Bench
const int Width = 1280, Height = 720;

if (DisplayCheck.Problem("run it under xvfb-run -a -s \"-screen 0 1280x720x24\"") is { } problem)
{
    Console.WriteLine("Render.Bench: no window, nothing measured: " + problem);
    return 2;
}

var dir = Directory.CreateTempSubdirectory("render-bench").FullName;
try
{
    WindowHost host;
    try
    {
        host = new WindowHost("Render.Bench", Width, Height, dir);
    }
    catch (WindowUnavailableException e)
    {
        Console.WriteLine("Render.Bench: no window, nothing measured: " + e.Message);
        return 2;
    }
    using (host)
    {
        if (args.Contains("--spheres")) return Spheres.Run(host, Width, Height);
        Log.ConsoleEnabled = false;
        int at = Array.IndexOf(args, "--world");
        int[] worlds = args.Contains("--powerups") ? Array.Empty<int>() : at >= 0 && at + 1 < args.Length && int.TryParse(args[at + 1], out int one) ? new[] { one } : new[] { 1, 2, 3, 4 };
        int shotsAt = Array.IndexOf(args, "--shots");
        string? shots = shotsAt >= 0 && shotsAt + 1 < args.Length ? Path.GetFullPath(args[shotsAt + 1]) : null;
        int scaleAt = Array.IndexOf(args, "--scale");
        float? scale = scaleAt >= 0 && scaleAt + 1 < args.Length && float.TryParse(args[scaleAt + 1], System.Globalization.CultureInfo.InvariantCulture, out float s) ? s : null;
        return RaceView.Run(host, args.Contains("--groups"), worlds, args.Contains("--powerups") || worlds.Contains(1), shots, scale);
    }
}
catch (Exception e)
{
    Console.WriteLine("Render.Bench: failed: " + e);
    return 1;
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
}
