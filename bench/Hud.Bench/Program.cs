using System.Diagnostics;
using System.Numerics;
using Content;
using Content.Racer;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Data.Levels;
using Game.Race.Controller;
using Game.Race.Input;
using Game.Race.Racer;
using Game.Screens.Race;

// The in-race HUD's UI work per frame, headless: a campaign race driven by the bot with two ghost opponents
// (markers and progress cells), a flip every second and gold every half second. Frames with the HUD's scene
// active and with it switched off alternate in blocks; the difference is what the HUD costs (its components,
// the texts and digits it writes, layout and mesh rebuilds of its canvas). Every measured frame is a racing frame:
// the race restarts before the bot reaches the finish, so the results screen is never measured. Goals: under 1 ms
// per frame, 0 B allocated per frame.
const int Blocks = 12, FramesPerBlock = 240;

Log.ConsoleEnabled = false;
var dir = Directory.CreateTempSubdirectory("hud-bench").FullName;
try
{
    using var host = new HeadlessHost(dir);
    TestSupport.BenchRace.BootAndStart(host, 20);
    var manager = LevelManager.Instance!;
    var hud = manager.gameHUDViewController!;
    var bot = RaceBot.Attach(InputController.Instance!);
    new SceneObject("RaceBot").AddComponent<RaceBotDriver>().Bot = bot;
    var opponents = new BenchOpponents();
    RaceOpponents.Current = opponents;
    hud.UpdateGhostTargets();
    hud.ReloadFinishProgressView();
    var gui = SceneContainerObject.GetReference(LevelManager.GuiSceneNormal) ?? throw new InvalidOperationException("no GUI scene");

    int frame = 0;
    long gold = 0;
    void Step(bool hudOn)
    {
        var rider = manager.PhysicalPlayer!.Transform.Position;
        opponents.A.body.Position = rider + new Vector3(6f + MathF.Sin(frame * 0.02f) * 4f, 1f, 0f);
        opponents.B.body.Position = rider + new Vector3(-25f, 0f, 0f);
        opponents.A.progress = Math.Clamp(manager.playerInstance!.CurrentProgressToFinish + 0.05f, 0f, 1f);
        opponents.B.progress = Math.Clamp(manager.playerInstance.CurrentProgressToFinish - 0.1f, 0f, 1f);
        if (hudOn && frame % 60 == 0) hud.OnPlayerStunt("stunt_front360", 1 + frame / 60 % 3);
        if (hudOn && frame % 30 == 0) hud.OnGoldEarned(gold += 5, frame % 90 == 0);
        frame++;
        host.Step();
    }
    for (int i = 0; i < 120; i++) Step(true);

    // The bot finishes this level in about 14 s: a block that would run past the finish restarts the race first (as
    // the pause menu's restart does), so every measured frame is a racing frame and none is the results screen.
    int notRacing = 0;
    void RestartIfNearTheFinish()
    {
        if (manager.GameState == GameState.Playing && manager.playerInstance!.CurrentProgressToFinish < 0.5f) return;
        // Counted as the race's first restart each time: later ones bring the try-out offer, which waits for the player.
        manager.RetriesFromStart = 0;
        // The start countdown runs on the HUD: the restart goes on with it on, until the clock runs again.
        gui.SetActive(true);
        manager.ResetGame(true, false, false);
        if (!host.StepUntil(() => manager.GameState == GameState.Playing && manager.GameTime > 0.1f && manager.playerInstance!.CurrentProgressToFinish < 0.1f, 1200))
            throw new InvalidOperationException("the race did not restart");
    }

    double onMs = 0, offMs = 0;
    long onBytes = 0, offBytes = 0, worstOn = 0, worstOff = 0;
    var watch = new Stopwatch();
    for (int block = 0; block < Blocks; block++)
    {
        // Each race holds two blocks; the side that goes first swaps from race to race, so both see the same stretches.
        bool on = (block % 2 == 0) != (block / 2 % 2 == 1);
        RestartIfNearTheFinish();
        gui.SetActive(on);
        for (int i = 0; i < 30; i++) Step(on);
        // The host keeps every logged line: room for the block's, so that its own record is not counted as the HUD's.
        host.ReserveLog(1024);
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        watch.Restart();
        long worst = 0;
        for (int i = 0; i < FramesPerBlock; i++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            Step(on);
            if (manager.GameState != GameState.Playing) notRacing++;
            worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - start);
        }
        watch.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (on) { onMs += watch.Elapsed.TotalMilliseconds; onBytes += bytes; worstOn = Math.Max(worstOn, worst); }
        else { offMs += watch.Elapsed.TotalMilliseconds; offBytes += bytes; worstOff = Math.Max(worstOff, worst); }
    }
    gui.SetActive(true);
    int perSide = Blocks / 2 * FramesPerBlock;
    double cost = (onMs - offMs) / perSide;
    Console.WriteLine($"Hud.Bench: level 20, two ghost markers, a flip each second, gold each half second; {perSide} frames with the HUD and {perSide} without");
    Console.WriteLine($"  frame with the HUD {onMs / perSide:0.000} ms, without {offMs / perSide:0.000} ms -> the HUD's UI work {cost:0.000} ms per frame (goal < 1 ms)");
    Console.WriteLine($"  allocated per frame: with the HUD {onBytes / (double)perSide:0} B, without {offBytes / (double)perSide:0} B (goal 0 B); largest frame: with {worstOn} B, without {worstOff} B");
    Console.WriteLine($"  measured frames not racing: {notRacing}");
    Console.WriteLine($"  markers shown: {hud.ghostIndicators.Count(m => m.Object.ActiveSelf)}, progress cells: {hud.finishProgressView?.playerProgressCells.Count ?? 0}, clock {manager.GameTime:0.0} s");
    RaceOpponents.Current = null;
}
finally
{
    try { Directory.Delete(dir, true); } catch (IOException) { }
}

internal sealed class BenchGhost : IPlayer
{
    public readonly Transform body = new SceneObject("BenchGhost").Transform;
    public float progress;
    public string name = "";
    public Transform? characterContainer => body;
    public Engine.Physics.RigidBody? Rigidbody => null;
    public Game.Race.Racer.SpringDynamics? SpringDynamics => null;
    public bool IsMenuPlayer => false;
    public string PlayerName => name;
    public string PlayerRideIdentifier => "";
    public string PlayerCharacterIdentifier => "";
    public float CurrentProgressToFinish => progress;
    public float FinishTime => 0f;
    public void SetCollisionBetweenCharacterAndRide(bool enabled) { }
}

internal sealed class BenchOpponents : IRaceOpponents
{
    public readonly BenchGhost A = new() { name = "Mia" }, B = new() { name = "Tomas" };
    private readonly IPlayer[] ghosts;
    private IPlayer[]? all;

    public BenchOpponents() => ghosts = new IPlayer[] { A, B };

    public IReadOnlyList<IPlayer> Ghosts => ghosts;
    // A restart spawns a new racer: the list follows it.
    public IReadOnlyList<IPlayer> CreateIPlayerList() =>
        all != null && all[2] == Player.PlayerReference ? all : all = new IPlayer[] { A, B, Player.PlayerReference! };
    public int CurrentRank(IPlayer racer)
    {
        int rank = 1;
        foreach (var g in ghosts) if (g != racer && g.CurrentProgressToFinish > racer.CurrentProgressToFinish) rank++;
        return rank;
    }
    public float FurthestDistance(IPlayer ghost) => 0f;
    public Game.Data.SheetAssets.CountryIdentifier Country(IPlayer ghost) => default;
}
