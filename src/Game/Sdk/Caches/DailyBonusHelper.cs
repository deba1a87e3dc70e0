using System.Collections;
using Engine.Core;
using Engine.Platform;

namespace Game.Sdk.Caches;

/// <summary>
/// The daily-bonus view of the facade's object: it keeps the shared configuration and raises the view's
/// own open and close.
/// </summary>
public partial class DailyBonusHelper : Component
{
    /// <summary>The configuration the native side reported last.</summary>
    public static DailyBonus? DailyBonus;

    /// <summary>Shows the downloaded view.</summary>
    public virtual void ShowDailyBonus() => Cindral.Instance.DailyBonusCallbacks.fireDailyBonusOpen();

    public virtual void CloseDailyBonus() => Cindral.Instance.DailyBonusCallbacks.fireDailyBonusClosed();

    /// <summary>The frame-stepped download of the view's assets.</summary>
    public virtual IEnumerator DownloadDailyBonusAssets()
    {
        Log.Info($"DailyBonusHelper::DownloadDailyBonusAssets {DailyBonus?.Url}");
        yield break;
    }
}
