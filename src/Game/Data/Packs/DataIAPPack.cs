using Game.Core;
using Game.Data.Player;
using Game.Data.Rewards;
using Game.Data.Selectables;
using Game.Data.Sheet;

namespace Game.Data.Packs;

/// <summary>One row of the Packs sheet: a bundle of content offered by the store and the selection lists.</summary>
public sealed class DataIAPPack
{
    public int id;
    public string category = "";
    public string titleKey = "";
    public string iap = "";
    public string iapOldPrice = "";
    public string packRewardKey = "";
    public bool display;
    public bool excludeFreeAward;
    public string limitedOfferKey = "";
    public string limitedOfferIap = "";
    public bool disableIfTimeIsOver;
    public bool highlightCell;
    public SexSpecificType sexSpecificType;
    public BackgroundType backgroundType;
    public string ribbonTextKey = "";
    public bool showAnimatedPreview;
    public string promotionalTextKey = "";

    public DataIAPPack() { }

    public DataIAPPack(RawDataIAPPack raw)
    {
        id = raw.id;
        category = raw.category;
        titleKey = raw.titleLocalizationKey;
        iap = raw.iap;
        iapOldPrice = raw.iapOldPrice;
        packRewardKey = raw.packRewardKey;
        display = raw.display;
        excludeFreeAward = raw.excludeFreeAwardCheck;
        limitedOfferKey = raw.limitedOfferKey;
        limitedOfferIap = raw.limitedOfferIap;
        disableIfTimeIsOver = raw.disableIfTimeIsOver;
        highlightCell = raw.highlightCell;
        sexSpecificType = SheetCells.ParseEnum<SexSpecificType>(raw.genderSpecific, "Packs " + id, "genderSpecific");
        backgroundType = SheetCells.ParseEnum<BackgroundType>(raw.backgroundType, "Packs " + id, "backgroundType");
        ribbonTextKey = raw.ribbonTextKey;
        showAnimatedPreview = raw.showAnimatedPreview;
        promotionalTextKey = raw.promotionalTextKey;
    }

    public bool UsesCustomImageForPackDisplay => id is 0 or 3 or 4;

    public bool IsStarterPack() => id is 5 or 6;

    public DataRewards? GetDataRewards() => GameController.DataSheet?.Rewards.GetById(packRewardKey);

    /// <summary>Whether the pack's bundle names the id among its other prizes (ALL tokens not expanded).</summary>
    public bool ContainsContent(string id) => GetDataRewards()?.ContainsContent(id) ?? false;

    public bool GetIsEnabledForPlayerGender() =>
        sexSpecificType.IsEnabledForSex(GameController.PlayerData.FirstChosenCharacterSex);

    /// <summary>Not bought; permanent, or a timed pack while its offer runs.</summary>
    public bool CanPromote()
    {
        var player = GameController.PlayerData;
        if (player.Packs.DidBuyPack(id)) return false;
        if (!disableIfTimeIsOver) return true;
        return player.CooldownTimes.IsOnCooldown(limitedOfferKey);
    }

    /// <summary>Promotable, and its diamonds cover what the player lacks for the cost.</summary>
    public bool CanPromoteForDiamondShortage(int diamondCost) =>
        CanPromote() && (GetDataRewards()?.rewardData.diamondAmount ?? 0) >= diamondCost - GameController.PlayerData.Currencies.Diamonds;
}
