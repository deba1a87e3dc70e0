/*
 * Ties each currency to the singular, lower-case text that data uses, so Diamonds is read from
 * "diamond".
 */
namespace Game.Core.Identifiers;

/// <summary>The currencies.</summary>
public enum CurrencyType
{
    [Identifier("gold")] Gold = 0,
    [Identifier("diamond")] Diamonds = 1,
    [Identifier("xp")] XP = 2,
}
