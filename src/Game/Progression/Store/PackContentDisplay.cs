/*
 * Drives the main menu's promoted-pack panel, from choosing the pack to animating it in and out.
 * Becoming visible or an expired entry leads to UpdateDataProperty, where TryChoose picks the
 * pack; changed data refills the widgets and ends in SetContentVisibility. That hands the wanted
 * state to the container, which starts its effects or waits for running ones to finish. Pressing
 * the panel hides it and pushes the contents screen.
 */
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Localization;
using Game.Core.Observables;
using Game.Data.Packs;
using Game.Progression.Rewards;
using Game.Screens.Menu;
using Game.Screens.Menu.Displays;
using Game.UIKit.QPGUI;

namespace Game.Progression.Store;

/// <summary>The pack the menu promotes, with a countdown when it has one; <see cref="validUnTill"/> (local time) is when to choose again.</summary>
public sealed class PackContentDiplayData
{
    public readonly DataIAPPack pack;
    public readonly bool showTime;
    public readonly DateTime validUnTill;

    public PackContentDiplayData(DataIAPPack pack, DateTime validUnTill)
    {
        this.pack = pack;
        this.validUnTill = validUnTill;
        showTime = true;
    }

    public PackContentDiplayData(DataIAPPack pack) => this.pack = pack;
}

/// <summary>The animated holder of the menu's pack panel: a show or hide asked for while effects play waits for their end.</summary>
public sealed class PackContentDisplayContainer : Component
{
    public List<QPEffectsGroupPlayer?> inEffects = new();
    public List<QPEffectsGroupPlayer?> outEffects = new();

    /// <summary>
    /// isHidden is the state last animated towards, shouldBeHidden the one asked for; a difference
    /// means a change is still due. Both start true, so a first Hide does nothing.
    /// </summary>
    public bool isHidden = true, shouldBeHidden = true;
    /// <summary>
    /// Set when a change starts and cleared by OnFrame once the effects have stopped, so the
    /// follow-up runs once per change.
    /// </summary>
    private bool wasPlaying;

    public bool IsAnimating => inEffects.Exists(e => e != null && e.IsPlaying) || outEffects.Exists(e => e != null && e.IsPlaying);

    public void Show()
    {
        shouldBeHidden = false;
        AttemptPlayAnimation();
    }

    public void Hide()
    {
        shouldBeHidden = true;
        AttemptPlayAnimation();
    }

    /// <summary>
    /// Starts a change if one is due and no effect is running. For example, Hide during the in
    /// effects sets shouldBeHidden and returns here; when they end, OnFrame calls again and the out
    /// effects play. If Show follows before that, both flags are false and nothing plays.
    /// </summary>
    public void AttemptPlayAnimation()
    {
        if (IsAnimating || shouldBeHidden == isHidden) return;
        if (shouldBeHidden)
        {
            PackHighlightEffect.SetHighlightEffect(false);
            isHidden = true;
            foreach (var e in inEffects) e?.ResetToStart();
            foreach (var e in outEffects) e?.Play(true);
            // Without out effects there is nothing to wait for, so the object switches off at
            // once.
            if (outEffects.Count == 0) Object.SetActive(false);
        }
        else
        {
            Object.SetActive(true);
            PackHighlightEffect.SetHighlightEffect(true);
            isHidden = false;
            foreach (var e in outEffects) e?.ResetToStart();
            foreach (var e in inEffects) e?.Play(true);
        }
        wasPlaying = true;
    }

    protected override void OnFrame()
    {
        if (!wasPlaying || IsAnimating) return;
        // The effects have ended: a hidden holder switches off, and a request made meanwhile is carried out.
        wasPlaying = false;
        // If a show was requested during the out effects, the call below switches the object on
        // again.
        if (isHidden) Object.SetActive(false);
        AttemptPlayAnimation();
    }
}

/// <summary>
/// The main menu's promoted-pack panel: the starter pack while it may be promoted, else the pack of the
/// "limited_offer_pack_1" offer while it runs, else the fallback pack; pressing it opens the pack's contents.
/// </summary>
public sealed class PackContentDisplay : DataDrivenUI<PackContentDiplayData?>
{
    public const string LimitedOfferKey = "limited_offer_pack_1";

