using System.Globalization;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.SheetAssets;

namespace Game.Services.Achievements;

/// <summary>A platform achievement's id and the progress (percent) waiting to be reported.</summary>
public readonly record struct AchievementProgress(string socialIdentifier, double progress);

/// <summary>Names of login providers.</summary>
public static class SocialLoginNetworks
{
    public const string Facebook = "facebook";
    public const string GooglePlayGames = "google_play_games";
    public const string GameCenter = "game_center";
}

/// <summary>
/// The game's bridge to the platform's games service: sign-in, the achievement list, progress reports and
/// the service's screens. Progress is stored in the save and mirrored to the service; reports made before
/// the service's list is loaded wait, one per achievement with its furthest progress, and go out once it arrives.
/// </summary>
public static class SocialAchievements
{
    /// <summary>The state of one world's run.</summary>
    private sealed class State
    {
        public IReadOnlyList<PlatformAchievement>? achievements;
        public readonly List<AchievementProgress> progressToReport = new();
        public bool didAuthenticate, initialized, authenticating;
        public readonly List<Action<bool>> authenticateCallbacks = new();
        public readonly List<Action<bool, IReadOnlyList<PlatformAchievement>?>> achievementCallbacks = new();
        public ISocialPlatform? platform;
        public bool? lastSilent;
    }

    private static State S => World.CurrentService<State>();

#if DEBUG
    private const bool DebugBuild = true;
#else
    private const bool DebugBuild = false;
#endif

    /// <summary>The games-service client; the desktop stand-in unless a test or platform sets another before sign-in.</summary>
    public static ISocialPlatform Platform
    {
        get => S.platform ??= new DesktopGamesService();
        set => S.platform = value;
    }

    /// <summary>The platform's achievement list once loaded, else null.</summary>
    public static IReadOnlyList<PlatformAchievement>? Achievements => S.achievements;

    public static IReadOnlyList<AchievementProgress> ProgressToReport => S.progressToReport;

    public static bool DidAuthenticate => S.didAuthenticate;

    /// <summary>Whether the last sign-in request asked for no dialog; null before the first.</summary>
    public static bool? LastAuthenticateSilent => S.lastSilent;

    /// <summary>For an achievement with a platform id that is not complete: stores the progress, grants the reward at 100, reports it.</summary>
    public static void SetAchievementProgress(AchievementIdentifier identifier, double progress = 0) => SetProgress(identifier, progress, null);

    /// <summary>
    /// <see cref="SetAchievementProgress"/> for step <paramref name="count"/> of a counted achievement, with the log
    /// line <paramref name="lines"/> made ahead when it has it (a race's obstacles), so that the step builds no text.
    /// </summary>
    public static void SetCountedProgress(CountedProgressLines lines, double count) =>
        SetProgress(lines.Identifier, lines.Progress(count), lines.Line(count));

    /// <summary><see cref="SetAchievementProgress"/> with its log line taken from <paramref name="lines"/> when it was made ahead.</summary>
    public static void SetAchievementProgress(AchievementIdentifier identifier, double progress, PreparedProgressLines lines) =>
        SetProgress(identifier, progress, lines.Line(identifier, progress));

    /// <summary>The line a progress report logs.</summary>
    internal static string ProgressLine(AchievementIdentifier identifier, double progress) =>
        string.Create(CultureInfo.InvariantCulture, $"SocialAchievement::SetAchievementProgress: {identifier}  {progress}");

    private static void SetProgress(AchievementIdentifier identifier, double progress, string? line)
    {
        if (!DataSheetManager.Exists || !DataSheetManager.AchievementModel.TryGetSocialIdentifier(identifier, out var socialIdentifier)) return;
        var model = GameController.PlayerData.Achievements;
        if (model.DidCompleteAchievement(identifier)) return;
        Log.Info(line ?? ProgressLine(identifier, progress));
        model.SetAchievementProgress(identifier, progress);
        if (progress >= 100) model.GiveAchievementReward(identifier);
        var s = S;
        if (s.achievements != null) Platform.ReportProgress(socialIdentifier, progress, null);
        else Queue(s.progressToReport, new AchievementProgress(socialIdentifier, progress));
    }

    /// <summary>Keeps one waiting report per achievement, at the place of its first report, with the furthest progress.</summary>
    private static void Queue(List<AchievementProgress> queue, AchievementProgress report)
    {
        for (int i = 0; i < queue.Count; i++)
        {
            if (queue[i].socialIdentifier != report.socialIdentifier) continue;
            if (report.progress > queue[i].progress) queue[i] = report;
            return;
        }
        queue.Add(report);
    }

    public static bool DidCompletedAchievement(AchievementIdentifier identifier) =>
        DataSheetManager.Exists && DataSheetManager.AchievementModel.TryGetSocialIdentifier(identifier, out _)
        && GameController.PlayerData.Achievements.DidCompleteAchievement(identifier);

    /// <summary>Sign-in; the callback hears the result (at once when signed in or when a silent request cannot start an attempt).</summary>
    public static void Authenticate(Action<bool>? callback, bool silent)
    {
        var s = S;
        s.lastSilent = silent;
        if (Platform.LocalUserAuthenticated)
        {
            callback?.Invoke(true);
            return;
        }
        if (!silent || !s.didAuthenticate)
        {
            if (callback != null) s.authenticateCallbacks.Add(callback);
            Initialize();
            AuthenticateMotorix(silent);
            return;
        }
        callback?.Invoke(false);
    }

