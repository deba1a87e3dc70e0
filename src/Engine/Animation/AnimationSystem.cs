using Engine.Core;

namespace Engine.Animation;

/// <summary>Advances every enabled animator and legacy animation of a world after the late callbacks.</summary>
internal sealed class AnimationSystem : IFrameSystem
{
    public readonly List<Animator> animators = new();
    public readonly List<Animation> animations = new();

    private AnimationSystem(World world) => world.AddSystem(this, FramePhase.AfterLateFrame, -100);

    public static AnimationSystem For(World world) => world.Service(static w => new AnimationSystem(w));

    public static AnimationSystem Current => For(World.Current);

    public void Run(FramePhase phase)
    {
        foreach (var a in animations.ToArray())
        {
            try { a.Advance(Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animation::Advance "); }
        }
        foreach (var a in animators.ToArray())
        {
            if (!a.IsActiveAndEnabled) continue;
            try { a.Update(a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime); }
            catch (Exception e) { Platform.Log.Exception(e, "Animator::Update "); }
        }
    }
}
