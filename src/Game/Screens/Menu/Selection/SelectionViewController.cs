/*
 * Drives the choice of character, ride or pack before a race, keeping the viewed item apart from
 * the saved selection. SetSelection stores the level type and tab before the push; OnEnabled then
 * subscribes and calls SwitchSelectionView, which starts the panel routine and reloads the list.
 * DidSelect takes a list entry: packs branch off early, while a character or ride is previewed
 * with its fixed partner, saved when owned, and drawn by UpdateUserValues from currentVisualData
 * and currentPlayerSelectableUnlock. A tab change or disabling goes back to the saved pair through
 * ResetPreviewSkinToMainSelectedSkin.
 */
using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Localization;
using Game.Core.Resources;
using Game.Core.Singletons;
using Game.Data.Levels;
using Game.Data.Player;
using Game.Data.Selectables;
using Game.Progression;
using Game.Progression.Store;
using Game.Race.Racer;
using Game.Screens.Menu.Effects;
using Game.Screens.Menu.Stats;
using Game.Services.Analytics;
using Game.UIKit.QPGUI;
using Game.Progression.Tutorials;

namespace Game.Screens.Menu.Selection;

/// <summary>
/// The screen on which the player picks the character and the ride to race with: three tabs over one list, the
/// viewed item on the menu rider, the ride's stat blocks on the left and the start or locked view on the right.
/// Other screens prepare it with <see cref="SetSelection"/> and push it (<see cref="Show"/> does both).
/// </summary>
public sealed partial class SelectionViewController : QPViewController
{
    /// <summary>The buttons of one way to buy, with their price texts.</summary>
    [Serializable]
    public sealed class ButtonContainer
    {
        public SceneObject? objectContainer;
        public Text? textButtonDiamonds;
        public Text? textButtonGold;
        /// <summary>The buttons of each currency; a price of 0 is not offered.</summary>
        public SceneObject? goldButton, diamondButton;

        /// <summary>
        /// Writes both prices, then shows each button by its own price: UpdateCosts(50, 0) shows
        /// the diamond button with "50" and hides the gold one, although its text was set to "0".
        /// Parts left unassigned are skipped.
        /// </summary>
        public void UpdateCosts(int diamondCost, int goldCost)
        {
            if (textButtonDiamonds != null) textButtonDiamonds.Value = diamondCost.ToString();
            if (textButtonGold != null) textButtonGold.Value = goldCost.ToString();
            goldButton?.SetActive(goldCost > 0);
            diamondButton?.SetActive(diamondCost > 0);
        }
    }

    public SelectableTableViewHandler? tableView;
    public TabBarMenuHandler? tabBarMenuHandler;
    public SelectionStartController? selectionStartController;
    public RecommendedStatBlocksController? recommendedStatBlocksController;
    public SelectionRecommendedDisplay? recommendedStatsDisplay;
    public StoreViewController? storeViewController;
    /// <summary>
    /// A panel enters by resetting its "in" groups and playing them, and leaves by playing its
    /// "out" groups. Entries may be null, so every loop over these lists uses a null-conditional
    /// call.
    /// </summary>
    public List<QPEffectsGroupPlayer?> panelLeftInEffectGroups = new(), panelLeftOutEffectGroups = new();
    public List<QPEffectsGroupPlayer?> panelRightInEffectGroups = new(), panelRightOutEffectGroups = new();
    public Text? textSelectedName, textSelectedLevelName;
    public SceneObject? objectStartView, objectLockedView, objectPackView;
    public SceneObject? tryoutByVideoButton;

