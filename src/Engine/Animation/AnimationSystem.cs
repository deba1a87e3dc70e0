using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every enabled animator and legacy animation of a world after the late callbacks.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    public readonly List<Animator> animators = new();
    public readonly List<Animation> animations = new();
    // The frame's snapshots: a callback may enable or disable animators while they advance.
    private readonly List<Animator> animatorBatch = new();
    private readonly List<Animation> animationBatch = new();

    private AnimationSystem(World world) => world.AddSystem(this, FramePhase.AfterLateFrame, -100);

    public static AnimationSystem For(World world) => world.Service(static w => new AnimationSystem(w));

    public static AnimationSystem Current => For(World.Current);

    public void Run(FramePhase phase)
    {
        animationBatch.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(animations));
        foreach (var a in animationBatch)
        {
            try { a.Advance(Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animation::Advance "); }
        }
        animationBatch.Clear();
        animatorBatch.AddRange(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(animators));
        foreach (var a in animatorBatch)
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animator::Update "); }
        }
        animatorBatch.Clear();
    }
}
