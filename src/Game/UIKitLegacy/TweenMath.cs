using System.Numerics;

namespace Game.UIKitLegacy;

/// <summary>
/// Frame-rate independent spring smoothing: a value moves toward its goal by a fixed fraction per elapsed
/// millisecond (<c>strength</c> x 0.001), so one long frame gives what many short ones give; a velocity decays
/// the same way while the distance it covers is returned. Times above 1 s count as 1 s.
/// </summary>
public static class TweenMath
{
    private static int Milliseconds(float deltaTime) => (int)Math.Round(MathF.Min(deltaTime, 1f) * 1000f, MidpointRounding.ToEven);

    /// <summary>The blend factor in [0, 1) after the elapsed time.</summary>
    public static float SpringLerp(float strength, float deltaTime)
    {
        int ms = Milliseconds(deltaTime);
        if (ms < 1) return 0f;
        float step = Math.Clamp(strength * 0.001f, 0f, 1f);
        float factor = 0f;
        for (int i = 0; i < ms; i++) factor += (1f - factor) * step;
        return factor;
    }

    public static float SpringLerp(float from, float to, float strength, float deltaTime)
    {
        int ms = Milliseconds(deltaTime);
        if (ms < 1) return from;
        float step = Math.Clamp(strength * 0.001f, 0f, 1f);
        for (int i = 0; i < ms; i++) from += (to - from) * step;
        return from;
    }

    public static Vector2 SpringLerp(Vector2 from, Vector2 to, float strength, float deltaTime) => Vector2.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Vector3 SpringLerp(Vector3 from, Vector3 to, float strength, float deltaTime) => Vector3.Lerp(from, to, SpringLerp(strength, deltaTime));

    public static Quaternion SpringLerp(Quaternion from, Quaternion to, float strength, float deltaTime) => Quaternion.Slerp(from, to, SpringLerp(strength, deltaTime));

    /// <summary>Damps the velocity for the elapsed time and returns the distance it covered.</summary>
    public static Vector2 SpringDampen(ref Vector2 velocity, float strength, float deltaTime)
    {
        float total = Damping(strength, deltaTime, out float distanceScale);
        var covered = velocity * distanceScale;
        velocity *= total;
        return covered;
    }

    public static Vector3 SpringDampen(ref Vector3 velocity, float strength, float deltaTime)
    {
        float total = Damping(strength, deltaTime, out float distanceScale);
        var covered = velocity * distanceScale;
        velocity *= total;
        return covered;
    }

    // D = d^ms with d = 1 - strength x 0.001; the distance is velocity x (D - 1) / ln d x 0.06.
    // At strength 1000 (d = 0) the velocity stops at once and covers nothing; at strength 0 (d = 1, no logarithm
    // to divide by) it keeps its speed and covers the limit of the formula, ms x 0.06.
    private static float Damping(float strength, float deltaTime, out float distanceScale)
    {
        int ms = Milliseconds(deltaTime);
        float d = 1f - strength * 0.001f;
        float total = MathF.Pow(d, ms);
        distanceScale = d <= 0f ? 0f : d == 1f ? ms * 0.06f : (total - 1f) / MathF.Log(d) * 0.06f;
        if (d <= 0f) total = ms == 0 ? 1f : 0f;
        return total;
    }
}
