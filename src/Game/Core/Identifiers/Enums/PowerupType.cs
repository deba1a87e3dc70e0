/*
 * Ties each powerup to its data text, which has a "PU_" prefix except for None.
 */
namespace Game.Core.Identifiers;

/// <summary>The powerups.</summary>
public enum PowerupType
{
    [Identifier("None")] None = 0,
    [Identifier("PU_Shield")] Shield = 1,
    [Identifier("PU_CoinDoubler")] CoinDoubler = 2,
    /// <summary>
    /// The data text differs from the member name: "PU_SuperTurbo" stands for RemovedTurbo.
    /// </summary>
    [Identifier("PU_SuperTurbo")] RemovedTurbo = 3,
    [Identifier("PU_SuperHero")] SuperHero = 4,
}
