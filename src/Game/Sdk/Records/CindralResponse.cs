/*
 * Gives typed shapes to the SDK's ad, reward, push, age-gate and image answers. Ad words stay in
 * the record as raw text and become enum values only when GetType or GetReason is called, with
 * AdWords.ToAdType as the one table for ad types. The ad and push rewards extend CindralResponse
 * and nest their content under data.eventData, while RewardResponse stands alone and carries its
 * own error.
 */
namespace Game.Sdk.Records;

// The SDK's plain records: public fields whose JSON keys are the field names.

public class CindralResponse
{
    public string? name;
    public string? type;
    public string? action;
    public string? message;
}

/// <summary>
/// The zero value is RewardVideo, so an unset variable of this type reads as a reward video and not
/// as Unknown.
/// </summary>
public enum EnumAdType { RewardVideo = 0, Interstitial = 1, MoreApps = 2, Banner = 3, Unknown = 4 }

/// <summary>
/// The values skip 2, so code that casts numbers must not expect a continuous range.
/// </summary>
public enum EnumAdReason { Close = 0, Dismiss = 1, Unknown = 3 }

/// <summary>
/// GetType hides object.GetType and returns the ad type; to get the runtime type, cast to object
/// first.
/// </summary>
public sealed class CindralAdFinishedResponse
{
    public string? type;
    public string? reason;
    public AdvertisementRewardData? reward;
    public string? network;

    /// <summary>The ad-type word, lower-cased and trimmed; a missing or unknown word is <see cref="EnumAdType.Unknown"/>.</summary>
    public new EnumAdType GetType() => AdWords.ToAdType(type);

    /// <summary>The finish-reason word, lower-cased and trimmed; a missing or unknown word is <see cref="EnumAdReason.Unknown"/>.</summary>
    public EnumAdReason GetReason() => (reason ?? "").ToLowerInvariant().Trim() switch
    {
        "close" => EnumAdReason.Close,
        "dismiss" => EnumAdReason.Dismiss,
        _ => EnumAdReason.Unknown,
    };
}

/// <summary>The ad-type words of the native side's ad messages.</summary>
public static class AdWords
{
    /// <summary>
    /// Matches whole words only: " RewardVideo " becomes "rewardvideo" and matches, while "reward
    /// video" falls through to Unknown.
    /// </summary>
    public static EnumAdType ToAdType(string? word) => (word ?? "").ToLowerInvariant().Trim() switch
    {
        "rewardvideo" => EnumAdType.RewardVideo,
        "interstitial" => EnumAdType.Interstitial,
        "moreapps" => EnumAdType.MoreApps,
        "banner" => EnumAdType.Banner,
        _ => EnumAdType.Unknown,
    };
}

/// <summary>
/// The reward sits at data.eventData, and either level can be null, so check both before reading
/// it.
/// </summary>
public sealed class AdvertisementRewardResponse : CindralResponse
{
    public AdvertisementRewardEventData? data;
}

public sealed class AdvertisementRewardEventData
{
    public AdvertisementRewardData? eventData;
}

public sealed class AdvertisementRewardData
{
    public string? currencyName;
    /// <summary>
    /// A text here, whereas NotificationRewardData holds its currencyId as an int.
    /// </summary>
    public string? currencyId;
    public int reward;
}

public sealed class PushNotificationRewardResponse : CindralResponse
{
    public PushRewardEventData? data;
}

public sealed class PushRewardEventData
{
    public NotificationRewardData? eventData;
}

public sealed class NotificationRewardData
{
    public string? currencyName;
    public int currencyId;
    public int reward;
}

public sealed class RewardResponse
{
    public string? token;
    public List<RewardObject>? reward;
    public string? rewardType;
    public CindralErrorMessage? error;
}

public sealed class RewardObject
{
    public int id;
    public string? externalId;
    public string? type;
    public int amount;
}

public sealed class AgeGateResponse
{
    public bool passed;
    public string? age;
    public bool checkPrivacyPolicy;
}

public sealed class ImageContext
{
    public string? imageType;
    public string? id;
    public string? imageUrl;
}