    /// <summary>
    /// Lookups, saving and the panel rules follow this value, so an identifier passed to them has
    /// to belong to the open tab.
    /// </summary>
    public SelectionType SelectionType { get; private set; } = SelectionType.Ride;
    public LevelSelectionType SelectedLevelType { get; private set; }
    /// <summary>
    /// The skin previewed last, of whichever kind: previewing a fixed partner overwrites it too.
    /// SaveSkinSelection stores this value under the open tab, so the tab's own item must be
    /// previewed after its partner.
    /// </summary>
    [NotCopied] public string currentViewingSkinIdentifier = "";
    /// <summary>
    /// The character and ride identifiers are kept separately as well, because the rider shows both
    /// at once and each tab has to find its own item again.
    /// </summary>
    [NotCopied] public string currentViewingCharacterSkinIdentifier = "";
    [NotCopied] public string currentViewingRideSkinIdentifier = "";
    [NotCopied] public string currentViewingPackIdentifier = "";
    [NotCopied] public DataSelectable? currentVisualData;
    /// <summary>
    /// The player's unlock of currentVisualData, null while it is not owned. It is a cached lookup,
    /// so it has to be read again after something is granted.
    /// </summary>
    [NotCopied] public PlayerSelectableUnlock? currentPlayerSelectableUnlock;
    /// <summary>
    /// Keeps repeated selections of one locked item from being tracked again; cleared each time the
    /// screen is about to appear.
    /// </summary>
    [NotCopied] public string lastSelectedLockedName = "";
    /// <summary>
    /// The isShowingPanel flags record which way a panel was last played, while shouldShowPanelLeft
    /// is the wanted state. PanelsOutAndIn compares the two to decide what to move.
    /// </summary>
    [NotCopied] private bool isShowing, isShowingPanelLeft, isShowingPanelRight, shouldShowPanelLeft = true;
    /// <summary>
    /// The last two are one-shot requests: OnDisabled clears the skin flag when it honours it, and
    /// ViewWillAppear clears the splash flag before acting on it.
    /// </summary>
    [NotCopied] private bool isTransitioningToOtherTab, shouldIgnoreResettingOfSkinOnDisable, requestSplashScreenOnAppear;
    /// <summary>
    /// The delegates from here on are created once and reused, so that OnDisabled removes the same
    /// handlers that OnEnabled added.
    /// </summary>
    [NotCopied] private Action? externalBackButtonAction;
    [NotCopied] private Action<int>? onTabSelected;
    [NotCopied] private Action? onSkinShouldReload;
    [NotCopied] private Action<object?>? onCharacterLoaded, onRideLoaded;
    /// <summary>
    /// Null when no panel routine is running, since the routine clears it as its last step.
    /// </summary>
    [NotCopied] private Routine? playPanelsOutAndInRoutine;

    public bool IsShowing => isShowing;
    public bool IsShowingPanelLeft => isShowingPanelLeft;
    public bool IsShowingPanelRight => isShowingPanelRight;

    // ---- entry ------------------------------------------------------------------------------------

    /// <summary>Prepares the menu's selection screen and pushes it; false when the menu holds none or its stack is busy.</summary>
    public static bool Show(LevelSelectionType levelType, SelectionType type, bool requestSplashScreen, bool animated = true)
    {
        var screen = MainMenuViewControllerReferencer.SelectionViewController;
        var nav = MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController;
        if (screen == null || nav == null) return false;
        // The state is set before the push so that the lifecycle methods already find the right
        // tab and level type. It stays set even when the push is refused and this returns false.
        screen.SetSelection(levelType, type, requestSplashScreen);
        return nav.PushViewController(screen, animated) != null;
    }

    /// <summary>What the start button starts and which tab opens; called before the screen is pushed.</summary>
    public void SetSelection(LevelSelectionType selectedLevelType, SelectionType type, bool setRequestSplashScreenOnAppear)
    {
        SelectedLevelType = selectedLevelType;
        if (type != SelectionType)
        {
            ResetPreviewSkinToMainSelectedSkin();
            SelectionType = type;
        }
        // The left panel holds ride stats, so the ride tab alone wants it. The tab change and
        // UpdateUserValues apply the same rule; all three must agree, or the panel would slide in
        // and out needlessly.
        shouldShowPanelLeft = type == SelectionType.Ride;
        // Raises the request but does not withdraw it: passing false leaves an earlier, still
        // pending request in place until ViewWillAppear consumes it.
        if (setRequestSplashScreenOnAppear) requestSplashScreenOnAppear = true;
    }

    // ---- lookups ----------------------------------------------------------------------------------

    public DataSelectable? GetDataSelectable(string identifier)
    {
        // The data sheet must be loaded by now; the "!" silences the compiler and checks nothing
        // at run time.
        var sheet = GameController.DataSheet!;
        return SelectionType switch
        {
            SelectionType.Ride => sheet.Rides.GetRideByIdentifier(identifier),
            SelectionType.Character => sheet.Characters.GetCharacterByIdentifier(identifier),
            _ => null,
        };
    }

    /// <summary>
    /// Looks in the unlocks of the open tab's kind. Null means not owned, and it is also the answer
    /// on the pack tab, where callers must not read it as a locked item.
    /// </summary>
    public PlayerSelectableUnlock? GetOwnedSelectable(string identifier)
    {
        var save = GameController.PlayerData;
        return SelectionType switch
        {
            SelectionType.Ride => save.RideUnlocks.GetRideById(identifier),
            SelectionType.Character => save.CharacterUnlocks.GetCharacterById(identifier),
            _ => null,
        };
    }

    /// <summary>
    /// Tells whether the player's level is high enough, not whether the item is owned: with
    /// goldUnlockLevel 5, level 5 passes and level 4 does not. An identifier without a record on
    /// the open tab gives false.
    /// </summary>
    public bool IsSelectableUnlocked(string identifier) =>
        GetDataSelectable(identifier) is { } record && GameController.PlayerData.Experience.PlayerLevel >= record.goldUnlockLevel;

