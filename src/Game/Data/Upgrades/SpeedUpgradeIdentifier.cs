/*
 * Names the rows of the speed sheet, pairing a text with a number for each level. The number is
 * the key under which the sheet model stores the record, so it must stay unique.
 */
using Game.Core;

namespace Game.Data.Upgrades;

/// <summary>The level rows of the SPEED UPGRADES sheet.</summary>
public enum SpeedUpgradeIdentifier : ushort
{
    /// <summary>
    /// Number 0 is refused by TryGetDataSheetRecord, so a next-level reference to it gives no link
    /// and ends the chain.
    /// </summary>
    [Identifier("None")] None = 0,
    [Identifier("Level 1")] Level1 = 1,
    [Identifier("Level 2")] Level2 = 2,
    [Identifier("Level 3")] Level3 = 3,
    [Identifier("Level 4")] Level4 = 4,
    [Identifier("Level 5")] Level5 = 5,
    [Identifier("Level 6")] Level6 = 6,
    [Identifier("Level 7")] Level7 = 7,
    [Identifier("Level 8")] Level8 = 8,
    [Identifier("Level 9")] Level9 = 9,
    [Identifier("Level 10")] Level10 = 10,
    [Identifier("Level 11")] Level11 = 11,
    [Identifier("Level 12")] Level12 = 12,
    [Identifier("Level 13")] Level13 = 13,
    [Identifier("Level 14")] Level14 = 14,
    [Identifier("Level 15")] Level15 = 15,
    [Identifier("Level 16")] Level16 = 16,
    [Identifier("Level 17")] Level17 = 17,
    [Identifier("Level 18")] Level18 = 18,
    [Identifier("Level 19")] Level19 = 19,
    /// <summary>
    /// Matches UpgradeModel.MAX_STAT_LEVEL; MapStat also counts on 20 levels.
    /// </summary>
    [Identifier("Level 20")] Level20 = 20,
}
