/*
 * Draws and caches the store's pictures from the game's data sheet. Icons makes a list for the
 * store items, asking Pile for each; Pile turns a bundle's value into a step and has PaintPile
 * draw that step only once, with the result kept in Piles. FillPackIcons is a separate path that
 * fills the shared PackIcons instance with the artwork from PackArt.
 */
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Data.Packs;
using Game.Progression.Store;

namespace Content.Scenes.Store;

/// <summary>The store's product pictures (piles of gems and coins that grow with the bundle) and the pack artwork.</summary>
internal static class StoreArt
{
    /// <summary>One picture per StoreItems row, by row id minus 1.</summary>
    public static StoreIcons Icons()
    {
        var icons = new StoreIcons();
        var sheet = Game.Core.GameController.DataSheet;
        var rows = sheet?.StoreItems.storeItems ?? new List<Game.Data.Store.DataStoreItem>();
        // The list runs to the highest id, not the row count, so that index id - 1 holds even with
        // gaps: ids 1, 2 and 4 give four entries with null at index 2. No sheet or no rows gives
        // an empty list, and the zero check keeps Max from throwing on it.
        int count = rows.Count == 0 ? 0 : rows.Max(r => r.id);
        for (int id = 1; id <= count; id++)
        {
            var row = rows.Find(r => r.id == id);
            icons.Sprites.Add(row == null ? null : Pile(row.category, row.value));
        }
        return icons;
    }

    /// <summary>A pile of 1 to 5 gems or coins by the bundle's size.</summary>
    public static Sprite? Pile(Game.Core.Identifiers.StoreItemType category, int value)
    {
        if (category is not (Game.Core.Identifiers.StoreItemType.Diamonds or Game.Core.Identifiers.StoreItemType.Gold)) return MenuArt.PrizeWheel;
        bool gems = category == Game.Core.Identifiers.StoreItemType.Diamonds;
        // Thresholds are inclusive: 400 gems give 4 pieces, 399 give 3. Coins use only 1, 3 and 5,
        // so 2999 gives 1 and 3000 gives 3. Bundles on the same step share a name and so a sprite.
        int steps = gems ? (value >= 1000 ? 5 : value >= 400 ? 4 : value >= 250 ? 3 : value >= 150 ? 2 : 1) : (value >= 10000 ? 5 : value >= 3000 ? 3 : 1);
        string name = (gems ? "store_gems_" : "store_coins_") + steps;
        return IconPainter.Once(Piles, name, () => PaintPile(name, gems, steps));
    }

    private static Sprite PaintPile(string name, bool gems, int steps)
    {
        var painter = new IconPainter(128);
        // Back row first, so the front pieces overlap it.
        var spots = new (float x, float y, float r)[] { (64, 80, 30), (36, 62, 26), (92, 62, 26), (50, 40, 24), (80, 38, 24) };
        // Counts down, so 3 steps paint spots 2, 1 and 0, and the piece at spot 0 ends on top.
        // steps must not exceed the five spots.
        for (int i = steps - 1; i >= 0; i--)
        {
            var (x, y, r) = spots[i];
            if (gems)
            {
                painter.Fill(IconPainter.Polygon(new(x - r, y + r * 0.2f), new(x - r * 0.55f, y + r * 0.75f), new(x + r * 0.55f, y + r * 0.75f), new(x + r, y + r * 0.2f), new(x, y - r)),
                    new Color(0.2f, 0.75f, 1f, 1f), 4f, Ink);
                painter.Fill(IconPainter.Polygon(new(x - r * 0.45f, y + r * 0.2f), new(x + r * 0.45f, y + r * 0.2f), new(x, y - r * 0.7f)), new Color(0.6f, 0.93f, 1f, 1f));
            }
            else
            {
                painter.Fill(IconPainter.Circle(x, y, r), new Color(0.93f, 0.62f, 0.08f, 1f), 4f, Ink);
                painter.Fill(IconPainter.Circle(x, y, r * 0.72f), MenuArt.Sun);
                painter.Fill(IconPainter.Star(x, y, r * 0.45f, r * 0.2f), new Color(1f, 0.95f, 0.6f, 1f));
            }
        }
        return painter.ToSprite(name);
    }

    private static readonly Color Ink = new(0.04f, 0.16f, 0.38f, 1f);
    private static readonly Dictionary<string, Sprite> Piles = new(StringComparer.Ordinal);

    /// <summary>Thumbnails and banners for every pack of the sheet: each pack's own drawn picture.</summary>
    public static void FillPackIcons()
    {
        var icons = PackIcons.GetInstance();
        // Fills the shared instance only while it is empty, so repeated calls add no duplicates.
        // Without a data sheet it leaves the list empty, and a later call can still fill it.
        if (icons.Sprites.Count > 0 || Game.Core.GameController.DataSheet is not { } sheet) return;
        foreach (var pack in sheet.IAPPacks.iapPacks)
        {
            var art = PackArt.Thumb(pack.id);
            icons.Sprites.Add(new PackIcons.PackSpriteGroup { packId = pack.id, thumb = art, banner = art });
        }
    }
}
