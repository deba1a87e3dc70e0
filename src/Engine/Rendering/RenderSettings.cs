using Engine.Core;
namespace Engine.Rendering;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }

/// <summary>
/// Scene-wide drawing values: fog, ambient light, the sky and the sun. The sky material's colours
/// "_TopColor", "_HorizonColor" and "_BottomColor" (else its "_Color") give a vertical gradient behind
/// cameras that clear to the sky.
/// </summary>
public static class RenderSettings
{
    public static bool fog;
    public static Color fogColor;
    public static FogMode fogMode;
    public static float fogStartDistance;
    public static float fogEndDistance;
    public static float fogDensity;
    public static Color ambientLight;
    public static Material? skybox;
    /// <summary>The sun of the lit shader; when null the brightest enabled directional light.</summary>
    public static Light? sun;

    static RenderSettings() => Reset();

    /// <summary>Back to the defaults (a new host starts clean).</summary>
    public static void Reset()
    {
        fog = false;
        fogColor = new Color(0.5f, 0.5f, 0.5f, 1f);
        fogMode = FogMode.ExponentialSquared;
        fogStartDistance = 0f;
        fogEndDistance = 300f;
        fogDensity = 0.01f;
        ambientLight = new Color(0.2f, 0.2f, 0.2f, 1f);
        skybox = null;
        sun = null;
    }

    /// <summary>How much of the surface colour is left at a distance (1 = no fog), as the lit shader computes it.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 1f;
        float f = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (fogEndDistance - distance) / (fogEndDistance - fogStartDistance) : 1f,
            FogMode.Exponential => MathF.Exp(-fogDensity * distance),
            _ => MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Math.Clamp(f, 0f, 1f);
    }

    /// <summary>The sky's gradient colours (top, horizon, bottom), or null when there is no sky material.</summary>
    public static (Color Top, Color Horizon, Color Bottom)? SkyColors()
    {
        if (skybox is not { } m) return null;
        var baseColor = m.color;
        Color Pick(int id) => m.HasProperty(id) ? m.GetColor(id) : baseColor;
        return (Pick(ShaderIds.TopColor), Pick(ShaderIds.HorizonColor), Pick(ShaderIds.BottomColor));
    }
}
