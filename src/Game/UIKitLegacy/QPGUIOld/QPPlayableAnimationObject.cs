using Engine.Animation;

namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Plays a legacy animation's default clip; finished when the animation no longer plays (or is missing).</summary>
[Serializable]
public class QPPlayableAnimationObject : QPPlayableObject
{
    public Animation? animation;

    public override void PlayInternal(bool forward) => animation?.Play();

    public override bool IsFinished() => animation == null || !animation.IsAlive || !animation.IsPlayingAny;

    public override void UpdateName(int index)
    {
        if (animation == null) { base.UpdateName(index); return; }
        dynamicName = animation.clip != null
            ? string.Format("{0} - {1} ({2})", index, animation.Name, animation.clip.name)
            : string.Format("{0} ({1})", index, animation.Name);
    }
}
