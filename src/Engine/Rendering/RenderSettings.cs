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
    /// <summary>The values of one world; a new world starts from the defaults.</summary>
    internal sealed class Values
    {
        public bool fog;
        public Color fogColor = new(0.5f, 0.5f, 0.5f, 1f);
        public FogMode fogMode = FogMode.ExponentialSquared;
        public float fogStartDistance;
        public float fogEndDistance = 300f;
        public float fogDensity = 0.01f;
        public Color ambientLight = new(0.2f, 0.2f, 0.2f, 1f);
        public Material? skybox;
        public Light? sun;
    }

    private static Values S => World.CurrentService<Values>();

    public static bool fog { get => S.fog; set => S.fog = value; }
    public static Color fogColor { get => S.fogColor; set => S.fogColor = value; }
    public static FogMode fogMode { get => S.fogMode; set => S.fogMode = value; }
    public static float fogStartDistance { get => S.fogStartDistance; set => S.fogStartDistance = value; }
    public static float fogEndDistance { get => S.fogEndDistance; set => S.fogEndDistance = value; }
    public static float fogDensity { get => S.fogDensity; set => S.fogDensity = value; }
    public static Color ambientLight { get => S.ambientLight; set => S.ambientLight = value; }
    public static Material? skybox { get => S.skybox; set => S.skybox = value; }
    /// <summary>The sun of the lit shader; when null the brightest enabled directional light.</summary>
    public static Light? sun { get => S.sun; set => S.sun = value; }

    /// <summary>Back to the defaults.</summary>
    public static void Reset() => World.Current.AddService(new Values());

    /// <summary>How much of the surface colour is left at a distance (1 = no fog), as the lit shader computes it.</summary>
    public static float FogFactor(float distance)
    {
        var s = S;
        if (!s.fog) return 1f;
        float f = s.fogMode switch
        {
            FogMode.Linear => s.fogEndDistance > s.fogStartDistance ? (s.fogEndDistance - distance) / (s.fogEndDistance - s.fogStartDistance) : 1f,
            FogMode.Exponential => MathF.Exp(-s.fogDensity * distance),
            _ => MathF.Exp(-(s.fogDensity * distance) * (s.fogDensity * distance)),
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
