/*
 * While enabled, listens to the BeforeRender event of the camera on its own object and stretches
 * the texture over the screen each time.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Cameras.Background;

/// <summary>Draws a texture over the whole screen before its camera renders.</summary>
public sealed class Backdrop : Component
{
    public Texture? Texture;
    [NotCopied] private Camera? hookedCamera;

    protected override void OnEnabled()
    {
        hookedCamera = GetComponent<Camera>();
        if (hookedCamera != null) hookedCamera.BeforeRender += Draw;
    }

    protected override void OnDisabled()
    {
        // Unhooks from the camera remembered at enabling, so the handler leaves the same instance
        // it was added to.
        if (hookedCamera != null) hookedCamera.BeforeRender -= Draw;
        hookedCamera = null;
    }

    private void Draw(Camera camera)
    {
        if (Texture != null) Graphics.DrawTexture(new Rect(0f, 0f, Engine.Platform.Screen.Width, Engine.Platform.Screen.Height), Texture);
    }
}
