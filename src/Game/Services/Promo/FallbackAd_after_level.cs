using Engine.Core;
using Engine.Platform;
using Game.Data.Levels;

namespace Game.Services.Promo;

/// <summary>
/// The video panel shown on the way from a race, the editor or the daily-challenge screens back to the menu:
/// a 10 s countdown, then the panel may be closed, which continues to the menu. The promoted title follows
/// lists of level numbers.
/// </summary>
public sealed class FallbackAd_after_level : FallbackAdPanel
{
    public const float CountdownValue = 10f;

    /// <summary>Level numbers after which the panel shows each title (the scene may replace them).</summary>
    public List<string> showcrosspromo_BZ = Every(2, 60, 2);
    public List<string> showcrosspromo_Ostra = Every(3, 59, 4);
    public List<string> showcrosspromo_Tamsel = Every(5, 61, 4);

    /// <summary>Whether a return to the menu shows the panel (off in unattended runs, see <see cref="InHousePromotions"/>).</summary>
    [NotCopied] public bool showOnMenuReturn = true;
    [NotCopied] public Action? callback;

    /// <summary>The panel of the loaded race, editor or daily-challenge scene, or null.</summary>
    public static FallbackAd_after_level? Current => CurrentPanel<FallbackAd_after_level>.Get();

    protected override bool IsAfterLevel => true;
    protected override float CountdownSeconds => CountdownValue;
    protected override string SisterLinkPath => "AfterSpecialScreen";

    private static List<string> Every(int first, int last, int step)
    {
        var list = new List<string>();
        for (int n = first; n <= last; n += step) list.Add(n.ToString(System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }

    protected override void OnCreated()
    {
        showOnMenuReturn = InHousePromotions.ShowUnasked(Object.World);
        CurrentPanel<FallbackAd_after_level>.Set(this);
    }

    protected override void OnDestroyed() => CurrentPanel<FallbackAd_after_level>.Clear(this);

    /// <summary>Opens the panel; <paramref name="onClosed"/> runs once when it closes.</summary>
    public void showFallbackAd(string currentViewingSkinIdentifier, Action? onClosed)
    {
        callback = onClosed;
        Open(currentViewingSkinIdentifier);
    }

    private static string SelectedLevelId() =>
        LevelModel.SelectedLevel.value is { } level ? level.levelID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "";

    protected override void BeforeShowingTitle()
    {
        var id = SelectedLevelId();
        if (showcrosspromo_Tamsel.Contains(id)) NextVideo = 0;
        if (showcrosspromo_BZ.Contains(id)) NextVideo = 1;
        if (showcrosspromo_Ostra.Contains(id)) NextVideo = 2;
    }

    protected override void BeforeCountdown() => Log.Info("current_level = " + SelectedLevelId());

    public override void dontshowFallbackAd()
    {
        base.dontshowFallbackAd();
        var run = callback;
        callback = null;
        run?.Invoke();
    }
}
