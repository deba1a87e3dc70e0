using System.Globalization;
using System.Text.RegularExpressions;
using Game.Core.Identifiers;
using Game.Progression.Store;

namespace TestSupport;

/// <summary>
/// The store's offers checked as a buyer compares them: within one kind of goods a bigger bundle never costs
/// more per unit, and a "+x%" badge tells how much more a bundle gives per unit than the smallest one of its
/// kind (the stated reference), rounded down; a badge of another kind ("-50%") names no reference.
/// </summary>
public static class PriceRules
{
    /// <summary>One offer of the store: what it sells, how many, its price (in the currency it is paid with) and its badge.</summary>
    public sealed record Offer(string Name, string Kind, string Currency, double Quantity, double Price, string Badge);

    public static List<LayoutCheck.Finding> Check(string screen, IEnumerable<Offer> offers)
    {
        var findings = new List<LayoutCheck.Finding>();
        foreach (var kind in offers.Where(o => o.Quantity > 0 && o.Price > 0).GroupBy(o => (o.Kind, o.Currency)))
        {
            var ladder = kind.OrderBy(o => o.Quantity).ThenBy(o => o.Price).ToList();
            var smallest = ladder[0];
            double reference = smallest.Price / smallest.Quantity;
            for (int i = 1; i < ladder.Count; i++)
            {
                var (before, offer) = (ladder[i - 1], ladder[i]);
                if (offer.Price / offer.Quantity > before.Price / before.Quantity * (1 + 1e-9))
                    findings.Add(new LayoutCheck.Finding("unit price", $"{screen}: \"{offer.Name}\" ({offer.Quantity:0} for {offer.Price:0.00}) costs more per unit than \"{before.Name}\" ({before.Quantity:0} for {before.Price:0.00})"));
            }
            foreach (var offer in ladder)
            {
                if (string.IsNullOrWhiteSpace(offer.Badge)) continue;
                var bonus = Regex.Match(offer.Badge.Trim(), @"^\+(\d+)\s*%$");
                if (!bonus.Success)
                {
                    findings.Add(new LayoutCheck.Finding("badge", $"{screen}: \"{offer.Name}\" says \"{offer.Badge}\" against no reference the store states (its badges are \"+x%\" more than \"{smallest.Name}\")"));
                    continue;
                }
                int said = int.Parse(bonus.Groups[1].Value, CultureInfo.InvariantCulture);
                int real = (int)Math.Floor((reference / (offer.Price / offer.Quantity) - 1) * 100 + 1e-6);
                if (said != real)
                    findings.Add(new LayoutCheck.Finding("badge", $"{screen}: \"{offer.Name}\" says \"{offer.Badge}\" but gives {real}% more per {smallest.Currency} than \"{smallest.Name}\""));
            }
        }
        return findings;
    }

    /// <summary>The store rows shown now, as offers: money prices read from their price labels, currency prices from their rows.</summary>
    public static List<Offer> StoreOffers(IEnumerable<StoreProductData> rows, Func<StoreProductData, string> shownPrice, CultureInfo culture)
    {
        var offers = new List<Offer>();
        foreach (var row in rows)
        {
            if (row.category is not (StoreItemType.Diamonds or StoreItemType.Gold)) continue;
            if (!string.IsNullOrEmpty(row.moneyCost))
            {
                var price = Regex.Match(shownPrice(row), @"(\d[\d.,]*)\s*([A-Z]{3})");
                if (price.Success && double.TryParse(price.Groups[1].Value, NumberStyles.Number, culture, out double amount))
                    offers.Add(new Offer(row.title, row.category.ToString(), price.Groups[2].Value, row.value, amount, row.discount));
            }
            else if (row.diamondCost > 0) offers.Add(new Offer(row.title, row.category.ToString(), "diamonds", row.value, row.diamondCost, row.discount));
            else if (row.goldCost > 0) offers.Add(new Offer(row.title, row.category.ToString(), "gold", row.value, row.goldCost, row.discount));
        }
        return offers;
    }
}
