using Engine.Core;
using Game.Progression.Rewards;

namespace Content.Scenes.Rewards;

/// <summary>Shows an object (the wheel's continue button) only once the wheel screen has stopped turning.</summary>
public sealed class ShownAfterSpin : Component
{
    public PrizeWheelViewController? screen;
    public SceneObject? shown;

    protected override void OnFrame()
    {
        if (screen == null || shown == null) return;
        bool done = !screen.IsAnimating && screen.prizeWheelInteractionController is { IsDoneSpinning: true };
        if (shown.ActiveSelf != done) shown.SetActive(done);
    }
}

/// <summary>Shows an object (the chest's continue button) only once the chest has been opened and its rewards are out.</summary>
public sealed class ShownAfterOpen : Component
{
    public SimpleChestRewardViewController? screen;
    public SceneObject? shown;

    protected override void OnFrame()
    {
        if (screen == null || shown == null) return;
        bool done = screen.DidOpenChest && screen.chestRewardView is { IsPlayingChestAnimation: false };
        if (shown.ActiveSelf != done) shown.SetActive(done);
    }
}