    /// <summary>
    /// The saved choice, as opposed to the previewed one from GetCurrentSelectedSkinIdentifier;
    /// SaveSkinSelection compares the saved one with the viewed skin to see whether there is
    /// anything to write.
    /// </summary>
    public string GetMainSelectedSkinIdentifier()
    {
        var save = GameController.PlayerData;
        return SelectionType switch
        {
            SelectionType.Ride => save.RideSkinSelections.GetSelectedIdentifier(),
            SelectionType.Character => save.CharacterSkinSelections.GetSelectedIdentifier(),
            _ => "",
        };
    }

    public string GetCurrentSelectedSkinIdentifier() => SelectionType switch
    {
        SelectionType.Ride => currentViewingRideSkinIdentifier,
        SelectionType.Character => currentViewingCharacterSkinIdentifier,
        _ => currentViewingPackIdentifier,
    };

    /// <summary>Owned, or the item being tried out.</summary>
    public bool PlayerOwnsSelectable =>
        currentPlayerSelectableUnlock != null
        || (currentViewingSkinIdentifier.Length > 0 && string.Equals(GameController.PlayerData.TryOuts.CurrentTryingOutIdentifier, currentViewingSkinIdentifier, StringComparison.Ordinal));

    /// <summary>
    /// The right panel carries both the start view and the locked view, so a locked item needs it
    /// even when there is no level to start. An owned item with level type None leaves it without
    /// content, and the pack tab does not use it.
    /// </summary>
    public bool ShouldShowPanelRight => (!PlayerOwnsSelectable || SelectedLevelType != LevelSelectionType.None) && SelectionType != SelectionType.IAPPack;

    public string GetReasonString() => SelectionType switch
    {
        SelectionType.IAPPack => "Pack Selection",
        SelectionType.Ride => "Ride Selection",
        _ => "Character Selection",
    };

    // ---- tabs -------------------------------------------------------------------------------------

    public void SwitchSelectionView()
    {
        isTransitioningToOtherTab = false;
        // Tab indexes run one below the enum values, and must match the index mapping in
        // OnTabBarSelectionChanged.
        tabBarMenuHandler?.Select((int)SelectionType - 1);
        if (SelectionType == SelectionType.Ride && Tutorial.Step == 8)
        {
            // Scrolling stays off from here until Back leaves the screen at step 13 and turns it
            // on again.
            ShowTutorialStep("step_9", 9);
            tableView?.SetScrolling(false);
        }
        tryoutByVideoButton?.SetActive(false);
        PlayPanelEffects();
        tableView?.ReloadTable(null);
        RefreshSelectedName();
    }

    private void OnTabBarSelectionChanged(int index)
    {
        // Reports that arrive while the screen is on no navigation stack are ignored.
        if (NavigationController == null) return;
        var type = index switch { 0 => SelectionType.Character, 1 => SelectionType.Ride, 2 => SelectionType.IAPPack, _ => SelectionType };
        // A report of the tab already open ends here. SelectionType is assigned before
        // SwitchSelectionView calls Select, so that call cannot start the switch over again.
        if (type == SelectionType) return;
        isTransitioningToOtherTab = true;
        // Drops a preview of something not owned before the next tab opens, so that tab starts
        // from the saved pair.
        ResetPreviewSkinToMainSelectedSkin();
        shouldShowPanelLeft = type == SelectionType.Ride;
        SelectionType = type;
        SwitchSelectionView();
    }

    /// <summary>Selects the tab as its button does.</summary>
    public void OnTabButtonClick(int index) => tabBarMenuHandler?.Select(index);

    // ---- viewing ----------------------------------------------------------------------------------

