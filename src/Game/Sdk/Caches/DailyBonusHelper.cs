using System.Collections;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Game.Sdk.Records;

namespace Game.Sdk.Caches;

/// <summary>The SDK's daily-bonus configuration: a calendar of days with their rewards.</summary>
public sealed class DailyBonus
{
    private readonly string? url, type;

    /// <summary>Converts every day in order; a configuration without its days list is refused.</summary>
    public DailyBonus(string? url, string? type, List<CindralDailyBonus.DayConfig>? days)
    {
        if (days == null) throw new CindralDailyBonusException("the daily-bonus configuration has no days list");
        this.url = url;
        this.type = type;
        foreach (var d in days) Days.Add(new DayConfig(d.day, d.status, d.collectibles));
    }

    public string? Url => url;
    public string? Type => type;
    public List<DayConfig> Days { get; } = new();

    public sealed class DayConfig
    {
        public DayConfig(int day, string? status, List<CindralDailyBonus.DayConfig.Collectible>? collectibles)
        {
            if (collectibles == null) throw new CindralDailyBonusException($"the daily-bonus day {day} has no collectibles list");
            Day = day;
            Status = status;
            foreach (var c in collectibles) Collectibles.Add(new Collectible(c.id, c.type, c.amount));
        }

        public int Day { get; }
        /// <summary>"collectible", "inactive" or "collected".</summary>
        public string? Status { get; }
        public List<Collectible> Collectibles { get; } = new();

        public sealed record Collectible(int Id, string? Type, int Amount);
    }
}

/// <summary>A daily-bonus configuration without the lists it must carry.</summary>
public sealed class CindralDailyBonusException : FormatException
{
    public CindralDailyBonusException(string message) : base(message) { }
}

/// <summary>
/// The SDK's own daily-bonus view, placed on the facade's object: it fetches the view template, shows a
/// filled-in copy of it, and collects or closes it (the view's buttons call those). The configuration
/// and the template are shared by every view of the world.
/// </summary>
public class DailyBonusHelper : Component
{
    public const string TemplateName = "DailyBonus";
    public const string EntryPrefix = "DayEntry";
    public const string ImageCurrent = "DayImageCurrent";
    public const string ImageNotCollected = "DayImageNotCollected";
    public const string ImageCollected = "DayImageCollected";

    /// <summary>What every view of one world shares.</summary>
    private sealed class Shared
    {
        public DailyBonus? config;
        public SceneObject? template, shown;
    }

    private static Shared Current => World.Current.Service<Shared>();

    private Shared Own => Object.World.Service<Shared>();

    /// <summary>The configuration the native side reported last.</summary>
    public static DailyBonus? DailyBonus
    {
        get => World.HasCurrent ? Current.config : null;
        set => Current.config = value;
    }

    /// <summary>The view template, once fetched.</summary>
    public static SceneObject? CindralDailyBonus
    {
        get => World.HasCurrent ? Current.template : null;
        set => Current.template = value;
    }

    /// <summary>The copy on screen, from showing until closed or collected.</summary>
    public static SceneObject? TempCindralDailyBonus => World.HasCurrent ? Current.shown : null;

    /// <summary>
    /// Fetches the view template of the configuration's address. This platform has no asset-bundle
    /// downloads (its native side reports no such daily bonus), so a request ends with an error and the
    /// template stays as it was.
    /// </summary>
    public virtual IEnumerator DownloadDailyBonusAssets()
    {
        var address = Own.config?.Url;
        var hash = AssetBundle.ParseHash(address);
        Log.Error($"DailyBonusHelper::DownloadDailyBonusAssets no asset-bundle download for {address} (version {hash:x}) on this platform");
        yield break;
    }

    /// <summary>Shows a copy of the template with one entry per day ("DayEntry" + index) filled in by the day's status.</summary>
    public virtual void ShowDailyBonus()
    {
        var shared = Own;
        if (shared.template == null || shared.config == null)
        {
            Log.Error("DailyBonusHelper::ShowDailyBonus no view template or configuration");
            return;
        }
        var copy = SceneObject.Instantiate(shared.template);
        shared.shown = copy;
        var days = shared.config.Days;
        for (int i = 0; i < days.Count; i++)
        {
            var day = days[i];
            var entry = copy.Transform.Find(EntryPrefix + i)?.Object ?? FindBelow(copy, EntryPrefix + i);
            if (entry == null)
            {
                Log.Warning($"DailyBonusHelper::ShowDailyBonus the view has no {EntryPrefix}{i}");
                continue;
            }
            var images = entry.GetComponentsInChildren<Image>(true);
            var label = entry.GetComponentInChildren<Text>(true);
            string? image = day.Status switch
            {
                "collectible" => ImageCurrent,
                "inactive" => ImageNotCollected,
                "collected" => ImageCollected,
                _ => null,
            };
            if (image == null) continue;
            if (label != null) label.Value = day.Status == "collectible" ? "Today" : "Day " + day.Day.ToString(System.Globalization.CultureInfo.InvariantCulture);
            foreach (var img in images)
                if (img.Object.Name == image) img.Object.SetActive(true);
        }
        Cindral.In(Object.World).DailyBonusCallbacks.fireDailyBonusOpen();
        copy.SetActive(true);
    }

    private static SceneObject? FindBelow(SceneObject root, string name)
    {
        foreach (var t in root.GetComponentsInChildren<Transform>(true))
            if (t.Object.Name == name) return t.Object;
        return null;
    }

    /// <summary>Raises the closed event and removes the copy.</summary>
    public virtual void CloseDailyBonus()
    {
        Cindral.In(Object.World).DailyBonusCallbacks.fireDailyBonusClosed();
        RemoveCopy();
    }

    /// <summary>Asks the native side for the day's reward (it arrives as a message) and removes the copy.</summary>
    public virtual void CollectDailyBonusReward()
    {
        Cindral.In(Object.World).CollectDailyBonus();
        RemoveCopy();
    }

    private void RemoveCopy()
    {
        var shared = Own;
        SceneObject.Destroy(shared.shown);
        shared.shown = null;
    }
}
