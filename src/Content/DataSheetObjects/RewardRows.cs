/*
 * Builds the reward sheet and the two sheets that point into it, daily bonus and achievements. The
 * link is numeric: bonus days use reward values 1 to 7 and achievements use 100 plus their own
 * value, and Amounts picks its formula by those same ranges. Renumbering either enum therefore
 * changes which prize is paid.
 */
using Game.Data.SheetAssets;

namespace Content.DataSheetObjects;

/// <summary>The rows of the reward data, daily bonus and achievements assets.</summary>
internal static class RewardRows
{
    /// <summary>Diamonds, gold, experience and other prizes of every reward-data row (the same in every edition).</summary>
    private static (int diamonds, int gold, int xp, string other) Amounts(RewardDataIdentifier id)
    {
        int v = (int)id;
        switch (v)
        {
            case >= 1 and <= 7:
                // Day 3 gives 3 diamonds, 250 gold and 50 experience; day 7 gives 10, 450 and 90.
                return (v == 7 ? 10 : v % 3 == 0 ? 3 : 0, 100 + 50 * v, 20 + 10 * v, "");
            case >= 101 and <= 117:
                // For 113 the offset is 13: 5 + 1 * 5 = 10 diamonds, 250 * 4 = 1000 gold, 180
                // experience and the chest.
                return (5 + (v - 100) % 4 * 5, 250 * ((v - 100) % 5 + 1), 50 + 10 * (v - 100), v == 113 ? "PW_Chest" : "");
            case 201: return (5, 500, 100, "");
            case 202: return (10, 1000, 200, "");
            case 203: return (20, 2000, 400, "");
            case >= 301 and <= 357:
                // Three consecutive values form one level, so 301 to 357 covers levels 1 to 19.
                // 312 is level 4, milestone 3, and pays 9 diamonds plus PW_LevelUp; 311 pays 2
                // diamonds and 310 pays 250 gold.
                int level = (v - 301) / 3 + 1, milestone = (v - 301) % 3 + 1;
                if (milestone == 3 && level % 4 == 0) return (5 + level, 0, 0, "PW_LevelUp");
                // A third milestone on a level not divisible by 4 pays gold, like the first.
                return milestone == 2 ? (1 + level / 3, 0, 0, "") : (0, 50 * level + 50, 0, "");
            default:
                // An identifier outside the ranges still gets a row, with zero amounts.
                return (0, 0, 0, "");
        }
    }

    public static RewardDataModel RewardData()
    {
        var rows = Enum.GetValues<RewardDataIdentifier>().Where(id => id != RewardDataIdentifier.None).Select(id =>
        {
            var (d, g, x, other) = Amounts(id);
            return new RewardDataRecordRaw
            {
                identifier = SheetAssetContent.Text(id),
                ogdiamonds = d, oggold = g, ogexperience = x, ogother = other,
                bzdiamonds = d, bzgold = g, bzexperience = x, bzother = other,
                ostradiamonds = d, ostragold = g, ostraexperience = x, ostraother = other,
            };
        });
        return new RewardDataModel { dataSheetRecordsRaw = SheetAssetContent.Indexed(rows) };
    }

    public static DailyBonusModel DailyBonus()
    {
        var rows = Enumerable.Range(1, 7).Select(day => new DailyBonusRecordRaw
        {
            identifier = SheetAssetContent.Text((DailyBonusIdentifier)day),
            daynumber = day,
            rewarddataidentifier = SheetAssetContent.Text((RewardDataIdentifier)day),
            unlocknextavailableride = day == 7 ? "true" : "false",
        });
        return new DailyBonusModel { dataSheetRecordsRaw = SheetAssetContent.Indexed(rows) };
    }

    public static AchievementModel Achievements()
    {
        var rows = Enum.GetValues<AchievementIdentifier>().Where(id => id != AchievementIdentifier.None).Select(id =>
        {
            // The invariant lower case keeps the store identifiers the same whatever the machine's
            // culture.
            string slug = id.ToString().ToLowerInvariant();
            return new AchievementRecordRaw
            {
                identifier = SheetAssetContent.Text(id),
                name = SheetAssetContent.Text(id),
                rewarddataidentifier = SheetAssetContent.Text((RewardDataIdentifier)(100 + (int)id)),
                oggamecenteridentifier = "kz.achievement." + slug,
                oggoogleplayidentifier = "CgkI_kz_" + slug,
                ostragamecenteridentifier = "kzostra.achievement." + slug,
                ostragoogleplayidentifier = "CgkI_kzostra_" + slug,
                brenvoltgamecenteridentifier = "bz.achievement." + slug,
                brenvoltgoogleplayidentifier = "CgkI_bz_" + slug,
            };
        });
        return new AchievementModel { dataSheetRecordsRaw = SheetAssetContent.Indexed(rows) };
    }
}
