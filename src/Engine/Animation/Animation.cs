using Engine.Core;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>
/// The legacy clip animation: named clips of transform curves played on the object's hierarchy, one at a time
/// (playing one stops the others). Clips that play once stop at their end (ClampForever holds the last pose).
/// </summary>
public sealed class Animation : Component
{
    /// <summary>The default clip.</summary>
    public AnimationClip? clip;
    /// <summary>Further clips, found by name.</summary>
    public List<AnimationClip> clips = new();
    public bool playAutomatically = true;

    private readonly Dictionary<string, AnimationState> states = new();
    private readonly PoseBuffer pose = new();
    private readonly BindingTargets targets = new();

    public AnimationState? this[string name] => State(name);

    public bool IsPlayingAny => states.Values.Any(s => s.enabled);

    public bool IsPlaying(string name) => State(name)?.enabled ?? false;

    private AnimationState? State(string name)
    {
        if (states.TryGetValue(name, out var s)) return s;
        // A loop, not a lambda: a closure over the name would be allocated on every lookup, found or not.
        var c = clip != null && clip.name == name ? clip : null;
        for (int i = 0; c == null && i < clips.Count; i++)
            if (clips[i].name == name) c = clips[i];
        if (c == null) return null;
        states[name] = s = new AnimationState(name, c);
        return s;
    }

    /// <summary>
    /// Makes ready what the default clip's first play needs (its state, its curves laid out, its targets found and
    /// their places in the pose) without posing anything, so that the play (a gadget's in a race) makes nothing.
    /// </summary>
    public void Prepare()
    {
        if (clip == null || State(clip.name) is not { } s) return;
        s.Clip.PrepareSampling();
        targets.For(s.Clip, Transform).SlotsIn(pose);
    }

    /// <summary>Plays the default clip from its start.</summary>
    public bool Play() => clip != null && Play(clip.name);

    /// <summary>Plays a clip by name from its start; false (with a warning) when there is no such clip.</summary>
    public bool Play(string name)
    {
        var s = State(name);
        if (s == null)
        {
            Log.Warning($"Animation::Play '{Name}' has no clip named '{name}'");
            return false;
        }
        foreach (var other in states.Values) other.enabled = false;
        s.enabled = true;
        s.time = 0f;
        Sample(s);
        return true;
    }

    public void Stop()
    {
        foreach (var s in states.Values) { s.enabled = false; s.time = 0f; }
    }

    public void Stop(string name)
    {
        if (State(name) is { } s) { s.enabled = false; s.time = 0f; }
    }

    /// <summary>Applies the pose of every playing clip at its time now.</summary>
    public void Sample()
    {
        foreach (var s in states.Values)
            if (s.enabled) Sample(s);
    }

    private void Sample(AnimationState s)
    {
        var root = Transform;
        s.Clip.Sample(targets.For(s.Clip, root), WrapTime(s), pose, 1f);
        pose.Apply();
    }

    private static float WrapTime(AnimationState s)
    {
        float len = s.Length;
        if (len <= 0f) return 0f;
        return s.wrapMode switch
        {
            WrapMode.Loop => MathX.Repeat(s.time, len),
            WrapMode.PingPong => MathX.PingPong(s.time, len),
            _ => Math.Clamp(s.time, 0f, len),
        };
    }

    protected internal override void OnStarted()
    {
        if (playAutomatically && clip != null && !IsPlayingAny) Play(clip.name);
    }

    protected internal override void OnEnabled()
    {
        var system = AnimationSystem.Current;
        pose.memo = system.Memo;
        system.Add(this);
    }

    protected internal override void OnDisabled() => AnimationSystem.Current.Remove(this);

    internal void Advance(float deltaTime)
    {
        if (!IsActiveAndEnabled) return;
        foreach (var s in states.Values)
        {
            if (!s.enabled) continue;
            s.time += deltaTime * s.speed;
            Sample(s);
            bool once = s.wrapMode is WrapMode.Once or WrapMode.Default;
            if (once && (s.speed >= 0f ? s.time >= s.Length : s.time <= 0f))
            {
                s.enabled = false;
                s.time = 0f;
            }
        }
    }
}
