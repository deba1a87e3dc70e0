using System.Reflection;
using Engine.Core;
using Engine.Platform;
using Engine.UI;

namespace Content.Art;

/// <summary>
/// Paints the generated icons on a worker while the game boots, so that the first build of a screen that
/// shows them (the menu, the race's HUD, the store) finds them painted instead of painting them in its frame.
/// The icons' caches are the process's and thread-safe; whichever thread asks first paints an icon.
/// </summary>
internal static class ArtWarmUp
{
    /// <summary>Frames after which a frame-clocked host lands the painting (waiting for it if it still runs).</summary>
    private const int LandingFrames = 240;

    /// <summary>The art whose parameterless icons go through the painter's locked caches.</summary>
    private static readonly Type[] Painted = { typeof(MenuArt), typeof(RaceHudArt), typeof(StatIcons), typeof(OfferArt), typeof(PromoArt) };

    // One painting per process: worlds started later land the same work. It carries no world: it reads none.
    private static readonly Lazy<Task> Painting = new(() =>
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(PaintAll);
    });

    public static void Start(World world) => WorkerScheduler.Of(world).Land(Painting.Value, static () => { }, LandingFrames);

    private static void PaintAll()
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
