namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>
/// Plays a tween template on the group's target: the template is copied under the target once and the
/// copy is shared by every group that plays a template of that name on that target.
/// </summary>
[Serializable]
public class QPPlayableTweenObject : QPPlayableObject
{
    public QPTweenFab? tweenFab;
    public TweenAction tweenAction = TweenAction.Play;
    public Direction playDirection = Direction.Forward;

    internal QPTweenFab? tweenFabInstance;
    internal QPEffectsGroup? owner;

    /// <summary>The template copy this playable plays, once made or handed over.</summary>
    public QPTweenFab? TweenFabInstance => tweenFabInstance;

    /// <summary>True when the copy exists and is enabled.</summary>
    public bool enabled => tweenFabInstance != null && tweenFabInstance.IsAlive && tweenFabInstance.Enabled;

    /// <summary>Records the owner; takes the given copy, or makes one under the target when there is none yet.</summary>
    public QPTweenFab? InitTweenFab(QPEffectsGroup group, QPTweenFab? instance)
    {
        owner = group;
        if (instance != null)
        {
            tweenFabInstance = instance;
            return tweenFabInstance;
        }
        if (tweenFabInstance == null && tweenFab != null && group.tweenTarget != null)
        {
            var copy = Engine.Core.SceneObject.Instantiate(tweenFab, group.tweenTarget.Transform);
            copy.Name = tweenFab.Name;
            // Templates wait inactive in their scene; the copy lives, so that its tweens can run.
            if (!copy.Object.ActiveSelf) copy.Object.SetActive(true);
            copy.Init(group, playDirection);
            tweenFabInstance = copy;
        }
        return tweenFabInstance;
    }

    public override void PlayInternal(bool forward) => tweenFabInstance?.PlayInternal(tweenAction, forward);

    public override bool IsFinished() => tweenFabInstance == null || tweenFabInstance.IsFinished;

    public override void UpdateName(int index)
    {
        if (tweenFab == null) { base.UpdateName(index); return; }
        dynamicName = string.Format("{0} ({1})", index, tweenFab.Name);
    }
}