    /// <summary>Makes a list entry the viewed item: an owned one also becomes the saved selection.</summary>
    public void DidSelect(DataSelectable? selectable, bool hasClickedCell)
    {
        if (selectable == null) return;
        var unlock = GetOwnedSelectable(selectable.identifier);
        // The "or" belongs to the type pattern, so all three conditions apply to characters and
        // rides alike: not owned, not a pack, and not the locked item tracked last.
        if (unlock == null && selectable is DataCharacter or DataRide && lastSelectedLockedName != selectable.name)
        {
            if (selectable is DataCharacter) KZEvents.TrackSelectedLockedCharacter(selectable.name);
            else KZEvents.TrackSelectedLockedRide(selectable.name);
            lastSelectedLockedName = selectable.name;
        }
        // Packs leave before currentVisualData changes, so the rider and the last viewed record
        // stay as they were. The starter pack opens its contents directly, the others get the pack
        // view.
        if (selectable is DataSelectablePack pack)
        {
            if (pack.cellPackIndex == GameController.PlayerData.Packs.StarterPackIndex) PushPackContents(null);
            else ShowPackView(pack.cellPackIndex, pack.identifier);
            return;
        }
        // Only the player's own pick moves on: the tab's reload views the tube on its own, as every new save rides it.
        if (hasClickedCell && Tutorial.Step == 9 && selectable.identifier == Tutorial.TutorialRideIdentifier)
        {
            Tutorial.HideStep("step_9");
            ShowTutorialStep("step_10", 10);
        }
        currentVisualData = selectable;
        currentPlayerSelectableUnlock = unlock;
        // The partner goes first because each preview overwrites currentViewingSkinIdentifier. For
        // ride "R" with fixed character "C" the value becomes "C" and then "R"; in the reverse
        // order SaveSkinSelection would store "C" as the selected ride.
        HandleFixedRidesOrCharactersForSelectable(selectable, unlock == null);
        UpdatePreviewSkin(selectable.identifier, SelectionType.None);
        if (unlock != null) SaveSkinSelection(true);
        // Runs last, as it reads the record, the unlock and the previewed identifier set above.
        UpdateUserValues(false);
    }

    /// <summary>Puts a skin on the menu rider (<see cref="SelectionType.None"/> means the open tab).</summary>
    public void UpdatePreviewSkin(string identifier, SelectionType type)
    {
        if (type == SelectionType.None) type = SelectionType;
        var loader = ResourceLoader.Instance;
        // Without a loader nothing changes, the identifiers included, so they do not name a skin
        // that was never requested.
        if (loader == null) return;
        onCharacterLoaded ??= OnCharacterLoaded;
        onRideLoaded ??= OnRideLoaded;
        switch (type)
        {
            case SelectionType.Character:
                // The character callback does not read the identifier field, so unlike the ride it
                // may be set after the load.
                Load(loader, KZConstants.C_PATH_PLAYER_CHARACTERS, identifier, onCharacterLoaded);
                currentViewingCharacterSkinIdentifier = identifier;
                SelectedCharacter.Identifier.value = identifier;
                break;
            case SelectionType.Ride:
                // Set first: a cached ride calls back at once.
                currentViewingRideSkinIdentifier = identifier;
                Load(loader, KZConstants.C_PATH_PLAYER_RIDES, identifier, onRideLoaded);
                SelectedRideStats.Identifier.value = identifier;
                break;
        }
        // Set after Load, which still needs the previous value to know what to unload. For a type
        // other than character or ride this is the sole effect.
        currentViewingSkinIdentifier = identifier;
    }

    private void Load(ResourceLoader loader, string folder, string identifier, Action<object?> callback)
    {
        // With a skin previewed before, its asset is released as the new one is requested; the
        // first preview has nothing to release and just loads.
        if (currentViewingSkinIdentifier.Length > 0) loader.UnloadAndLoad(folder + currentViewingSkinIdentifier, folder + identifier, callback);
        else loader.Load(folder + identifier, callback);
    }

    private void OnCharacterLoaded(object? asset)
    {
        // Assets of another type, null included, are ignored, as is a load that ends while there
        // is no rider.
        if (Player.PlayerReference is { } rider && asset is CharacterAsset character) rider.InitializeCharacter(character);
    }

    private void OnRideLoaded(object? asset)
    {
        // The loaded object has to carry a Ride component; otherwise the rider keeps what it has.
        if (Player.PlayerReference is { } rider && asset is SceneObject template && template.GetComponent<Ride>() is { } ride)
            rider.Init(template, currentViewingRideSkinIdentifier);
    }

    /// <summary>Characters that come with one ride, and rides that come with one character, bring their partner along.</summary>
    public void HandleFixedRidesOrCharactersForSelectable(DataSelectable? selectable, bool isLocked)
    {
        var sheet = GameController.DataSheet!;
        var save = GameController.PlayerData;
        // A null record or a pack matches no case and leaves the pair alone.
        switch (selectable)
        {
            case DataCharacter character:
                // Example: a character without a fixed ride is viewed while the rider sits on a
                // ride with its own fixed character. The pair would not fit, so the first
                // available ride takes its place. With no rides available an empty string is
                // passed, and HandleFixedPartner then leaves the ride unchanged.
                HandleFixedPartner(character.fixedRide, isLocked, SelectionType.Ride, save.RideSkinSelections,
                    sheet.Rides.GetRideByIdentifier(currentViewingRideSkinIdentifier) is { fixedCharacter.Length: > 0 },
                    sheet.Rides.AvailableRides.Count > 0 ? sheet.Rides.AvailableRides[0].identifier : "");
                break;
            case DataRide ride:
                HandleFixedPartner(ride.fixedCharacter, isLocked, SelectionType.Character, save.CharacterSkinSelections,
                    sheet.Characters.GetCharacterByIdentifier(currentViewingCharacterSkinIdentifier) is { fixedRide.Length: > 0 },
                    sheet.Characters.AvailableCharacters.Count > 0 ? sheet.Characters.AvailableCharacters[0].identifier : "");
                break;
        }
    }

