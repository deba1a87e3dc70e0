/*
 * Ties each kind of sheet to its upper-case title. The titles can't be derived from the member
 * names: DailyDistanceChallenge carries the extra word "LEAGUE" and Country is the plural
 * "COUNTRIES", so renaming a member leaves its data text intact, while editing the attribute
 * changes what data must contain.
 */
namespace Game.Core.Identifiers;

/// <summary>The kinds of sheet asset, named by their titles.</summary>
public enum DataSheetType
{
    [Identifier("DAILY BONUS")] DailyBonus = 0,
    [Identifier("ACHIEVEMENTS")] Achievement = 1,
    [Identifier("REWARD DATA")] RewardData = 2,
    [Identifier("DAILY DISTANCE CHALLENGE LEAGUE")] DailyDistanceChallenge = 3,
    [Identifier("DAILY SCORE CHALLENGE LEAGUE")] DailyScoreChallenge = 4,
    [Identifier("SPEED UPGRADES")] SpeedUpgrade = 5,
    [Identifier("ACCELERATION UPGRADES")] AccelerationUpgrade = 6,
    [Identifier("BALANCE UPGRADES")] BalanceUpgrade = 7,
    [Identifier("BOOST UPGRADES")] BoostUpgrade = 8,
    [Identifier("REMOTE SETTINGS")] RemoteSettings = 9,
    [Identifier("COUNTRIES")] Country = 10,
}
