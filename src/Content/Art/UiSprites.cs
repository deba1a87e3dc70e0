using Engine.Core;
using Engine.UI;
using Game.Core.UI;

namespace Content.Art;

/// <summary>Generated sprites of the screens (the running world's): rounded panels (sliced) and plain white.</summary>
public static class UiSprites
{
    /// <summary>A white rounded rectangle, 64 px with 16 px corners, sliced so it stretches cleanly.</summary>
    public static Sprite RoundedPanel => UiBuilder.RoundedPanel(World.Current);

    public static Sprite White => UiBuilder.WhiteSprite(World.Current);
}
