/*
 * Numbers the bonus days so that a member's value equals its day, with zero for no day; the data
 * text has a space, as in "Day 3" for Day3.
 */
namespace Game.Core.Identifiers;

/// <summary>The days of the seven-day login bonus.</summary>
public enum DailyBonusIdentifier : short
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
