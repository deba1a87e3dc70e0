/*
 * Supplies the recycling list with the entries of the open tab and keeps a parallel array of what
 * their cells display. ReloadTable fills selectables, computes infos and starts ReloadSequence,
 * which reloads the list, selects the current entry and scrolls to it. The list then asks for
 * sizes and cells by data index, and each cell reads its look back through InfoOf with that same
 * index, so infos must be recomputed whenever selectables or ownership change and before cells are
 * redrawn. Pictures are requested here by path and handed to the active cells, which decide
 * whether the path is still theirs.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Localization;
using Game.Core.Resources;
using Game.Core.Singletons;
using Game.Data.Packs;
using Game.Data.Selectables;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// Fills the selection screen's horizontal recycling list for the open tab: which entries appear, in which order,
/// how each cell looks, and the reload sequence that ends on the viewed entry.
/// </summary>
public sealed class SelectableTableViewHandler : Component, IRecyclingScrollListDataSource
{
    /// <summary>What a cell shows of an entry, read once per reload and after every change of the selection.</summary>
    public struct EntryInfo
    {
        public bool owned, unlocked, exclusive, highlight, onSale;
        /// <summary>The pack's shading (neon for a neon pack); items keep the default.</summary>
        public Core.Identifiers.ShadingType shading;
        public string ribbonText, promotionalText, picturePath;
        /// <summary>The unlock level shown on the badge; null hides the badge.</summary>
        public string? lockLevelText;
    }

    public RecyclingScrollList? enhancedScroller;
    public SelectionViewController? selectionViewController;
    public SelectableTableViewCell? characterCellTemplate, rideCellTemplate, imageCellTemplate;
    /// <summary>Cells of the packs shown by their contents (all but the packs drawn as one picture).</summary>
    public Progression.Store.PackCell? packCellTemplate;
    public float characterCellViewSize = 100f, rideCellViewSize = 100f, packCellViewSize = 100f;
    public QPEffectsGroupPlayer? transitionInEffect, transitionOutEffect;
    /// <summary>The pack panel beside the list, bound to the viewed identifier.</summary>
    public Progression.Store.PackPurchasePanel? packPurchasePanel;
    public List<PackType> allFilter = new() { PackType.Character, PackType.Ride, PackType.CharacterRide };

    /// <summary>
    /// Entries in display order. An index into this list is also the index into infos and the data
    /// index the list uses.
    /// </summary>
    [NotCopied] public readonly List<DataSelectable> selectables = new();
    /// <summary>
    /// Identifier that carries the selected mark. ReloadTable takes it from the screen's current
    /// selection, UpdateSelectedIcon from its main one.
    /// </summary>
    [NotCopied] public string playerSelectedCellIdentifier = "";
    /// <summary>
    /// True from the first reload until the component is disabled. It decides whether a reload
    /// first plays the out effect.
    /// </summary>
    [NotCopied] public bool isShowingView;

    /// <summary>
    /// Grows but does not shrink, so after a change to a shorter tab the elements past
    /// selectables.Count belong to the earlier tab.
    /// </summary>
    [NotCopied] private EntryInfo[] infos = Array.Empty<EntryInfo>();
    /// <summary>
    /// Each item or picture cell handed out so far, listed once although the list reuses it. Dead
    /// or inactive ones are skipped when a picture arrives.
    /// </summary>
    [NotCopied] private readonly List<SelectableTableViewCell> cells = new();
    [NotCopied] private readonly Dictionary<string, Action<object?>> pictureCallbacks = new(StringComparer.Ordinal);
    [NotCopied] private Routine? reloadRoutine;

    protected override void OnEnabled()
    {
        if (enhancedScroller != null) enhancedScroller.DataSource = this;
    }

    protected override void OnDisabled() => isShowingView = false;

    /// <summary>
    /// The index is clamped to the array: with five infos, -1 reads element 0 and 9 reads element
    /// 4. RefreshInfos must have run for at least one entry before, since an empty array has no
    /// element 0. The result refers into the array and is not a snapshot.
    /// </summary>
    public ref readonly EntryInfo InfoOf(int index) => ref infos[Math.Clamp(index, 0, Math.Max(0, infos.Length - 1))];

    // ---- entries ---------------------------------------------------------------------------------

    /// <summary>Rebuilds the entries of the open tab and runs the reload sequence; <paramref name="onTableReloaded"/> runs at its end.</summary>
    public void ReloadTable(Action? onTableReloaded)
    {
        var screen = selectionViewController;
        // Without a screen nothing is reloaded and onTableReloaded is not called.
        if (screen == null) return;
        selectables.Clear();
        var sheet = GameController.DataSheet!;
        var save = GameController.PlayerData;
        switch (screen.SelectionType)
        {
            case SelectionType.Character:
                foreach (var c in sheet.Characters.AvailableCharacters)
                    if (c.showIfNotPurchased || save.CharacterUnlocks.IsOwned(c.identifier)) selectables.Add(c);
                break;
            case SelectionType.Ride:
                foreach (var r in sheet.Rides.AvailableRides)
                    if (r.showIfNotPurchased || save.RideUnlocks.OwnsRide(r.identifier)) selectables.Add(r);
                break;
            case SelectionType.IAPPack:
                foreach (var id in sheet.IAPPacks.GetActivePacksIdsForTypes(allFilter)) selectables.Add(new DataSelectablePack(id));
                break;
        }
        playerSelectedCellIdentifier = screen.GetCurrentSelectedSkinIdentifier();
        packPurchasePanel?.SetData(playerSelectedCellIdentifier);
        // Needs the finished selectables, and comes before the routine because the cells created
        // there read infos.
        RefreshInfos();
        // A newer reload replaces a running one, whose remaining steps and onTableReloaded
        // callback are dropped.
        if (reloadRoutine != null) StopRoutine(reloadRoutine);
        reloadRoutine = StartRoutine(ReloadSequence(onTableReloaded));
    }

    private IEnumerator ReloadSequence(Action? onTableReloaded)
    {
        // A visible list is animated out and given 0.2 s before its content changes; on first
        // showing, the in effect is put to its start instead.
        if (isShowingView)
        {
            transitionOutEffect?.Play(true);
            yield return RoutineUtil.WaitForSecondsRealtime(0.2f);
        }
        else transitionInEffect?.ResetToStart();
        isShowingView = true;
        yield return null;
        enhancedScroller?.ReloadData(0f);
        enhancedScroller?.RefreshActiveCellViews();
        // One more frame passes between reloading the list and the selection and jump that work on
        // its new content.
        yield return null;
        var screen = selectionViewController!;
        // The identifier is read again here because the selection may have changed during the
        // waits. When no current one is set, the main selection is used.
        var id = screen.GetCurrentSelectedSkinIdentifier();
        if (string.IsNullOrEmpty(id)) id = screen.GetMainSelectedSkinIdentifier();
        screen.DidSelect(screen.GetDataSelectable(id), false);
        JumpToCell(id, true);
        transitionInEffect?.Play(true);
        // Cleared before the callback, so that a callback which calls ReloadTable keeps the handle
        // of its new routine.
        reloadRoutine = null;
        onTableReloaded?.Invoke();
    }

    /// <summary>Re-reads what each entry's cell shows (ownership, unlock, ribbons, badge).</summary>
    public void RefreshInfos()
    {
        if (infos.Length < selectables.Count) infos = new EntryInfo[selectables.Count];
        var sheet = GameController.DataSheet!;
        var packs = sheet.IAPPacks;
        int playerLevel = GameController.PlayerData.Experience.PlayerLevel;
        for (int i = 0; i < selectables.Count; i++)
        {
            var entry = selectables[i];
            // The strings start empty rather than null because the cells read their Length.
            var info = new EntryInfo { ribbonText = "", promotionalText = "", picturePath = "" };
            if (entry is DataSelectablePack pack)
            {
                var row = packs.GetById(pack.cellPackIndex);
                // An offer alone puts the sale banner on a pack; without one, an old price in the
                // row does. The highlight needs both the offer and the row's flag. A pack whose
                // row is missing gets neither. Ownership and unlock stay false for packs.
                bool onOffer = row != null && packs.PackIsOnCooldown(row);
                info.highlight = onOffer && row!.highlightCell;
                info.onSale = onOffer || (row != null && !string.IsNullOrEmpty(row.iapOldPrice));
                info.shading = packs.GetMaterialOverride(pack.cellPackIndex) ? Core.Identifiers.ShadingType.NEON : Core.Identifiers.ShadingType.Default;
                if (row != null && !string.IsNullOrEmpty(row.promotionalTextKey)) info.promotionalText = QPLocalization.GetTranslation(row.promotionalTextKey);
            }
            else
            {
                info.owned = IsOwned(entry.identifier);
                info.unlocked = IsUnlocked(entry.identifier);
                info.highlight = entry.highlightEffect;
                // A ride with a non-empty icon override shows that large character picture instead
                // of its own image.
                info.picturePath = entry is DataRide { characterIconOverride.Length: > 0 } overridden
                    ? "GUI/Characters/Large/" + overridden.characterIconOverride
                    : entry.GetLargeImagePath();
                if (packs.TryGetPackWithContent(entry.identifier, out var holder) && holder != null)
                {
                    if (!string.IsNullOrEmpty(holder.promotionalTextKey)) info.promotionalText = QPLocalization.GetTranslation(holder.promotionalTextKey);
                    // The ribbon needs both a ribbon text on the pack and the item itself in the
                    // pack's reward, so being found through TryGetPackWithContent is not enough.
                    info.exclusive = !string.IsNullOrEmpty(holder.ribbonTextKey) && sheet.Rewards.RewardIsInRewardKey(holder.packRewardKey, entry.identifier);
                    if (info.exclusive) info.ribbonText = QPLocalization.GetTranslation(holder.ribbonTextKey);
                }
                // The badge shows the level still to be reached: with goldUnlockLevel 12, a player
                // at level 9 sees "12" and a player at level 12 sees no badge. Exclusive and owned
                // items, and items with level 0, have none.
                if (!info.exclusive && !info.owned && entry.goldUnlockLevel > 0 && playerLevel < entry.goldUnlockLevel)
                    info.lockLevelText = entry.goldUnlockLevel.ToString();
            }
            infos[i] = info;
        }
    }

    // ---- list data source ------------------------------------------------------------------------

    public int GetNumberOfCells(RecyclingScrollList list) => selectables.Count;

    /// <summary>
    /// An index outside the entries gets size 0 instead of an exception.
    /// </summary>
    public float GetCellViewSize(RecyclingScrollList list, int dataIndex)
    {
        if (dataIndex < 0 || dataIndex >= selectables.Count) return 0f;
        return selectables[dataIndex] switch
        {
            DataCharacter => characterCellViewSize,
            DataRide => rideCellViewSize,
            _ => packCellViewSize,
        };
    }

    public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
    {
        var entry = selectables[dataIndex];
        // Only a pack whose row exists and does not use a custom image gets a PackCell. A pack
        // with a missing row fails the pattern and falls through to the picture cell.
        if (entry is DataSelectablePack pack && GameController.DataSheet!.IAPPacks.GetById(pack.cellPackIndex) is { UsesCustomImageForPackDisplay: false } row)
        {
            var packTemplate = packCellTemplate ?? throw new InvalidOperationException("SelectableTableViewHandler::GetCellView no pack cell template");
            var packCell = (Progression.Store.PackCell)list.GetCellView(packTemplate);
            packCell.tableViewHandler = this;
            packCell.dataIndex = dataIndex;
            packCell.data = row;
            return packCell;
        }
        var template = entry switch
        {
            DataCharacter => characterCellTemplate,
            DataRide => rideCellTemplate,
            _ => imageCellTemplate,
        } ?? throw new InvalidOperationException("SelectableTableViewHandler::GetCellView no cell template for " + entry.GetType().Name);
        var cell = (SelectableTableViewCell)list.GetCellView(template);
        // The list hands the same cell out again after recycling, and a second registration would
        // deliver each picture to it twice.
        if (!cells.Contains(cell)) cells.Add(cell);
        // Must precede SetData, which reads the entry's info by this index.
        cell.entryIndex = dataIndex;
        cell.SetData(this, entry);
        return cell;
    }

    /// <summary>Loads an entry's picture through the shared cache; each cell showing that path takes it when it arrives.</summary>
    internal void LoadPicture(string path)
    {
        // One callback is kept per path, so repeated requests for a picture pass the same delegate
        // and allocate no new closure.
        if (!pictureCallbacks.TryGetValue(path, out var callback))
        {
            callback = PictureCallback(path);
            pictureCallbacks[path] = callback;
        }
        ResourceLoader.Instance?.LoadSprite(path, callback);
    }

    // Apart from LoadPicture so that the closure over the path is made only for a path not seen before.
    private Action<object?> PictureCallback(string path) => asset => OnPictureLoaded(path, asset as Sprite);

    private void OnPictureLoaded(string path, Sprite? sprite)
    {
        // Several cells may wait for the same path, and others have moved on to another one, so
        // the picture is offered to all active cells and each compares the path. An asset that was
        // no Sprite arrives as null and is ignored there.
        foreach (var cell in cells)
            if (cell.IsAlive && cell.Active) cell.OnPictureLoaded(path, sprite);
    }

    // ---- selection -------------------------------------------------------------------------------

    /// <summary>Scrolls to the entry and makes the screen view it.</summary>
    public void OnCellClicked(DataSelectable selectable)
    {
        packPurchasePanel?.SetData(selectable.identifier);
        JumpToCell(selectable.identifier, false);
        selectionViewController?.DidSelect(selectable, true);
    }

    /// <summary>A pack cell's press: its entry becomes the screen's viewed pack, which its name plate names.</summary>
    public void OnCellClicked(int dataIndex)
    {
        // The index comes from the pack cell and is checked because the entries may have been
        // replaced since the cell was bound.
        if (selectionViewController == null || dataIndex < 0 || dataIndex >= selectables.Count) return;
        selectionViewController.currentViewingPackIdentifier = selectables[dataIndex].identifier;
        selectionViewController.RefreshSelectedName();
    }

    /// <summary>Centres the entry's cell, linearly in 0.5 s or at once; an unknown identifier scrolls to the first cell.</summary>
    public void JumpToCell(string identifier, bool instant) =>
        enhancedScroller?.JumpToDataIndex(GetCellIndexByIdentifier(identifier), 0.5f, 0.5f, true,
            instant ? RecyclingScrollList.TweenType.Immediate : RecyclingScrollList.TweenType.Linear, instant ? 0f : 0.5f);

    /// <summary>
    /// Returns the first match. Since 0 also stands for "not found" and for an empty list, the
    /// result cannot tell whether the entry exists.
    /// </summary>
    public int GetCellIndexByIdentifier(string identifier)
    {
        for (int i = 0; i < selectables.Count; i++)
            if (string.Equals(selectables[i].identifier, identifier, StringComparison.Ordinal)) return i;
        return 0;
    }

    public bool IsSelected(string identifier) => string.Equals(identifier, playerSelectedCellIdentifier, StringComparison.Ordinal);

    /// <summary>
    /// Ownership is asked of the screen, so without one each item counts as not owned; IsUnlocked
    /// likewise answers false.
    /// </summary>
    public bool IsOwned(string identifier) => selectionViewController?.GetOwnedSelectable(identifier) != null;

    public bool IsUnlocked(string identifier) => selectionViewController?.IsSelectableUnlocked(identifier) ?? false;

    /// <summary>The "selected" mark follows the saved selection; the visible cells are redrawn.</summary>
    public void UpdateSelectedIcon()
    {
        if (selectionViewController != null) playerSelectedCellIdentifier = selectionViewController.GetMainSelectedSkinIdentifier();
        // The infos are recomputed before the redraw because the refreshed cells read ownership
        // and badge from them.
        RefreshInfos();
        enhancedScroller?.RefreshActiveCellViews();
    }

    public void SetScrolling(bool enabled)
    {
        if (enhancedScroller != null) enhancedScroller.ScrollEnabled = enabled;
    }

    /// <summary>
    /// Plays only if the list has been shown. It leaves isShowingView set, so a reload before the
    /// component is disabled plays the out effect again.
    /// </summary>
    public void PlayOutEffect()
    {
        if (isShowingView) transitionOutEffect?.Play(true);
    }

    public void PlayShowEffect() => transitionInEffect?.Play(true);
}
