using System.Diagnostics;
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Tweening;
using Game.UIKit.QPGUI;
using Game.UIKit.QPGUI.Tween;

// One screen of 200 effect groups, each playing five looping or ping-pong tweens (scale, anchored position,
// alpha, image colour, rotation): 1,000 tweens in all. Prints microseconds per frame for the groups' own
// update and for the whole headless frame (which also rebuilds the meshes the colour tweens dirty), and
// bytes allocated per frame in the steady state.
Log.ConsoleLevel = LogLevel.Warning;
var dir = Path.Combine(Path.GetTempPath(), "effects-bench-" + Guid.NewGuid().ToString("N"));
var host = new HeadlessHost(dir);
const int groups = 200;

QPTweenFab Fab(string name, Func<SceneObject, TweenerDefinition> add) =>
    World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject(name);
        obj.AddComponent<QPTweenFab>().tweeners.Add(add(obj));
        return obj;
    }).GetComponent<QPTweenFab>()!;

T Def<T>(SceneObject obj, float duration, TweenStyle style, Action<T> set) where T : TweenerDefinition, new()
{
    var d = obj.AddComponent<T>();
    d.duration = duration;
    d.style = style;
    set(d);
    return d;
}

var fabs = new[]
{
    Fab("scale", o => Def<TweenDefinitionScale>(o, 0.8f, TweenStyle.PingPong, d => d.to = new Vector3(1.2f))),
    Fab("move", o => Def<TweenDefinitionPositionAnchored>(o, 1.3f, TweenStyle.PingPong, d => d.to = new Vector3(30, 12, 0))),
    Fab("fade", o => Def<TweenDefinitionAlphaCanvasGroup>(o, 0.9f, TweenStyle.PingPong, d => { d.from = 0.4f; d.to = 1f; })),
    Fab("tint", o => Def<TweenDefinitionColorImage>(o, 1.7f, TweenStyle.Loop, d => d.to = new Color(0.3f, 0.8f, 1f, 1f))),
    Fab("spin", o => Def<TweenDefinitionRotation>(o, 2.1f, TweenStyle.PingPong, d => d.to = new Vector3(0, 0, 25))),
};

var canvas = new SceneObject("Canvas");
canvas.AddComponent<RectTransform>();
canvas.AddComponent<Canvas>();
var players = new List<QPEffectsGroupManual>();
for (int i = 0; i < groups; i++)
{
    var obj = new SceneObject("Element" + i);
    var rect = obj.AddComponent<RectTransform>();
    obj.Transform.SetParent(canvas.Transform, false);
    rect.SizeDelta = new Vector2(48, 48);
    rect.AnchoredPosition = new Vector2(60 * (i % 20), 60 * (i / 20));
    obj.AddComponent<Image>();
    obj.AddComponent<CanvasGroup>();
    QPEffectsGroupManual player = null!;
    World.Current.Deferred(() =>
    {
        player = obj.AddComponent<QPEffectsGroupManual>();
        player.TweenTarget = obj;
        player.OnValidate();
        var definition = new QPEffectsGroupDefinition();
        for (int k = 0; k < fabs.Length; k++)
            definition.tweens.Add(new QPPlayableTweenObjectDefinition { tweenFab = fabs[k], startDelay = k * 0.05f, unscaledTime = k % 2 == 0 });
        player.definition = definition;
    });
    players.Add(player);
}
int tweens = players.Sum(p => p.effectGroup!.tweens.Sum(t => t.tweenFabInstance.tweeners.Count));
Console.WriteLine($"Effects.Bench: {groups} effect groups, {tweens} tweens");
foreach (var p in players) p.Play(true);

// Warm up: pending start delays run out, meshes and pooled lists reach their steady size.
host.Step(240);

const int frames = 3000;
long groupTicks = 0, frameTicks = 0, groupBytes = 0, frameBytes = 0;
var groupList = players.Select(p => p.effectGroup!).ToArray();
for (int i = 0; i < frames; i++)
{
    long a0 = GC.GetAllocatedBytesForCurrentThread();
    long t0 = Stopwatch.GetTimestamp();
    host.Step();
    long t1 = Stopwatch.GetTimestamp();
    long a1 = GC.GetAllocatedBytesForCurrentThread();
    frameTicks += t1 - t0;
    frameBytes += a1 - a0;

    // The groups' own per-frame work, timed apart (the frame above advanced each of them once already).
    long s0 = Stopwatch.GetTimestamp();
    for (int g = 0; g < groupList.Length; g++) groupList[g].UpdateFrame();
    long s1 = Stopwatch.GetTimestamp();
    groupBytes += GC.GetAllocatedBytesForCurrentThread() - a1;
    groupTicks += s1 - s0;
}

double Us(long ticks) => ticks * 1e6 / Stopwatch.Frequency / frames;
bool allPlaying = players.All(p => p.IsPlaying);
Console.WriteLine($"effect groups update:   {Us(groupTicks):F1} us/frame ({tweens} tweens{(allPlaying ? "" : ", some stopped!")})");
Console.WriteLine($"allocated by the groups: {groupBytes / (double)frames:F1} bytes/frame");
Console.WriteLine($"whole headless frame:   {Us(frameTicks):F1} us/frame (the groups, the meshes they dirty, layout, engine)");
Console.WriteLine($"allocated per frame:    {frameBytes / (double)frames:F1} bytes/frame (whole frame)");
host.Dispose();
