namespace Game.UIKit;

/// <summary>
/// Stand-ins for the effects players' transition members until the players carry their own: a player has
/// nothing to play yet, so it counts as finished at once. Members the players define take precedence.
/// </summary>
public static class QPEffectsGroupTransitionStub
{
    extension(QPEffectsGroupPlayer player)
    {
        public void Play(bool forward) { }
        public void SkipToEnd() { }
        public void ResetToStart() { }
        public void AddOnFinishedEvent(Action callback) => callback();
        public void RemoveOnFinishedEvent(Action callback) { }
    }

    extension(QPEffectsGroupInOut player)
    {
        public void SkipToEnd() { }
        public void ResetToStart() { }
        public void AddOnFinishedEvent(Action callback) => callback();
        public void RemoveOnFinishedEvent(Action callback) { }
    }
}
