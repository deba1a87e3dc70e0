namespace Engine.UI;

/// <summary>A graphic that draws nothing but takes pointer hits over its rectangle.</summary>
public class HitArea : Graphic
{
    protected override void OnPopulateMesh(VertexHelper vh) { }
}
