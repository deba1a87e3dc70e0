/*
 * Numbers the login days so DailyBonusModel.DayOf can cast to a member: day 10 leaves remainder 2,
 * plus one gives Day3.
 */
using Game.Core;

namespace Game.Data.SheetAssets;

/// <summary>The days of the DAILY BONUS sheet.</summary>
public enum DailyBonusIdentifier : ushort
{
    [Identifier("None")] None = 0,
    [Identifier("Day 1")] Day1 = 1,
    [Identifier("Day 2")] Day2 = 2,
    [Identifier("Day 3")] Day3 = 3,
    [Identifier("Day 4")] Day4 = 4,
    [Identifier("Day 5")] Day5 = 5,
    [Identifier("Day 6")] Day6 = 6,
    [Identifier("Day 7")] Day7 = 7,
}
