using System.Runtime.CompilerServices;

namespace Engine.Core;

/// <summary>The frame clock. Game time follows <see cref="TimeScale"/>; unscaled time does not.</summary>
public static class Time
{
    private static TimeState S
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => World.SoleTime ?? OfCurrentWorld();
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static TimeState OfCurrentWorld() => World.Current.TimeState;

    /// <summary>Seconds of game time this frame took (the fixed step inside a physics step).</summary>
    public static float DeltaTime
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => S.currentDelta;
    }
    public static float UnscaledDeltaTime => S.unscaledDeltaTime;
    /// <summary>Game time since start (the fixed-step time inside a physics step).</summary>
    public static float GameTime => S.inFixedStep ? S.fixedTime : S.time;
    public static float UnscaledTime => S.unscaledTime;
    public static float FixedTime => S.fixedTime;
    public static float RealtimeSinceStartup => S.unscaledTime;
    public static int FrameCount => World.HasCurrent ? S.frameCount : 0;
    public static bool InFixedStep => S.inFixedStep;

    /// <summary>How fast game time runs; 0 pauses game time and physics.</summary>
    public static float TimeScale
    {
        get => S.timeScale;
        set
        {
            if (value < 0f || float.IsNaN(value)) throw new ArgumentOutOfRangeException(nameof(value), "time scale must be >= 0");
            S.timeScale = value;
        }
    }

    /// <summary>The physics step in seconds of game time.</summary>
    public static float FixedDeltaTime
    {
        get => S.fixedDeltaTime;
        set
        {
            var s = S;
            s.fixedDeltaTime = MathF.Max(value, 0.0001f);
            if (s.inFixedStep) s.currentDelta = s.fixedDeltaTime;
        }
    }

    /// <summary>The longest game-time step one frame may take.</summary>
    public static float MaximumDeltaTime
    {
        get => S.maximumDeltaTime;
        set => S.maximumDeltaTime = MathF.Max(value, 0.001f);
    }
}

internal sealed class TimeState
{
    public float deltaTime, unscaledDeltaTime, time, unscaledTime, fixedTime;
    /// <summary>What <see cref="Time.DeltaTime"/> answers: the frame's delta, or the fixed one inside a physics step.</summary>
    public float currentDelta;
    public float timeScale = 1f, fixedDeltaTime = 0.02f, maximumDeltaTime = 1f / 3f;
    public float accumulator;
    public int frameCount;
    public bool inFixedStep;
    public int targetFrameRate = 60;
}
