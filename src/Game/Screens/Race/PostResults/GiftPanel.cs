using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Data.Rewards;
using Game.Data.Store;
using Game.Progression.Rewards;

namespace Game.Screens.Race.PostResults;

/// <summary>One gift of the after-race special offer: its picture, amount, diamond price and video button.</summary>
public sealed class GiftPanel
{
    public SceneObject? ParentObj;
    public SpecialOfferTier GiftTierType;
    public Image? RewardImg, CostImg;
    public Text? AmountText, CostText;
    public SceneObject? WatchAdsButton;
    public Sprite? diamondIconSprite, goldIconSprite;
    /// <summary>A note for the layout; not read by the screen.</summary>
    public string RewardType = "";

    /// <summary>Shows a currency or powerup gift: the large icon and the amount, or the item's icon without an amount.</summary>
    public void SetReward(string rewardType, string rewardValue)
    {
        bool whole = int.TryParse(rewardValue, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
        if (RewardImg != null)
        {
            var sprite = RewardManager.GetSprite(SpriteSize.Large, rewardType, whole ? rewardType : rewardValue);
            if (sprite == null) Engine.Platform.Log.Warning("Unable to get sprite! rewardType = " + rewardType + ", rewardValue = " + rewardValue);
            else
            {
                RewardImg.Sprite = sprite;
                RewardImg.Enabled = true;
            }
        }
        if (AmountText == null) return;
        if (whole) AmountText.Value = rewardValue;
        else if (rewardType != rewardValue) AmountText.Value = "";
    }

    /// <summary>Shows the diamond price the gift costs when no video can be watched.</summary>
    public void SetNoAdsCurrencyValues(int amount)
    {
        if (CostImg != null && diamondIconSprite != null && CostImg.Sprite != diamondIconSprite)
        {
            CostImg.Sprite = diamondIconSprite;
            CostImg.SetNativeSize();
        }
        if (CostText != null) CostText.Value = amount.ToString(CultureInfo.InvariantCulture);
    }
}