    /// <summary>The achievement list, by the same rules as the sign-in (a list request signs in first).</summary>
    public static void LoadAchievements(Action<bool, IReadOnlyList<PlatformAchievement>?>? callback, bool silent)
    {
        var s = S;
        if (s.achievements != null)
        {
            callback?.Invoke(true, s.achievements);
            return;
        }
        if (!silent || !s.didAuthenticate)
        {
            if (callback != null) s.achievementCallbacks.Add(callback);
            Initialize();
            AuthenticateMotorix(silent);
            return;
        }
        callback?.Invoke(false, null);
    }

    /// <summary>Opens the platform's achievements screen (after loading the list interactively).</summary>
    public static void ShowAchievements() => LoadAchievements((ok, _) => { if (ok) Platform.ShowAchievementsUI(); }, silent: false);

    /// <summary>Opens the platform's leaderboard screen after a silent sign-in.</summary>
    public static void ShowLeaderboards() => Authenticate(ok => { if (ok) Platform.ShowLeaderboardUI(); }, silent: true);

    private static void Initialize()
    {
        var s = S;
        if (s.initialized) return;
        Log.Info("SocialAchievements::Initialize()");
        s.initialized = true;
        Platform.Activate(DebugBuild);
    }

    private static void AuthenticateMotorix(bool silent)
    {
        var s = S;
        if (s.authenticating) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "SocialAchievements::AutehnticateMotorix(bool) - calling authentication on {0} - silent={1}", Platform.Name, silent));
        s.authenticating = true;
        Platform.Authenticate(silent, OnAuthenticated);
    }

    private static void OnAuthenticated(bool success, string? message)
    {
        var s = S;
        s.didAuthenticate = true;
        s.authenticating = false;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Authentication result: {0}. Message {1}", success, message));
        var waiting = s.authenticateCallbacks.ToArray();
        s.authenticateCallbacks.Clear();
        foreach (var callback in waiting) callback(success);
        if (success)
        {
            Platform.LoadAchievements(OnAchievementsLoaded);
            return;
        }
        var lists = s.achievementCallbacks.ToArray();
        s.achievementCallbacks.Clear();
        foreach (var callback in lists) callback(false, null);
    }

    private static void OnAchievementsLoaded(IReadOnlyList<PlatformAchievement> list)
    {
        var s = S;
        s.achievements = list;
        var lists = s.achievementCallbacks.ToArray();
        s.achievementCallbacks.Clear();
        foreach (var callback in lists) callback(true, list);
        var queued = s.progressToReport.ToArray();
        s.progressToReport.Clear();
        foreach (var report in queued) Platform.ReportProgress(report.socialIdentifier, report.progress, null);
    }
}

/// <summary>
/// The log lines of a counted achievement's next steps (step n is n / <see cref="Total"/> x 100), made ahead with
/// the race so that a step in its frames builds no text; a step outside them has its line made when it comes.
/// </summary>
public sealed class CountedProgressLines
{
    private string[] lines = [];
    private int first;

    public CountedProgressLines(AchievementIdentifier identifier, int total)
    {
        Identifier = identifier;
        Total = total;
    }

    public AchievementIdentifier Identifier { get; }
    public int Total { get; }

    public double Progress(double count) => count / Total * 100d;

    /// <summary>Makes the lines of steps <paramref name="from"/> to <paramref name="from"/> + <paramref name="steps"/> - 1 (none past the total).</summary>
    public void Prepare(double count, int steps)
    {
        // A count is whole (it is kept as a number of the save's kind).
        int from = (int)Math.Clamp(count, 0, Total + 1);
        steps = Math.Max(0, Math.Min(steps, Total - from + 1));
        if (from >= first && from + steps <= first + lines.Length) return;
        var made = new string[steps];
        for (int i = 0; i < steps; i++) made[i] = SocialAchievements.ProgressLine(Identifier, Progress(from + i));
        first = from;
        lines = made;
    }

    /// <summary>The line of step <paramref name="count"/> when it was made ahead, else null.</summary>
    internal string? Line(double count)
    {
        double at = count - first;
        return at >= 0 && at < lines.Length && at == Math.Floor(at) ? lines[(int)at] : null;
    }
}

/// <summary>
/// Log lines of single progress reports made ahead (those a race's finish can make, prepared with the race), looked up
/// by achievement and progress; a report whose line was not made ahead has it made when it comes.
/// </summary>
public sealed class PreparedProgressLines
{
    private readonly List<(AchievementIdentifier Identifier, long ProgressBits, string Line)> lines = new();

    public void Clear() => lines.Clear();

    public void Prepare(AchievementIdentifier identifier, double progress)
    {
        if (Line(identifier, progress) == null)
            lines.Add((identifier, BitConverter.DoubleToInt64Bits(progress), SocialAchievements.ProgressLine(identifier, progress)));
    }

    /// <summary>The line made ahead for exactly this progress (0 and -0 print apart), else null.</summary>
    internal string? Line(AchievementIdentifier identifier, double progress)
    {
        long bits = BitConverter.DoubleToInt64Bits(progress);
        foreach (var (id, made, line) in lines)
            if (id == identifier && made == bits) return line;
        return null;
    }
}