    /// <summary>
    /// Previews the record's fixed partner (and, when not locked, saves it); without one, a previewed partner that
    /// demands its own fixed pair gives way to the first available partner, previewed and saved.
    /// </summary>
    private void HandleFixedPartner(string fixedPartner, bool isLocked, SelectionType partnerType, PlayerSkinSelectionModel partnerSelections,
        bool previewedPartnerIsFixed, string firstAvailablePartner)
    {
        if (!string.IsNullOrEmpty(fixedPartner))
        {
            UpdatePreviewSkin(fixedPartner, partnerType);
            // A locked item's partner is previewed but not saved, so browsing locked items does
            // not replace the saved partner with it.
            if (!isLocked) partnerSelections.SelectSkin(fixedPartner);
            return;
        }
        // An ordinary partner fits any item without a fixed one, so it stays as the player left
        // it.
        if (!previewedPartnerIsFixed || firstAvailablePartner.Length == 0) return;
        UpdatePreviewSkin(firstAvailablePartner, partnerType);
        partnerSelections.SelectSkin(firstAvailablePartner);
    }

    /// <summary>Puts the saved character and ride back on the menu rider.</summary>
    public void ResetPreviewSkinToMainSelectedSkin()
    {
        var sheet = GameController.DataSheet!;
        var save = GameController.PlayerData;
        var characterId = save.CharacterSkinSelections.GetSelectedIdentifier();
        var rideId = save.RideSkinSelections.GetSelectedIdentifier();
        save.CharacterSkinSelections.SelectSkin(characterId);
        save.RideSkinSelections.SelectSkin(rideId);
        var character = sheet.Characters.GetCharacterByIdentifier(characterId);
        var ride = sheet.Rides.GetRideByIdentifier(rideId);
        // A saved identifier without a record counts as not fixed.
        bool characterFixed = !string.IsNullOrEmpty(character?.fixedRide), rideFixed = !string.IsNullOrEmpty(ride?.fixedCharacter);
        if (!characterFixed && !rideFixed)
        {
            // With no fixed pair involved both skins are simply restored. The ride comes last, so
            // currentViewingSkinIdentifier ends as the ride's identifier whichever tab is open,
            // until DidSelect views an item.
            UpdatePreviewSkin(characterId, SelectionType.Character);
            UpdatePreviewSkin(rideId, SelectionType.Ride);
            return;
        }
        if (characterFixed)
        {
            // Passing false for isLocked saves the partner too, so the saved pair is made to
            // match: a saved character with fixed ride "R" makes "R" the saved ride, whatever ride
            // was saved before. The item itself is previewed after its partner.
            HandleFixedRidesOrCharactersForSelectable(character, false);
            UpdatePreviewSkin(characterId, SelectionType.Character);
        }
        // When both records are fixed this block runs second, so the ride's partner is the one
        // saved last.
        if (rideFixed)
        {
            HandleFixedRidesOrCharactersForSelectable(ride, false);
            UpdatePreviewSkin(rideId, SelectionType.Ride);
        }
    }

    /// <summary>The viewed skin becomes the saved selection of its tab; the save is written only when that changed it.</summary>
    public void SaveSkinSelection(bool updateSelectedIcon)
    {
        bool changed = false;
        var save = GameController.PlayerData;
        // The pattern covers both item tabs and the comparison applies to either. On the pack tab
        // nothing is stored and just the list icon is refreshed.
        if (SelectionType is SelectionType.Ride or SelectionType.Character && GetMainSelectedSkinIdentifier() != currentViewingSkinIdentifier)
        {
            (SelectionType == SelectionType.Ride ? save.RideSkinSelections : save.CharacterSkinSelections).SelectSkin(currentViewingSkinIdentifier);
            changed = true;
        }
        tableView?.UpdateSelectedIcon();
        if (changed) GameController.SaveLocalPlayerData();
    }

    /// <summary>The "select" button of an owned item (also after a pack was granted).</summary>
    public void OnSelectSkinButtonClick()
    {
        // Ownership is looked up again because the item may have been granted after DidSelect
        // cached the unlock; the redraw below would otherwise still show the locked view.
        if (currentVisualData != null) currentPlayerSelectableUnlock = GetOwnedSelectable(currentVisualData.identifier);
        SaveSkinSelection(true);
        UpdateUserValues(false);
        // Written even when SaveSkinSelection found the selection unchanged and skipped its own
        // write.
        GameController.SaveLocalPlayerData();
    }

