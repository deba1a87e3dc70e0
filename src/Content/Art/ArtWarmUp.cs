using System.Reflection;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Content.Art;

/// <summary>
/// Paints the generated icons on a worker while the game boots, so that the first build of a screen that
/// shows them (the menu, the race's HUD, the store) finds them painted instead of painting them in its frame.
/// What only a race shows is painted with the race warm-up instead.
/// The icons' caches are the process's and thread-safe; whichever thread asks first paints an icon.
/// </summary>
internal static class ArtWarmUp
{
    /// <summary>Frames after which a frame-clocked host lands the painting (waiting for it if it still runs).</summary>
    private const int LandingFrames = 240;

    /// <summary>The art whose parameterless icons go through the painter's locked caches.</summary>
    private static readonly Type[] Painted = { typeof(LogoArt), typeof(MenuArt), typeof(RaceHudArt), typeof(StatIcons), typeof(OfferArt), typeof(PromoArt), typeof(DailyDuelArt) };

    // One painting per process: worlds started later land the same work. It carries no world: it reads none.
    private static readonly Lazy<Task> Painting = new(() =>
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(PaintAll);
    });

    public static void Start(World world) => WorkerScheduler.Of(world).Land(Painting.Value, static () => { }, LandingFrames);

    /// <summary>Pack pictures of their own (the others share one design).</summary>
    private static readonly int[] PackIds = { 0, 1, 2, 3, 4, 5, 6, 22 };

    /// <summary>A bundle size of each pile the store draws (the piles grow in steps with the bundle).</summary>
    private static readonly int[] StoreGemBundles = { 1, 150, 250, 400, 1000 }, StoreGoldBundles = { 1, 3000, 10000 };

    private static void PaintAll()
    {
        PaintProperties();
        // The icons drawn for a value, in the order the boot's screens first show them: the daily challenge's
        // medals, the store's piles and packs, the promotions, the menu's backdrop, then the character and ride
        // pictures of the selections.
        Paint("league medals", () => { for (int league = 0; league < 3; league++) MenuArt.LeagueMedal(league); });
        Paint("store piles", () =>
        {
            foreach (var gems in StoreGemBundles) Scenes.Store.StoreArt.Pile(Game.Core.Identifiers.StoreItemType.Diamonds, gems);
            foreach (var gold in StoreGoldBundles) Scenes.Store.StoreArt.Pile(Game.Core.Identifiers.StoreItemType.Gold, gold);
        });
        Paint("pack pictures", () => { foreach (var id in PackIds) PackArt.Thumb(id); });
        Paint("promotions", () =>
        {
            foreach (var title in Enum.GetValues<Game.Services.Promo.FallbackTitle>())
            {
                PromoArt.Icon(title);
                PromoArt.Hero(title);
            }
            foreach (var type in Enum.GetValues<Game.Core.Identifiers.CrossGameType>())
                if (type != Game.Core.Identifiers.CrossGameType.None) PromoArt.CrossIcon(type);
        });
        Paint("menu backdrop", Scenes.Menu.MenuBackgroundContent.PaintPictures);
        Paint("characters", () =>
        {
            foreach (var id in ContentIds.CharacterIds) MenuArt.Character(id, true);
            foreach (var id in ContentIds.CharacterIds) MenuArt.Character(id, false);
        });
        Paint("rides", () =>
        {
            foreach (var id in ContentIds.RideIds) MenuArt.Ride(id, false);
            foreach (var id in ContentIds.RideIds) MenuArt.Ride(id, true);
        });
        Paint("power-ups", () =>
        {
            foreach (var type in Enum.GetValues<Game.Core.Identifiers.PowerupType>())
                if (type != Game.Core.Identifiers.PowerupType.None) MenuArt.Powerup(type.GetIdentifier());
        });
    }

    // The race's share, one per process, started with the race warm-up (from the menu on): it stays off the boot.
    private static readonly Lazy<Task> RacePainting = new(() =>
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(PaintRace);
    });

    /// <summary>The race warm-up's content share: the race's art, landed in the world that starts it.</summary>
    public static Game.Core.Launch.RaceWarmUp.ContentWork RaceWork() =>
        new(static world => WorkerScheduler.Of(world).Land(RacePainting.Value, static () => { }, LandingFrames));

    /// <summary>
    /// A race's loading: the HUD's clock digits, the palette icon every piece template carries and the flags the
    /// ghosts show.
    /// </summary>
    private static void PaintRace()
    {
        Paint("race digits", () => _ = DigitAtlas.Glyphs);
        Paint("piece icons", () => { foreach (var piece in Tracks.PieceCatalog.All) PieceIcons.For(piece); });
        Paint("flags", FlagArt.PaintAll);
    }

    private static void Paint(string what, Action paint)
    {
        try { paint(); }
        catch (Exception e)
        {
            // Only time is lost: the screen that shows the icon paints it and reports its own error.
            Log.Warning("ArtWarmUp::PaintAll the " + what + " were not all painted: " + e.Message);
        }
    }

    private static void PaintProperties()
    {
        foreach (var type in Painted)
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Static))
            {
                if (property.PropertyType != typeof(Sprite) || property.GetIndexParameters().Length > 0) continue;
                try { property.GetValue(null); }
                catch (TargetInvocationException e)
                {
                    // Only time is lost: the screen that shows the icon paints it and reports its own error.
                    Log.Warning("ArtWarmUp::PaintAll " + type.Name + "." + property.Name + " was not painted: " + e.InnerException?.Message);
                }
            }
    }
}
