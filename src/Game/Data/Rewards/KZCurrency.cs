/*
 * Pairs a currency type with a count and compares by value, so two separate instances with equal
 * fields are equal and hash alike, as keys of a dictionary or set need.
 */
using Game.Core;

namespace Game.Data.Rewards;

/// <summary>A currency amount: a currency type and a count.</summary>
public struct KZCurrency : IEquatable<KZCurrency>
{
    public CurrencyType currencyType;
    public int amount;

    public KZCurrency(CurrencyType currencyType, int amount)
    {
        this.currencyType = currencyType;
        this.amount = amount;
    }

    public readonly bool Equals(KZCurrency other) => currencyType == other.currencyType && amount == other.amount;
    public override readonly bool Equals(object? obj) => obj is KZCurrency other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(currencyType, amount);
}
