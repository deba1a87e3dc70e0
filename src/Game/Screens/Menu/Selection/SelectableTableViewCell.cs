/*
 * Draws one entry of the selection list and turns its press into a selection. The handler assigns
 * entryIndex and then calls SetData, which fills texts, marks and badge from the handler's
 * EntryInfo and starts the picture; RefreshCellView repeats both steps for the entry already
 * bound. Item pictures arrive through OnPictureLoaded, which matches them by path because the cell
 * may show another entry by then, while a pack's thumbnail is looked up and shown directly. Clicks
 * pass a throttle whose time stamp the cells share before they reach the handler.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Selection;

/// <summary>One character, ride or pack entry of the selection list: picture, selected mark, ribbon, lock badge.</summary>
public sealed class SelectableTableViewCell : RecyclingCellView
{
    private static readonly Color Owned = new(1f, 1f, 1f, 1f), Reachable = new(1f, 1f, 1f, 0.5f), Silhouette = new(0f, 0f, 0f, 0.5f);

    public Image? mainImage;
    public SceneObject? loadingspinnerObject;
    public SceneObject? imageSelectedIndicator;
    /// <summary>The highlight animation's object (shown while the entry is highlighted).</summary>
    public SceneObject? highlightEffectsContainer;
    public Text? textExclusive;
    /// <summary>The ribbon behind <see cref="textExclusive"/>, shown and hidden with it.</summary>
    public SceneObject? objectExclusive;
    public Text? textPromotional;
    public SceneObject? onSaleBanner;
    public CellLockIcons? lockIcons;
    public float minClickInterval = 0.2f;
    /// <summary>The cell's button; its press is the cell's click.</summary>
    public Button? button;
    [NotCopied] public SelectableTableViewHandler? owner;
    [NotCopied] public DataSelectable? cachedData;
    /// <summary>
    /// The picture size that OnDisabled puts back. It is read on enabling and replaced when a ride
    /// without an icon override gets its picture.
    /// </summary>
    [NotCopied] public Vector2 originalSizeDelta;
    [NotCopied] private string picturePath = "";
    /// <summary>The entry's index in the handler's list.</summary>
    [NotCopied] internal int entryIndex;

    /// <summary>Unscaled time of the last accepted click of any cell of the world.</summary>
    private sealed class ClickStamp { public float time = float.NegativeInfinity; }

    /// <summary>The path of the picture the cell waits for or shows.</summary>
    public string PicturePath => picturePath;

    /// <summary>
    /// The handler must set entryIndex first, because both updates read InfoOf(entryIndex) and
    /// would otherwise draw the entry the cell held before.
    /// </summary>
    public void SetData(SelectableTableViewHandler handler, DataSelectable selectable)
    {
        owner = handler;
        cachedData = selectable;
        UpdateValues();
        UpdateBackgroundImage(selectable is DataSelectablePack);
    }

    public override void RefreshCellView()
    {
        if (owner == null || cachedData == null) return;
        UpdateValues();
        UpdateBackgroundImage(cachedData is DataSelectablePack);
    }

    [NotCopied] private Action? onClick;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (button != null) button.onClick.AddListener(onClick ??= OnCellClicked);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (mainImage != null) originalSizeDelta = ((RectTransform)mainImage.Transform).SizeDelta;
    }

    protected override void OnDisabled()
    {
        if (mainImage != null)
        {
            ((RectTransform)mainImage.Transform).SizeDelta = originalSizeDelta;
            mainImage.Enabled = false;
        }
        base.OnDisabled();
    }

    public void OnCellClicked()
    {
        if (cachedData == null || owner == null) return;
        var stamp = World.Current.Service<ClickStamp>();
        float now = Time.UnscaledTime;
        // The stamp moves on accepted clicks only. With 0.2 s, a click at 10.0 counts, one at 10.1
        // is dropped and one at 10.3 counts again, even on another cell. The first click passes
        // because its distance from negative infinity is infinite.
        if (now - stamp.time < minClickInterval) return;
        stamp.time = now;
        owner.OnCellClicked(cachedData);
    }

    public void UpdateSelectedIcon()
    {
        // Packs are never marked as selected; an item is marked when its identifier equals the
        // handler's playerSelectedCellIdentifier.
        bool selected = cachedData is not DataSelectablePack && owner != null && cachedData != null && owner.IsSelected(cachedData.identifier);
        SetActive(imageSelectedIndicator, selected);
    }

    private void UpdateValues()
    {
        if (owner == null || cachedData == null) return;
        ref readonly var info = ref owner.InfoOf(entryIndex);
        if (textExclusive != null)
        {
            // Owning the item removes the ribbon even while the pack that holds it still has one.
            bool showRibbon = info.exclusive && !info.owned;
            SetActive(textExclusive.Object, showRibbon);
            SetActive(objectExclusive, showRibbon);
            if (showRibbon) textExclusive.Value = info.ribbonText;
        }
        bool showPromotion = !info.owned && info.promotionalText.Length > 0;
        if (textPromotional != null)
        {
            SetActive(textPromotional.Object, showPromotion);
            if (showPromotion) textPromotional.Value = info.promotionalText;
        }
        SetActive(highlightEffectsContainer, info.highlight);
        SetActive(onSaleBanner, info.onSale);
        if (cachedData is DataSelectablePack)
        {
            SetActive(imageSelectedIndicator, false);
            lockIcons?.Show(null);
            return;
        }
        UpdateSelectedIcon();
        lockIcons?.Show(info.lockLevelText);
    }

    private void UpdateBackgroundImage(bool isPack)
    {
        if (mainImage == null || owner == null || cachedData == null) return;
        // The old picture is hidden first, so a reused cell shows the spinner rather than the
        // previous entry until ShowPicture runs.
        mainImage.Enabled = false;
        SetActive(loadingspinnerObject, true);
        if (isPack)
        {
            // Clearing the path makes a late picture of the item shown before fail the comparison
            // in OnPictureLoaded.
            picturePath = "";
            var row = cachedData is DataSelectablePack pack ? Core.GameController.DataSheet?.IAPPacks.GetById(pack.cellPackIndex) : null;
            // A pack without a thumbnail keeps the picture it had.
            ShowPicture(row == null ? null : Progression.Store.PackIcons.GetInstance().GetSpriteThumbByPack(row));
            return;
        }
        picturePath = owner.InfoOf(entryIndex).picturePath;
        owner.LoadPicture(picturePath);
    }

    /// <summary>A picture arrived for <paramref name="path"/>; used only when the cell still shows that entry.</summary>
    internal void OnPictureLoaded(string path, Sprite? sprite)
    {
        if (sprite == null || mainImage == null || cachedData == null || !string.Equals(path, picturePath, StringComparison.Ordinal)) return;
        var rect = (RectTransform)mainImage.Transform;
        if (cachedData is DataRide ride)
        {
            var size = ride.characterIconOverride.Length == 0
                ? new Vector2(sprite.Texture.Height, sprite.Texture.Width)
                : new Vector2(256f, sprite.Texture.Height);
            // An override icon's size is temporary, since originalSizeDelta keeps the earlier size
            // for OnDisabled to restore. A ride's own picture size becomes the size to restore.
            rect.SizeDelta = size;
            if (ride.characterIconOverride.Length == 0) originalSizeDelta = size;
        }
        ShowPicture(sprite);
    }

    private void ShowPicture(Sprite? sprite)
    {
        if (mainImage == null || owner == null || cachedData == null) return;
        if (sprite != null) mainImage.Sprite = sprite;
        ref readonly var info = ref owner.InfoOf(entryIndex);
        // Packs and owned items get full colour, unlocked but unowned items half transparency, and
        // locked items a half-transparent black shape.
        mainImage.Color = cachedData is DataSelectablePack || info.owned ? Owned : info.unlocked ? Reachable : Silhouette;
        if (cachedData is DataSelectablePack) mainImage.Material = Effects.ShadingTypeExtensions.GetMaterial(info.shading);
        mainImage.Enabled = true;
        SetActive(loadingspinnerObject, false);
    }

    private static void SetActive(SceneObject? obj, bool active)
    {
        // The state is compared first, so a refresh that changes nothing does not switch objects
        // again.
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
