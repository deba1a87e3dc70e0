using Game.Core.Identifiers;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>The currency store screen: what the top bar's add buttons ask of it (the product list comes with the store itself).</summary>
public class StoreViewController : QPViewController
{
    /// <summary>The category the next reload scrolls to, or null.</summary>
    public StoreItemType? AutoNavigateTo { get; private set; }

    /// <summary>The category last scrolled to.</summary>
    public StoreItemType? NavigatedTo { get; private set; }

    /// <summary>Scrolls the list to the category.</summary>
    public virtual void NavigateTo(StoreItemType category, bool animated) => NavigatedTo = category;

    /// <summary>Makes the next reload of the list jump to the category.</summary>
    public virtual void SetAutoNavigateTo(StoreItemType category) => AutoNavigateTo = category;
}
