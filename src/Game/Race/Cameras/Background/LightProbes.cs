/*
 * Holds lighting values and copies them into the renderer's global state, which all sets share, so
 * the set pushed last is the one in effect. Disabling a set restores nothing; another has to be
 * enabled or updated to replace it.
 */
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using System.Runtime.CompilerServices;

namespace Game.Race.Cameras.Background;

/// <summary>One set of global lighting values (probe texture, global colour, sky, fog), pushed to the renderer when enabled.</summary>
public sealed class LightProbes : Component
{
    public Texture? ProbeTexture;
    public Color GlobalColor = Color.White;
    public Material? Skybox;
    public bool IsFogEnabled;
    public Color FogColor = Color.White;
    public FogMode FogMode = FogMode.Linear;
    public float FogStartDistance;
    public float FogEndDistance = 300f;
    public float FogDensity = 0.01f;

    protected override void OnEnabled() => UpdateProbes();

    /// <summary>
    /// Call this after changing fields on a live set, as they are otherwise pushed only on
    /// enabling.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void UpdateProbes()
    {
        // Without a texture the previously set global one stays, whereas a null sky below does
        // replace the current sky.
        if (ProbeTexture != null) Shader.SetGlobalTexture(KelvanZorraHash.SHADER_PROBE_TEXTURE, ProbeTexture);
        Shader.SetGlobalColor(KelvanZorraHash.SHADER_GLOBAL_COLOR, GlobalColor);
        RenderSettings.skybox = Skybox;
        RenderSettings.fog = IsFogEnabled;
        RenderSettings.fogColor = FogColor;
        RenderSettings.fogMode = FogMode;
        RenderSettings.fogStartDistance = FogStartDistance;
        RenderSettings.fogEndDistance = FogEndDistance;
        RenderSettings.fogDensity = FogDensity;
    }
}
