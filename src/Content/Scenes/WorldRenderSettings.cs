using Engine.Core;
using Engine.Rendering;

namespace Content.Scenes;

/// <summary>The sky, fog and ambient light of a world background: applied while its scene is loaded, cleared after.</summary>
public sealed class WorldRenderSettings : Component
{
    public Material? sky;
    public Color fogColor;
    public float fogStart = 140f;
    public float fogEnd = 520f;
    public Color ambient;

    protected override void OnEnabled()
    {
        RenderSettings.skybox = sky;
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = fogColor;
        RenderSettings.fogStartDistance = fogStart;
        RenderSettings.fogEndDistance = fogEnd;
        RenderSettings.ambientLight = ambient;
    }

    protected override void OnDisabled()
    {
        if (ReferenceEquals(RenderSettings.skybox, sky)) RenderSettings.Reset();
    }
}
