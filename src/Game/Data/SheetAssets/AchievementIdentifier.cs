/*
 * Ties achievement rows in the sheet to fixed numbers in code. The Identifier text is what a row
 * is matched by, while AchievementModel.IdentifierToInt casts the member to its number.
 * AchievementModel then uses the member to look up the reward and the games-service id.
 */
using Game.Core;
using Game.Progression.Tutorials;

namespace Game.Data.SheetAssets;

/// <summary>The achievements, by their row identifier in the ACHIEVEMENTS sheet.</summary>
public enum AchievementIdentifier : ushort
{
    [Identifier("None")] None = 0,
    [Identifier("Tutorial complete")] Tutorialcomplete = 1,
    [Identifier("First 3 Star Race")] First3StarRace = 2,
    [Identifier("World 1 Complete")] World1Complete = 3,
    [Identifier("World 1 All Stars")] World1AllStars = 4,
    [Identifier("VIP")] VIP = 5,
    [Identifier("First Ride")] FirstRide = 6,
    /// <summary>
    /// The row is matched by the text First Character, which differs from the member's name, so
    /// search the sheet for the text.
    /// </summary>
    [Identifier("First Character")] PurchaseACharacter = 7,
    [Identifier("Max Out A Ride")] MaxOutARide = 8,
    [Identifier("Max Out A Character")] MaxOutACharacter = 9,
    [Identifier("Share Level")] ShareLevel = 10,
    [Identifier("Finish Shared Level")] FinishSharedLevel = 11,
    [Identifier("No Death Finish")] NoDeathFinish = 12,
    [Identifier("Tripple Flip")] TrippleFlip = 13,
    [Identifier("One Hundred Thousand Gold")] OneHundredThousandGold = 14,
    [Identifier("One Thousand Collateral Damage")] OneThousandCollateralDamage = 15,
    [Identifier("Unlock Silver League")] UnlockSilverLeague = 16,
    [Identifier("Unlock Gold League")] UnlockGoldLeague = 17,
}
