using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Localization;

namespace Game.Services.Promo;

/// <summary>The small rate widget, and the static openers of the game's own store page.</summary>
public sealed class RateAppView : Component
{
    public Text? titleText, messageText;

    protected override void OnCreated()
    {
        if (titleText != null) titleText.Value = QPLocalization.GetTranslation("rate_popup_ratebutton").ToUpperInvariant();
        if (messageText != null) messageText.Value = QPLocalization.GetTranslation("menu_worldmap_popup_txt");
    }

    public void OnRateButtonClick() => OpenRateAppView();

    /// <summary>Marks the game as rated (saved once) and opens its store page.</summary>
    public static void OpenRateAppView()
    {
        var save = GameController.PlayerData;
        if (!save.DidUserRateApp)
        {
            save.DidUserRateApp = true;
            GameController.SaveLocalPlayerData();
        }
        OpenAppStore();
    }

    /// <summary>The game's own store page.</summary>
    public static void OpenAppStore() => InHousePromotions.Open(AppStoreAddress());

    public static string AppStoreAddress() => KZConstants.OPERATING_TYPE == OperatingType.IOS
        ? InHousePromotions.AppStoreLink(KZConstants.GAME_TYPE == GameType.Original ? KZConstants.C_APPID_IOS_ORIGINAL : KZConstants.C_APPID_IOS)
        : InHousePromotions.MarketLink(KZConstants.C_APPID_ANDROID);

    public static bool IsNewRatingSupported() => false;
}

/// <summary>The platform's in-app review; on this platform only a log line.</summary>
public static class NativeReviewRequest
{
    public static void RequestReview()
    {
        if (GameController.debugMessagesActive) Engine.Platform.Log.Info("Requested new IOS 10.3+ app review screen");
    }
}