    // ---- redraw -----------------------------------------------------------------------------------

    /// <summary>
    /// The name plate: the viewed record's name; on the pack tab the title of the pack last viewed there (the first
    /// listed pack before any), since that tab views packs and not the rider shown.
    /// </summary>
    public void RefreshSelectedName()
    {
        if (textSelectedName == null) return;
        if (SelectionType != SelectionType.IAPPack)
        {
            // With no viewed record, as after the screen has gone, the previous text stays.
            if (currentVisualData != null) textSelectedName.Value = QPLocalization.GetTranslation(currentVisualData.GetTranslationKey());
            return;
        }
        DataSelectablePack? first = null, viewed = null;
        if (tableView != null)
            foreach (var entry in tableView.selectables)
                if (entry is DataSelectablePack pack)
                {
                    // The first pack is remembered in the same pass, to stand in when no listed
                    // pack matches the last viewed identifier.
                    first ??= pack;
                    if (pack.identifier == currentViewingPackIdentifier) viewed = pack;
                }
        var shown = viewed ?? first;
        // The title comes from the row with the pack's cellPackIndex. An empty list, a data sheet
        // not yet loaded or a missing row falls back to the general tab title.
        var row = shown == null ? null : GameController.DataSheet?.IAPPacks.GetById(shown.cellPackIndex);
        textSelectedName.Value = QPLocalization.GetTranslation(row != null ? row.titleKey : "store_packs_tab");
    }

    /// <summary>Redraws the name, the stats and the side panels of the viewed record.</summary>
    public void UpdateUserValues(bool forced)
    {
        // ViewWillDisappear clears currentVisualData, so a late call after leaving ends here
        // instead of moving the panels of a hidden screen.
        if (!IsAlive || SelectionType == SelectionType.None || currentVisualData == null || NavigationController == null) return;
        var record = currentVisualData;
        RefreshSelectedName();
        recommendedStatBlocksController?.UpdateRecommendedStats(record, SelectedLevelType == LevelSelectionType.Normal);
        SelectedRideStats.Refresh();
        SelectedCharacter.Refresh();
        shouldShowPanelLeft = SelectionType == SelectionType.Ride;
        bool tabWithItems = SelectionType != SelectionType.IAPPack;
        if (PlayerOwnsSelectable)
        {
            // An owned item with no level to start, or the pack tab, has no use for the right
            // panel. The "in" groups are reset first so that the next entrance plays from its
            // beginning.
            if ((SelectedLevelType == LevelSelectionType.None || !tabWithItems) && isShowingPanelRight)
            {
                foreach (var e in panelRightInEffectGroups) e?.ResetToStart();
                foreach (var e in panelRightOutEffectGroups) e?.Play(true);
                isShowingPanelRight = false;
            }
            // An owned item with a level shows the start view at once, even if the panel itself
            // has yet to slide in. In the other cases the value follows the panel flag, which the
            // step above has left false.
            bool startView = SelectedLevelType != LevelSelectionType.None && tabWithItems ? true : isShowingPanelRight;
            objectStartView?.SetActive(startView);
            objectLockedView?.SetActive(false);
            tryoutByVideoButton?.SetActive(false);
            HideLockedViewButtons();
        }
        else
        {
            // A locked item brings the panel in directly, without the panel routine, so picking
            // one locked item after another does not replay the entrance.
            if (!isShowingPanelRight)
            {
                foreach (var e in panelRightInEffectGroups) e?.Play(true);
                isShowingPanelRight = true;
            }
            objectLockedView?.SetActive(true);
            objectStartView?.SetActive(false);
            UpdateLockedView(record);
        }
        if (textSelectedLevelName != null)
        {
            textSelectedLevelName.Value = SelectedLevelType switch
            {
                LevelSelectionType.Normal => LevelModel.SelectedLevel.value.levelName,
                LevelSelectionType.DailyChallenge => QPLocalization.GetTranslation("daily_challenge_title"),
                LevelSelectionType.UserCreated or LevelSelectionType.LevelEditorCreate or LevelSelectionType.LevelEditorEdit => QPLocalization.GetTranslation("levelselect_levelcreator_btn"),
                _ => "",
            };
        }
        // Checked after the branches above because they may just have changed the flag; a hidden
        // panel is not refreshed.
        if (isShowingPanelRight)
        {
            recommendedStatsDisplay?.SetLevelSelectionType(SelectedLevelType);
            selectionStartController?.UpdateDisplay(SelectedLevelType);
        }
    }

