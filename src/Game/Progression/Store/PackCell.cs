using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.Screens.Menu.Selection;

namespace Game.Progression.Store;

/// <summary>A pack of the selection screen's pack list shown by its contents: name, items on two lines, offer marks.</summary>
public sealed class PackCell : DataDrivenEnhancedCell<DataIAPPack?>
{
    public PackContentsDoubleLine? packContents;
    public SceneObject? highlightEffectsContainer, onSaleContainer;
    public Text? descriptionText, promotionalText;
    /// <summary>The cell's button; its press previews the pack.</summary>
    public Button? button;

    /// <summary>The list that filled the cell, and the row's index in it.</summary>
    [NotCopied] public SelectableTableViewHandler? tableViewHandler;
    [NotCopied] public int dataIndex;
    [NotCopied] private Action? onPress;

    protected override void OnCreated()
    {
        base.OnCreated();
        button?.onClick.AddListener(onPress ??= OnPress_PreviewPackContents);
    }

    protected override void OnValueChanged_Data(DataIAPPack? oldValue, DataIAPPack? newValue)
    {
        if (newValue == null) return;
        packContents?.SetData(new PackContentsLineData(newValue, RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency));
        highlightEffectsContainer?.SetActive(newValue.highlightCell);
        if (descriptionText != null) descriptionText.Value = QPLocalization.GetTranslation(newValue.titleKey);
        if (promotionalText != null) promotionalText.Value = string.IsNullOrEmpty(newValue.promotionalTextKey) ? "" : QPLocalization.GetTranslation(newValue.promotionalTextKey);
        onSaleContainer?.SetActive(GameController.DataSheet?.IAPPacks.PackIsOnCooldown(newValue) == true);
    }

    /// <summary>The row becomes the viewed pack; a starter pack opens its contents screen, any other its 3D preview.</summary>
    public void OnPress_PreviewPackContents()
    {
        if (data is not { } pack) return;
        tableViewHandler?.OnCellClicked(dataIndex);
        var selection = tableViewHandler?.selectionViewController ?? MainMenuViewControllerReferencer.SelectionViewController;
        if (pack.IsStarterPack())
        {
            if (MainMenuViewControllerReferencer.PackContentsViewController is not { } contents || selection?.NavigationController is not { IsInTransition: false } nav) return;
            contents.pack.value = pack;
            nav.PushViewController(contents, true);
            return;
        }
        // A pack without a 3D preview is offered in the pack popup instead.
        if (pack.showAnimatedPreview) selection?.OnPackPreviewButtonClick(pack.id);
        else selection?.ShowPackView(pack.id, "pack" + pack.id);
    }
}
