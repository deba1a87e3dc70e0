using Game.Core;
using Game.Data.Rewards;

namespace Game.Data.SheetAssets;

/// <summary>One row of the ACHIEVEMENTS sheet: reward and games-service ids per edition and store.</summary>
public sealed class AchievementRecordRaw : DataSheetRecordRaw
{
    public string name = "";
    public string rewarddataidentifier = "";
    public string oggamecenteridentifier = "";
    public string oggoogleplayidentifier = "";
    public string ostragamecenteridentifier = "";
    public string ostragoogleplayidentifier = "";
    public string brenvoltgamecenteridentifier = "";
    public string brenvoltgoogleplayidentifier = "";
}

public sealed class AchievementRecord : DataSheetRecord<AchievementRecordRaw, AchievementIdentifier>
{
    public string socialIdentifier { get; private set; } = "";
    public string name { get; private set; } = "";
    /// <summary>The milestone the unlock reports: "achievement_" and the name.</summary>
    public string milestoneName { get; private set; } = "achievement_";
    public RewardDataRecord? rewardData { get; private set; }

    public AchievementRecord(AchievementRecordRaw raw) : base(raw) { }

    public bool achievementEnabled => socialIdentifier.Length > 0;

    public override bool ValidateData() => EnumExtensions.ValidateIdentifierEnum<RewardDataIdentifier>(recordRaw.rewarddataidentifier);

    public override void ParseDataRaw()
    {
        ParseForEdition(KZConstants.GAME_TYPE, KZConstants.OPERATING_TYPE);
        rewardData = DataSheetManager.RewardDataModel.GetDataSheetRecord(recordRaw.rewarddataidentifier);
    }

    /// <summary>Reads the name and the games-service id of the given edition and platform.</summary>
    internal void ParseForEdition(GameType edition, OperatingType platform)
    {
        var r = recordRaw;
        bool android = platform == OperatingType.Android;
        socialIdentifier = (edition switch
        {
            GameType.Original => android ? r.oggoogleplayidentifier : r.oggamecenteridentifier,
            GameType.Ostra => android ? r.ostragoogleplayidentifier : r.ostragamecenteridentifier,
            _ => android ? r.brenvoltgoogleplayidentifier : r.brenvoltgamecenteridentifier,
        }) ?? "";
        name = r.name ?? "";
        milestoneName = "achievement_" + name;
    }
}

/// <summary>The achievements with their rewards and games-service ids.</summary>
public sealed class AchievementModel : DataSheetModel<AchievementRecord, AchievementRecordRaw, AchievementIdentifier>
{
    public override DataSheetType GetDataSheetType() => DataSheetType.Achievement;
    public override int IdentifierToInt(AchievementIdentifier identifier) => (int)identifier;
    public override AchievementRecord CreateDataSheetRecordInstance(AchievementRecordRaw recordRaw) => new(recordRaw);

    /// <summary>The achievement's games-service id when it has one for this edition and store.</summary>
    public bool TryGetSocialIdentifier(AchievementIdentifier identifier, out string socialIdentifier)
    {
        socialIdentifier = "";
        if (!TryGetDataSheetRecord(identifier, out var record) || !record!.achievementEnabled) return false;
        socialIdentifier = record.socialIdentifier;
        return true;
    }

    public DataReward GetReward(AchievementIdentifier identifier) => GetReward(identifier, new DataReward());

    /// <summary>The achievement's bundle written into <paramref name="into"/> (every amount and the other prizes set), which it returns.</summary>
    public DataReward GetReward(AchievementIdentifier identifier, DataReward into)
    {
        var data = GetDataSheetRecord(identifier).rewardData;
        into.diamondAmount = data?.diamonds ?? 0;
        into.goldAmount = data?.gold ?? 0;
        into.xpAmount = data?.experience ?? 0;
        into.scoreAmount = into.coinDoublerAmount = into.shieldAmount = into.superHeroAmount = 0;
        into.otherPrizes = "";
        return into;
    }
}
