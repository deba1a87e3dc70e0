using System.Collections;
using System.Globalization;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.Core.Constants;

namespace Game.Services.Promo;

/// <summary>
/// The game's own full-screen promotion of another title: a looping video layer, the title's icon and name and
/// a button to its store page, with a countdown before the panel may be closed. The back key closes it at any
/// time. <see cref="FallbackAd"/> and <see cref="FallbackAd_after_level"/> differ in what the end of the
/// countdown and the close do.
/// </summary>
public abstract class FallbackAdPanel : Component
{
    private static readonly string[] Numbers = Enumerable.Range(0, 61).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();

    public SceneObject? fallbackAd;
    public Text? countdownText;
    public SceneObject? objectFallbackCloseButton;
    public Text? GameNameVideoText;
    public SceneObject? VideoLayerLumo, VideoIconLumo, ClickableLumo;
    public SceneObject? VideoLayerBZ, VideoIconBZ, ClickableBZ;
    public SceneObject? VideoLayerOstra, VideoIconOstra, ClickableOstra;
    public SceneObject? VideoLayerTamsel, VideoIconTamsel, ClickableTamsel;

    /// <summary>Display names of the promoted titles (configuration).</summary>
    public string nameLumo = "", nameBZ = "", nameOstra = "", nameTamsel = "";
    /// <summary>Short links of the titles and the editions' app-store ids (configuration).</summary>
    public string linkLumo = "", linkBZ = "", linkOstra = "", linkTamsel = "";
    public string iosAppIdLumo = "", iosAppIdBZ = "", iosAppIdOstra = "";

    [NotCopied] public bool checkWhenActive;
    [NotCopied] public bool cancelledAd;
    [NotCopied] public string temp_id = "";
    [NotCopied] public int NextVideo;
    [NotCopied] public float currCountdownValue;
    [NotCopied] private Routine? countdown;

    /// <summary>The title shown now (or last).</summary>
    public FallbackTitle ShownTitle { get; private set; }
    public bool IsShowing => fallbackAd != null && fallbackAd.ActiveSelf;
    public bool IsClosable => objectFallbackCloseButton != null && objectFallbackCloseButton.ActiveSelf;

    protected abstract bool IsAfterLevel { get; }
    protected abstract float CountdownSeconds { get; }
    /// <summary>The sister title's link path ("ShopReward" on the selection screen, "AfterSpecialScreen" after a race).</summary>
    protected abstract string SisterLinkPath { get; }

    /// <summary>Steps 2 to 4 and 6 of opening; the after-race panel stores its callback and picks its title between.</summary>
    protected void Open(string currentViewingSkinIdentifier)
    {
        fallbackAd?.SetActive(true);
        objectFallbackCloseButton?.SetActive(false);
        countdownText?.Object.SetActive(true);
        cancelledAd = false;
        countdown?.Stop();
        countdown = StartRoutine(StartCountdown(CountdownSeconds));
        checkWhenActive = true;
        temp_id = currentViewingSkinIdentifier ?? "";
        BeforeShowingTitle();
        ShowTitle(FallbackTitles.For(IsAfterLevel, NextVideo, KZConstants.GAME_TYPE));
    }

    protected virtual void BeforeShowingTitle() { }

    private void ShowTitle(FallbackTitle title)
    {
        ShownTitle = title;
        if (GameNameVideoText != null) GameNameVideoText.Value = title switch
        {
            FallbackTitle.Original => nameLumo,
            FallbackTitle.Ostra => nameOstra,
            FallbackTitle.BrenvoltZorra => nameBZ,
            _ => nameTamsel,
        };
        SetTitleObjects(title == FallbackTitle.Original, VideoLayerLumo, VideoIconLumo, ClickableLumo);
        SetTitleObjects(title == FallbackTitle.BrenvoltZorra, VideoLayerBZ, VideoIconBZ, ClickableBZ);
        SetTitleObjects(title == FallbackTitle.Ostra, VideoLayerOstra, VideoIconOstra, ClickableOstra);
        SetTitleObjects(title == FallbackTitle.Sister, VideoLayerTamsel, VideoIconTamsel, ClickableTamsel);
    }

    private static void SetTitleObjects(bool on, params SceneObject?[] objects)
    {
        foreach (var obj in objects) obj?.SetActive(on);
    }

    /// <summary>Counts down in whole seconds of scaled time; only a countdown that reaches 0 unlocks the close.</summary>
    public IEnumerator StartCountdown(float countdownValue)
    {
        BeforeCountdown();
        currCountdownValue = countdownValue;
        while (currCountdownValue > 0)
        {
            if (countdownText != null) countdownText.Value = Number(currCountdownValue);
            yield return new WaitForSeconds(1f);
            currCountdownValue -= 1;
        }
        countdown = null;
        if (currCountdownValue != 0) yield break;
        objectFallbackCloseButton?.SetActive(true);
        countdownText?.Object.SetActive(false);
        OnCountdownEnded();
    }

    private static string Number(float value)
    {
        int n = (int)MathF.Ceiling(value);
        return n >= 0 && n < Numbers.Length ? Numbers[n] : n.ToString(CultureInfo.InvariantCulture);
    }

    protected virtual void BeforeCountdown() { }

    protected virtual void OnCountdownEnded() { }

    /// <summary>Hides the panel and stops the back-key watch; a countdown still running stops with it.</summary>
    public virtual void dontshowFallbackAd()
    {
        fallbackAd?.SetActive(false);
        checkWhenActive = false;
        if (countdown == null) return;
        countdown.Stop();
        countdown = null;
    }

    public void fallbackCloseButtonClick() => dontshowFallbackAd();

    protected override void OnFrame()
    {
        if (!checkWhenActive || !Input.GetKeyDown(Key.Escape)) return;
        // Closing first stops the countdown: a panel closed before its end never credits.
        dontshowFallbackAd();
        currCountdownValue = 0;
        cancelledAd = true;
        checkWhenActive = false;
    }

    // ---- store buttons ---------------------------------------------------------------------------

    public void OnClickLumo() => InHousePromotions.Open(EditionLink(linkLumo, iosAppIdLumo));

    public void OnClickBZ() => InHousePromotions.Open(EditionLink(linkBZ, iosAppIdBZ));

    public void OnClickOstra() => InHousePromotions.Open(EditionLink(linkOstra, iosAppIdOstra));

    public void OnClickTamsel() => InHousePromotions.Open(InHousePromotions.WithPath(linkTamsel, SisterLinkPath));

    private static string EditionLink(string shortLink, string iosAppId) =>
        KZConstants.OPERATING_TYPE == OperatingType.IOS ? InHousePromotions.AppStoreLink(iosAppId) : shortLink;
}
