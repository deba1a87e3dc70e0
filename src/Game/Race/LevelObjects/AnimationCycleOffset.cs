using Engine.Animation;
using Game.Race.Controller;

namespace Game.Race.LevelObjects;

/// <summary>Starts an animator's cycle at an offset (its float parameter), again at every enable and level reset.</summary>
public sealed class AnimationCycleOffset : ResettableComponent
{
    public Animator? Animator;
    public string ParameterName = "CycleOffset";
    public float NormalizedOffset;

    protected override void OnStarted() => ResetAnimation();

    protected override void OnEnabled()
    {
        ResetAnimation();
        base.OnEnabled();
    }

    public void ResetAnimation()
    {
        Animator ??= GetComponent<Animator>();
        if (Animator == null) return;
        Animator.Rebind();
        Animator.SetFloat(ParameterName, NormalizedOffset);
    }

    public override void ResetComponent() => ResetAnimation();
}