    private void OnSkinShouldReload()
    {
        // Sends the tab's own item through the list as a cell click and then previews it again.
        // Nothing happens before an item has been viewed, and a pack has no record here, so its
        // click is skipped.
        var id = GetCurrentSelectedSkinIdentifier();
        if (string.IsNullOrEmpty(id)) return;
        if (GetDataSelectable(id) is { } record) tableView?.OnCellClicked(record);
        UpdatePreviewSkin(id, SelectionType.None);
    }

    // ---- panels -----------------------------------------------------------------------------------

    public void PlayPanelEffects()
    {
        // Two routines at once would both change the panel flags and play opposing effects, so a
        // running one is stopped first.
        if (playPanelsOutAndInRoutine != null) StopRoutine(playPanelsOutAndInRoutine);
        playPanelsOutAndInRoutine = StartRoutine(PanelsOutAndIn());
    }

    private IEnumerator PanelsOutAndIn()
    {
        // Remembers whether a panel left, because the wait is needed only then. Going from the
        // ride tab to the character tab takes the left panel out and waits half a second; going
        // back with nothing to take out skips the wait.
        bool wentOut = false;
        if (isShowingPanelLeft && !shouldShowPanelLeft)
        {
            foreach (var e in panelLeftOutEffectGroups) e?.Play(true);
            isShowingPanelLeft = false;
            wentOut = true;
        }
        if (isShowingPanelRight && !ShouldShowPanelRight)
        {
            foreach (var e in panelRightOutEffectGroups) e?.Play(true);
            isShowingPanelRight = false;
            wentOut = true;
        }
        if (wentOut) yield return RoutineUtil.WaitForSecondsRealtime(0.5f);
        yield return null;
        // Hidden panels are put at the start of their entrance, with a frame in between before it
        // is played.
        if (!isShowingPanelLeft) foreach (var e in panelLeftInEffectGroups) e?.ResetToStart();
        if (!isShowingPanelRight) foreach (var e in panelRightInEffectGroups) e?.ResetToStart();
        yield return null;
        // The wanted state is read again after the waits, so a selection made meanwhile, such as a
        // locked item, decides what comes in. The flags keep a panel that is already in from
        // playing twice.
        if (shouldShowPanelLeft && !isShowingPanelLeft)
        {
            foreach (var e in panelLeftInEffectGroups) e?.Play(true);
            isShowingPanelLeft = true;
        }
        if (ShouldShowPanelRight && !isShowingPanelRight)
        {
            foreach (var e in panelRightInEffectGroups) e?.Play(true);
            isShowingPanelRight = true;
        }
        playPanelsOutAndInRoutine = null;
    }

    /// <summary>Resets both panels and then brings in the wanted ones (or takes out the shown ones).</summary>
    public IEnumerator ResetLeftRightPanels(bool showPanels)
    {
        foreach (var e in panelLeftInEffectGroups) e?.ResetToStart();
        foreach (var e in panelRightInEffectGroups) e?.ResetToStart();
        yield return null;
        if (showPanels)
        {
            // Played without looking at the flags, because the reset above has put even a shown
            // panel back to its start.
            if (shouldShowPanelLeft) { foreach (var e in panelLeftInEffectGroups) e?.Play(true); isShowingPanelLeft = true; }
            if (ShouldShowPanelRight) { foreach (var e in panelRightInEffectGroups) e?.Play(true); isShowingPanelRight = true; }
            yield break;
        }
        TakeShownPanelsOut();
    }

    // ---- store ------------------------------------------------------------------------------------

    public void OnGoToStoreGold() => GoToStore(StoreItemType.Gold);

    public void OnGoToStoreDiamonds() => GoToStore(StoreItemType.Diamonds);

    private void GoToStore(StoreItemType category)
    {
        var nav = NavigationController;
        if (nav == null || nav.IsInTransition || storeViewController == null) return;
        // The category is handed over before the push so that the store knows it when it appears.
        storeViewController.SetAutoNavigateTo(category);
        nav.PushViewController(storeViewController, true);
    }

    // ---- back -------------------------------------------------------------------------------------

    public void OnExternalBackButtonClick() => Back();

    public override void Back()
    {
        // During the tutorial the player may leave at step 13 alone; any other step swallows the
        // press.
        if (Tutorial.ShouldPlay && Tutorial.Step != 13) return;
        // An open popup uses up the press, so one press closes the popup and the next leaves the
        // screen.
        if (CloseTryOutOrPackPopup()) return;
        if (NavigationController == null || NavigationController.IsInTransition) return;
        // Comes after the transition check, so a press that is ignored does not end the tutorial
        // step while the screen stays open.
        if (Tutorial.Step == 13)
        {
            tableView?.SetScrolling(true);
            Tutorial.HideStep("step_13");
        }
        base.Back();
    }

