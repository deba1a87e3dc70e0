using Engine.UI;

namespace Game.Screens.Menu.Displays;

/// <summary>A data-driven widget placed in a layout group; its creator sizes it to the row.</summary>
public abstract class ItemDisplay<T> : DataDrivenUI<T>
{
    public LayoutElement? layoutElement;

    public void SetPreferredWidth(float width)
    {
        if (layoutElement != null) layoutElement.PreferredWidth = width;
    }
}
