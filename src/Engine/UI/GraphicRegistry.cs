namespace Engine.UI;

/// <summary>The graphics registered with each canvas (enabled graphics under it), as raycasters read them.</summary>
public static class GraphicRegistry
{
    public static IndexedSet<Graphic> GetGraphicsForCanvas(Canvas canvas) => canvas.Graphics;
}
