/*
 * Holds a size fixed at construction and no CPU pixels.
 */
namespace Engine.Rendering;

/// <summary>A texture a camera draws into.</summary>
public sealed class RenderTexture : Texture
{
    private readonly int w, h;

    public RenderTexture(int width, int height)
    {
        // A 0 by -5 request becomes 1x1.
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        Version = 1;
    }

    public override int Width => w;
    public override int Height => h;
}