    public readonly EventVariable<PackContentDisplay, bool> isVisible;

    public PackContentsSingleLine? packContentsDisplay;
    public PackContentDisplayContainer? contentsParent;
    public Text? packNameText, promotionalText;
    public SceneObject? timerDisplayContainer, noAdsContainer;
    public TimerDisplay? timerDisplay;
    public Image? overridePackImage;
    public QPNavigationController? navigationController;
    public int cheatPackID = 5;

    /// <summary>
    /// Kept in a field so that OnDisableSub removes the same delegate that OnEnableSub added.
    /// </summary>
    private readonly EventVariable<PackContentDisplay, bool>.EventDelegate onVisible;

    public PackContentDisplay()
    {
        isVisible = new EventVariable<PackContentDisplay, bool>(this, false, true);
        onVisible = (_, visible) =>
        {
            // The pack is chosen before the animation is asked for. SetContentVisibility is still
            // called below, because an unchanged choice does not reach OnValueChanged_Data.
            if (visible) UpdateDataProperty();
            SetContentVisibility();
        };
    }

    /// <summary>Shows or hides the panel.</summary>
    public void SetVisibility(bool visible) => isVisible.value = visible;

    protected override void OnEnableSub() => isVisible.onValueChangeImmediate += onVisible;

    protected override void OnDisableSub() => isVisible.onValueChangeImmediate -= onVisible;

    /// <summary>Chooses the promoted pack again; the same choice as the shown one (an entry without a countdown, every frame) changes nothing.</summary>
    public void UpdateDataProperty()
    {
        if (!TryChoose(out var pack, out var validUntil, out bool showTime))
        {
            SetData(null);
            return;
        }
        // Entries without a countdown compare equal by their default date. A timed end is now plus
        // the whole seconds left, so it can differ by a fraction of a second and be set again.
        var shown = Data;
        if (shown != null && shown.pack == pack && shown.showTime == showTime && shown.validUnTill == validUntil) return;
        SetData(showTime ? new PackContentDiplayData(pack, validUntil) : new PackContentDiplayData(pack));
    }

    /// <summary>
    /// Makes the panel's choice without touching a panel; returns false and null when there is
    /// nothing to promote.
    /// </summary>
    public static bool TryGetDisplayDataForContents(out PackContentDiplayData? found)
    {
        found = null;
        if (!TryChoose(out var pack, out var validUntil, out bool showTime)) return false;
        found = showTime ? new PackContentDiplayData(pack, validUntil) : new PackContentDiplayData(pack);
        return true;
    }

    /// <summary>
    /// The first match wins. On false, pack is null despite its type, so callers must test the
    /// result. Example: with no promotable starter pack and 90 s left on the offer, validUntil is
    /// now plus 90 s; after that OnFrame chooses again and, with the offer over, reaches the
    /// fallback.
    /// </summary>
    private static bool TryChoose(out DataIAPPack pack, out DateTime validUntil, out bool showTime)
    {
        pack = null!;
        validUntil = default;
        showTime = false;
        var sheet = GameController.DataSheet;
        if (sheet == null) return false;
        var save = GameController.PlayerData;
        if (sheet.IAPPacks.TryGetStarterPack(out var starter) && starter!.CanPromote())
        {
            pack = starter;
            // A starter pack without a running offer has no end to count down to.
            showTime = !string.IsNullOrEmpty(starter.limitedOfferKey) && save.CooldownTimes.IsOnCooldown(starter.limitedOfferKey);
            if (showTime) validUntil = Clock.Now.AddSeconds(save.CooldownTimes.GetTimeLeftInSecondsOnCooldown(starter.limitedOfferKey));
            return true;
        }
        if (save.CooldownTimes.IsOnCooldown(LimitedOfferKey) && sheet.IAPPacks.GetById(sheet.IAPPacks.GetPackIdByLimitedOfferKey(LimitedOfferKey)) is { } offered
            && !save.Packs.DidBuyPack(offered.id))
        {
            pack = offered;
            validUntil = Clock.Now.AddSeconds(save.CooldownTimes.GetTimeLeftInSecondsOnCooldown(LimitedOfferKey));
            showTime = true;
            return true;
        }
        // A fallback that is missing or already bought leaves nothing to promote, which hides the
        // panel through null data.
        if (sheet.IAPPacks.GetById(sheet.Settings.GetFallbackPackPromotion()) is not { } fallback || save.Packs.DidBuyPack(fallback.id)) return false;
        pack = fallback;
        return true;
    }

