/*
 * Moves the race camera and drives slow motion from two queues, one of camera blends and one of
 * time-warp curves. SetCamera and WarpTime only append entries stamped with the current time;
 * OnLateFrame then works through both queues each frame. Blends are timed on the game clock and
 * warps on the unscaled clock, so a warp does not stretch its own duration. Reset empties both
 * queues and restores normal time.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Animation;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Game.Core;
using Game.Race.Controller;

namespace Game.Race.Cameras;

/// <summary>
/// The race's rendering camera rig: blends its pose and field of view towards the target camera it was last
/// given, and owns slow motion (the product of the active time-warp curves sets the time scale and the fixed step).
/// </summary>
public sealed class MainCamera : Component
{
    public const float BaseFixedStep = 0.01f;
    public const float MinFixedStep = 0.001f;

    public Transform? blendTransform;
    public AnimationCurve? deathTimeWarp;
    public AnimationCurve? failTimeWarp;
    public Camera? Camera;
    [NotCopied] public readonly List<Blender> blenders = new();
    [NotCopied] public readonly List<TimeWarp> timeWarps = new();

    public struct Blender
    {
        public enum FadeCurve
        {
            Linear = 0,
            EaseIn = 1,
            EaseOut = 2,
            Smooth = 3,
        }

        public Camera? Camera;
        public float FadeDuration;
        public float FadeStartTime;
        public FadeCurve Curve;

        /// <summary>
        /// Expects p within 0 to 1, which Blend ensures by clamping. At p = 0.25 EaseIn gives
        /// 0.0625, EaseOut 0.4375 and Smooth 0.0625 / 0.625 = 0.1.
        /// </summary>
        public static float Evaluate(FadeCurve curve, float p) => curve switch
        {
            FadeCurve.EaseIn => p * p,
            FadeCurve.EaseOut => 1f - (1f - p) * (1f - p),
            FadeCurve.Smooth => p * p / (p * p + (1f - p) * (1f - p)),
            _ => p,
        };
    }

    public struct TimeWarp
    {
        public AnimationCurve Curve;
        public float StartTime;
        public bool IsDone;
    }

    protected override void OnCreated()
    {
        Camera ??= GetComponent<Camera>();
        blendTransform ??= Transform;
    }

    protected override void OnStarted()
    {
        if (LevelManager.Instance is { } manager) manager.MainCamera = this;
    }

    /// <summary>
    /// Earlier blends stay queued, so the new fade starts from wherever the rig is now. A null
    /// target is accepted, but Blend skips it.
    /// </summary>
    public void SetCamera(Camera? target, float fade, Blender.FadeCurve curve) =>
        blenders.Add(new Blender { Camera = target, FadeDuration = fade, FadeStartTime = Time.GameTime, Curve = curve });

    public void WarpTime(AnimationCurve? curve)
    {
        if (curve == null)
        {
            Log.Warning("timeCurve == null");
            return;
        }
        if (curve.Length < 2) return;
        // The wrap modes are set on a copy, so the caller's curve, often a shared field, keeps its
        // own.
        var copy = curve.Copy();
        copy.preWrapMode = WrapMode.Once;
        copy.postWrapMode = WrapMode.Once;
        timeWarps.Add(new TimeWarp { Curve = copy, StartTime = Time.UnscaledTime, IsDone = false });
    }

    public void Reset()
    {
        if (GameController.Exists) GameController.Instance!.ResetTimeScale();
        else
        {
            GameController.ResumeGame();
            Time.FixedDeltaTime = BaseFixedStep;
        }
        // Warps left in the list would overwrite the restored time scale on the next late frame.
        blenders.Clear();
        timeWarps.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnLateFrame()
    {
        Blend();
        ApplyTimeWarps();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Blend()
    {
        int lastFinished = -1;
        float now = Time.GameTime;
        var target = blendTransform;
        for (int i = 0; i < blenders.Count; i++)
        {
            var b = blenders[i];
            if (b.Camera == null || !b.Camera.IsAlive || Camera == null || target == null) continue;
            // A zero or negative duration cuts straight to the target and avoids the division.
            float f = b.FadeDuration <= 0f ? 1f : Blender.Evaluate(b.Curve, Math.Clamp((now - b.FadeStartTime) / b.FadeDuration, 0f, 1f));
            var to = b.Camera.Transform;
            // Each step starts from the rig's present pose, not the pose at the fade's start, so f
            // is a share of the remaining gap: 0.1 then 0.5 towards a still camera covers 0.55.
            target.Position = Vector3.Lerp(target.Position, to.Position, f);
            target.Rotation = Quaternion.Slerp(target.Rotation, to.Rotation, f);
            Camera.fieldOfView = MathX.LerpUnclamped(Camera.fieldOfView, b.Camera.fieldOfView, f);
            if (f >= 1f) lastFinished = i;
        }
        // Drops only what precedes the newest finished blend; that one stays at index 0 with f = 1
        // and keeps the rig on its camera.
        if (lastFinished > 0) blenders.RemoveRange(0, lastFinished);
    }

    private void ApplyTimeWarps()
    {
        if (timeWarps.Count == 0) return;
        float s = 1f;
        float now = Time.UnscaledTime;
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = timeWarps.Count - 1; i >= 0; i--)
        {
            var warp = timeWarps[i];
            float elapsed = now - warp.StartTime;
            s *= warp.Curve.Evaluate(elapsed);
            var keys = warp.Curve.Keys;
            if (elapsed > keys[^1].time) timeWarps.RemoveAt(i);
        }
        // While paused, warps still age and expire, but the time scale is left alone.
        if (GameController.IsPausedIn(Object.World)) return;
        Time.TimeScale = s;
        // The step shrinks with the scale, 0.5 giving 0.005, but a scale of 0.05 is held at 0.001
        // instead of 0.0005.
        Time.FixedDeltaTime = Math.Max(s * BaseFixedStep, MinFixedStep);
    }
}
