using Engine.Core;

namespace Engine.Rendering;

public enum LightType { Directional = 1 }

/// <summary>A light; the lit shader takes the brightest enabled directional light as its sun.</summary>
public sealed class Light : Component
{
    public LightType type = LightType.Directional;
    public Color color = Color.White;
    public float intensity = 1f;

    protected internal override void OnEnabled() => Graphics.Registry.lights.Add(this);
    protected internal override void OnDisabled() => Graphics.Registry.lights.Remove(this);
}