    protected override void OnValueChanged_Data(PackContentDiplayData? oldValue, PackContentDiplayData? newValue)
    {
        // Null data leaves the widgets as they are, so the old contents stay in place while the
        // out effects play.
        if (newValue != null)
        {
            var pack = newValue.pack;
            timerDisplayContainer?.SetActive(newValue.showTime);
            if (newValue.showTime) timerDisplay?.SetData(newValue.validUnTill);
            if (pack.UsesCustomImageForPackDisplay)
            {
                // Null removes the item displays, since the banner image takes their place.
                packContentsDisplay?.SetData(null);
                if (overridePackImage != null)
                {
                    overridePackImage.Object.SetActive(true);
                    overridePackImage.Sprite = PackIcons.GetInstance().GetSpriteBannerByPackId(pack);
                }
            }
            else
            {
                packContentsDisplay?.SetData(new PackContentsLineData(pack, RewardItemFlags.Ride | RewardItemFlags.Character | RewardItemFlags.Currency));
                overridePackImage?.Object.SetActive(false);
            }
            noAdsContainer?.SetActive(!GameController.PlayerData.purchasedAnyIAP);
            if (packNameText != null) packNameText.Value = QPLocalization.GetTranslation(pack.titleKey);
            if (promotionalText != null) promotionalText.Value = QPLocalization.GetTranslation(pack.promotionalTextKey);
        }
        // Comes last, so that the widgets are filled before the in effects start.
        SetContentVisibility();
    }

    /// <summary>
    /// Being visible is not enough: without data the panel stays hidden. The container acts now or
    /// after its running effects.
    /// </summary>
    public void SetContentVisibility()
    {
        if (contentsParent == null) return;
        contentsParent.shouldBeHidden = !(isVisible.value && Data != null);
        contentsParent.AttemptPlayAnimation();
    }

    protected override void OnFrame()
    {
        if (KZConstants.IS_DEVELOPMENT_BUILD) DeveloperKeys();
        // An entry without a countdown carries the zero date: it is chosen again every frame.
        if (Data != null && Data.validUnTill < Clock.Now) UpdateDataProperty();
    }

    /// <summary>
    /// M shows the pack with the next id, N the previous, C the current one, and V clears the data.
    /// With cheatPackID at 5, M moves it to 6 and shows pack 6 for an hour if it exists.
    /// int.MinValue means that none of the first three was pressed.
    /// </summary>
    private void DeveloperKeys()
    {
        var sheet = GameController.DataSheet;
        if (sheet == null) return;
        int next = Input.GetKeyDown(Key.M) ? cheatPackID + 1 : Input.GetKeyDown(Key.N) ? cheatPackID - 1 : Input.GetKeyDown(Key.C) ? cheatPackID : int.MinValue;
        if (next != int.MinValue)
        {
            cheatPackID = next;
            if (sheet.IAPPacks.GetById(cheatPackID) is { } pack) SetData(new PackContentDiplayData(pack, Clock.Now.AddHours(1)));
        }
        else if (Input.GetKeyDown(Key.V)) SetData(null);
    }

    public void OnPress_PreviewPackContents()
    {
        if (Data?.pack is not { } pack || MainMenuViewControllerReferencer.PackContentsViewController is not { } contents) return;
        var nav = navigationController ?? MainMenuViewControllerReferencer.MainMenuViewController?.NavigationController;
        // A press during a transition is dropped, so a quick second press does not push the screen
        // twice.
        if (nav == null || nav.IsInTransition) return;
        // Set before the push, so that the screen has its pack when it appears.
        contents.pack.value = pack;
        // Triggers onVisible, which hides the panel until isVisible is set to true again.
        isVisible.value = false;
        nav.PushViewController(contents, true);
    }
}
