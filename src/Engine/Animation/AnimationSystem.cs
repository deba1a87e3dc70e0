using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every enabled animator and legacy animation of a world after the late callbacks.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    private readonly List<Animator> animators = new();
    private readonly List<Animation> animations = new();
    // The frame's snapshots, taken again only after the lists changed: a callback may enable or disable
    // animators while they advance, which the next frame's snapshot sees.
    private Animator[] animatorBatch = Array.Empty<Animator>();
    private Animation[] animationBatch = Array.Empty<Animation>();
    private int animatorCount, animationCount;
    private bool animatorsChanged, animationsChanged;

    private AnimationSystem(World world) => world.AddSystem(this, FramePhase.AfterLateFrame, -100);

    public static AnimationSystem For(World world) => world.Service(static w => new AnimationSystem(w));

    public static AnimationSystem Current => For(World.Current);

    /// <summary>The conversions between rotations and angles the world's animations share.</summary>
    public readonly RotationMemo Memo = new();

    public IReadOnlyList<Animator> Animators => animators;
    public IReadOnlyList<Animation> Animations => animations;

    public void Add(Animator a) { animators.Add(a); animatorsChanged = true; }
    public void Remove(Animator a) { if (animators.Remove(a)) animatorsChanged = true; }
    public void Add(Animation a) { animations.Add(a); animationsChanged = true; }
    public void Remove(Animation a) { if (animations.Remove(a)) animationsChanged = true; }

    private static void Snapshot<T>(List<T> list, ref T[] batch, ref int count)
    {
        if (batch.Length < list.Count) batch = new T[Math.Max(list.Count, batch.Length * 2)];
        list.CopyTo(batch);
        // Entries past the list's end are let go.
        if (count > list.Count) Array.Clear(batch, list.Count, count - list.Count);
        count = list.Count;
    }

    public void Run(FramePhase phase)
    {
        if (animationsChanged)
        {
            animationsChanged = false;
            Snapshot(animations, ref animationBatch, ref animationCount);
        }
        var legacy = animationBatch;
        for (int i = 0; i < animationCount; i++)
        {
            try { legacy[i].Advance(Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animation::Advance "); }
        }
        if (animatorsChanged)
        {
            animatorsChanged = false;
            Snapshot(animators, ref animatorBatch, ref animatorCount);
        }
        var batch = animatorBatch;
        for (int i = 0; i < animatorCount; i++)
        {
            var a = batch[i];
            if (!a.IsActiveAndEnabled) continue;
            try { a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animator::Update "); }
        }
    }
}
