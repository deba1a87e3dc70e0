using System.Collections;
using Engine.Core;
using Game.UIKit.QPGUI;

namespace Game.UIKit;

/// <summary>
/// Plays effects players in timed steps: each step waits its delay (real time), plays its players together,
/// and lasts until they stop playing or, with an override, a fixed real time.
/// </summary>
public sealed class QPEffectsGroupSequence : Component
{
    [Serializable]
    public sealed class Sequence
    {
        public List<QPEffectsGroupPlayer?> effectGroups = new();
        /// <summary>Real seconds before the step's players are played.</summary>
        public float startDelay;
        public bool overrideIsPlayingTime;
        /// <summary>The step's fixed length in real seconds, with <see cref="overrideIsPlayingTime"/>.</summary>
        public float overrideIsPlayingTimeValue;

        public IEnumerator PlaySequence(bool forward)
        {
            yield return new WaitForSecondsRealtime(startDelay);
            foreach (var player in effectGroups) player?.Play(forward);
            if (overrideIsPlayingTime)
            {
                yield return new WaitForSecondsRealtime(overrideIsPlayingTimeValue);
                yield break;
            }
            foreach (var player in effectGroups)
                while (player != null && player.IsPlaying) yield return null;
        }

        public void ResetToStart()
        {
            foreach (var player in effectGroups) player?.ResetToStart();
        }

        public void Stop()
        {
            foreach (var player in effectGroups) player?.ForceStopManual();
        }
    }

    public List<Sequence> sequences = new();

    /// <summary>A run of the steps is under way.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary>Stops a run under way, then starts one from the first step; playing when this returns.</summary>
    public void Play(bool forward)
    {
        Stop();
        StartRoutine(PlaySequenceRoutine(forward));
    }

    /// <summary>Ends the run and its step, stops every player (none reports finished).</summary>
    public void Stop()
    {
        StopAllRoutines();
        foreach (var step in sequences) step.Stop();
        IsPlaying = false;
    }

    private IEnumerator PlaySequenceRoutine(bool forward)
    {
        IsPlaying = true;
        foreach (var step in sequences) step.ResetToStart();
        foreach (var step in sequences) yield return step.PlaySequence(forward);
        IsPlaying = false;
    }
}