    // ---- lifecycle --------------------------------------------------------------------------------

    protected override void OnCreated()
    {
        base.OnCreated();
        // Hands this screen to the start controller once, before UpdateUserValues can ask it to
        // update its display.
        selectionStartController?.Init(this);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        externalBackButtonAction ??= OnExternalBackButtonClick;
        onTabSelected ??= OnTabBarSelectionChanged;
        onSkinShouldReload ??= OnSkinShouldReload;
        if (tabBarMenuHandler != null)
        {
            tabBarMenuHandler.Object.SetActive(true);
            tabBarMenuHandler.onTabBarSelectionChanged += onTabSelected;
        }
        Parallax.Active = true;
        PlayerStatsView.CurrentBackAction = externalBackButtonAction;
        if (GameController.Instance is { } controller) controller.OnSkinShouldReloadEvent += onSkinShouldReload;
        // Runs after the subscriptions and on every enable, so returning to the screen also
        // rebuilds the tab, the panels and the list.
        SwitchSelectionView();
        SubscribeToRewardAdAvailability(true);
    }

    protected override void OnDisabled()
    {
        if (tabBarMenuHandler != null)
        {
            if (!isTransitioningToOtherTab && tabBarMenuHandler.IsAlive) tabBarMenuHandler.Object.SetActive(false);
            tabBarMenuHandler.onTabBarSelectionChanged -= onTabSelected;
        }
        // Cleared only while it is still this screen's action; another screen may have set its own
        // by now, and that one must keep working.
        if (PlayerStatsView.CurrentBackAction == externalBackButtonAction) PlayerStatsView.CurrentBackAction = null;
        Parallax.Active = false;
        if (GameController.Instance is { } controller && onSkinShouldReload != null) controller.OnSkinShouldReloadEvent -= onSkinShouldReload;
        SubscribeToRewardAdAvailability(false);
        iapPackView?.DisableObject();
        // A raised flag keeps the preview for this one disable and is lowered again. Otherwise the
        // saved pair is restored, provided the data manager exists, because the reset reads and
        // writes the player's selections.
        if (shouldIgnoreResettingOfSkinOnDisable) shouldIgnoreResettingOfSkinOnDisable = false;
        else if (Game.Data.Manager.DataManager.IsCreated) ResetPreviewSkinToMainSelectedSkin();
        base.OnDisabled();
    }

    public override void ViewWillAppear()
    {
        lastSelectedLockedName = "";
        if (!isShowing)
        {
            // After a real disappearance the flags may still say "shown". Clearing them with the
            // effects at their start lets the panel routine and UpdateUserValues bring the panels
            // in anew.
            isShowingPanelLeft = isShowingPanelRight = false;
            foreach (var e in panelLeftInEffectGroups) e?.ResetToStart();
            foreach (var e in panelRightInEffectGroups) e?.ResetToStart();
            isShowing = true;
        }
        UpdateInitialValues();
        if (MainMenuViewControllerReferencer.PlayerStatsView is { } bar)
        {
            bar.ShowPlayerStats();
            if (!bar.IsShowingBackButton()) bar.ShowBackButton();
        }
        if (requestSplashScreenOnAppear)
        {
            // Lowered before the request, so one SetSelection call leads to one request.
            requestSplashScreenOnAppear = false;
            RequestSplashScreens();
        }
    }

    public override void ViewDidAppear()
    {
        CacheGiftboxAnimator();
        KZEvents.SetCurrentScreen(SelectionType switch
        {
            SelectionType.Character => "Character Selection",
            SelectionType.Ride => "Ride Selection",
            SelectionType.IAPPack => "Pack Selection",
            _ => "Selection",
        });
        TryShowTryoutPurchaseView();
    }

    public override void ViewWillDisappear()
    {
        // The guard keeps the exit effects from playing twice. The panel flags stay as they are;
        // ViewWillAppear clears them when it finds isShowing false.
        if (isShowing)
        {
            isShowing = false;
            if (isShowingPanelLeft) foreach (var e in panelLeftOutEffectGroups) e?.Play(true);
            if (isShowingPanelRight) foreach (var e in panelRightOutEffectGroups) e?.Play(true);
            tableView?.PlayOutEffect();
        }
        currentVisualData = null;
    }

    public override void ViewDidDisappear()
    {
        // The cache lets go of its assets first, so that the unload of unused ones can include
        // them.
        ResourceLoader.Instance?.ClearCache();
        Engine.Core.Resources.UnloadUnused();
    }

    private static void ShowTutorialStep(string key, int state) => Tutorial.ShowStep(key, state);
}
