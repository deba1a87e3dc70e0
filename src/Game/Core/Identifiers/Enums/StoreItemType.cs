namespace Game.Core.Identifiers;

/// <summary>The kinds of store item.</summary>
public enum StoreItemType
{
    [Identifier("offerwall")] OfferWall = 1,
    [Identifier("diamonds")] Diamonds = 2,
    [Identifier("pack")] Pack = 3,
    [Identifier("gold")] Gold = 4,
}
