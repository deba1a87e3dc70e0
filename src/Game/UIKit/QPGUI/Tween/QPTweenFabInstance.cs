namespace Game.UIKit.QPGUI.Tween;

/// <summary>
/// The runtime copy of a tween template for one tween playable: one tweener per definition of the template,
/// each with its playing and finished marks.
/// </summary>
public sealed class QPTweenFabInstance
{
    public sealed class TweenObject
    {
        public Tweener? tween;
        public bool isPlaying;
        public bool isFinished;

        public void OnTweenFinished(Tweener _)
        {
            isPlaying = false;
            isFinished = true;
        }
    }

    public readonly QPEffectsGroup owner;
    public readonly QPTweenFab? data;
    public readonly List<TweenObject> tweeners = new();

    public QPTweenFabInstance(QPEffectsGroup owner, QPTweenFab? data, bool unscaledTime)
    {
        this.owner = owner;
        this.data = data;
        if (data == null)
        {
            QPGUIDebug.LogError("QPTweenFabInstance: tween playable without tween template", owner.Player.TweenTarget);
            return;
        }
        foreach (var definition in data.tweeners)
        {
            var entry = new TweenObject();
            if (definition != null)
            {
                var tween = definition.Create(owner);
                tween.IgnoreTimeScale = unscaledTime;
                tween.onFinished = entry.OnTweenFinished;
                entry.tween = tween;
            }
            tweeners.Add(entry);
        }
    }

    /// <summary>At least one entry is marked playing.</summary>
    public bool IsPlaying
    {
        get
        {
            for (int i = 0; i < tweeners.Count; i++)
                if (tweeners[i].isPlaying) return true;
            return false;
        }
    }

    /// <summary>Every entry is marked finished (true without entries).</summary>
    public bool IsFinished
    {
        get
        {
            for (int i = 0; i < tweeners.Count; i++)
                if (!tweeners[i].isFinished) return false;
            return true;
        }
    }

    /// <summary>Marks every entry playing, restarts it as the group's settings say, and plays it in the direction.</summary>
    public void PlayInternal(bool forward)
    {
        var onActivation = owner.EffectSettings.onActivation;
        for (int i = 0; i < tweeners.Count; i++)
        {
            var entry = tweeners[i];
            var tween = entry.tween;
            if (tween == null) continue;
            bool wasPlaying = entry.isPlaying;
            entry.isPlaying = true;
            entry.isFinished = false;
            // RestartIfNotPlaying restarts an entry that was not running, and continues one that was.
            bool restart = onActivation == ResetOnPlay.RestartTween || (onActivation == ResetOnPlay.RestartIfNotPlaying && !wasPlaying);
            if (restart)
            {
                if (forward) tween.ResetToBeginningManual(true);
                else tween.SkipToEndManual(true);
            }
            tween.Play(forward);
        }
    }

    /// <summary>Every tween back to its beginning without applying a value; entries idle.</summary>
    public void StopTween() => Rewind(false, "Cannot StopTween() because tween object is NULL! Please check if set up properly");

    /// <summary>Like <see cref="StopTween"/>, applying the start value when forced or when the template samples on reset.</summary>
    public void ResetTween(bool forceSample) =>
        Rewind(forceSample || (data?.sampleOnReset ?? false), "Cannot ResetTween() because tween object is NULL! Please check if set up properly");

    private void Rewind(bool sample, string warning)
    {
        for (int i = 0; i < tweeners.Count; i++)
        {
            var entry = tweeners[i];
            if (entry.tween == null)
            {
                QPGUIDebug.LogWarning(warning, owner.Player.TweenTarget);
                continue;
            }
            entry.tween.ResetToBeginningManual(sample);
            entry.isPlaying = false;
            entry.isFinished = false;
        }
    }

    /// <summary>Every tween to its end, end value applied; the marks stay.</summary>
    public void SkipToEnd()
    {
        for (int i = 0; i < tweeners.Count; i++) tweeners[i].tween?.SkipToEndManual(true);
    }

    /// <summary>Every tween shows the state at <paramref name="factor"/> (clamped to 0..1).</summary>
    public void SampleTweeners(float factor, bool isFinished)
    {
        factor = Math.Clamp(factor, 0f, 1f);
        for (int i = 0; i < tweeners.Count; i++) tweeners[i].tween?.Sample(factor, isFinished);
    }

    /// <summary>Every tween advances one frame, whatever its marks.</summary>
    public void OnUpdate()
    {
        for (int i = 0; i < tweeners.Count; i++) tweeners[i].tween?.Update();
    }
}
