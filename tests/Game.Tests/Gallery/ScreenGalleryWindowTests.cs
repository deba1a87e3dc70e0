/*
 * Walks the game's screens in a real window, once for each language, and checks that the captured
 * screens are laid out cleanly. Nearly all tests go through Walk, which opens the window, prepares
 * the save, boots to the menu and hands a WindowStage to one of the ScreenWalks routines.
 * FirstStart does these steps itself, because it begins at boot and not at the menu. The online
 * test also starts a backend in a temporary folder and has to dispose of both. The window size is
 * read once from the environment and shared by the tests.
 */
using Backend;
using Content.TrackData;
using Engine.Platform;
using Game.Core;
using Game.Core.Composition;
using Game.Screens.Menu.WorldMap;
using Game.Tests.Editor.Sharing;
using Game.Tests.Screens.Layout;

namespace Game.Tests.Gallery;

/// <summary>
/// The screen gallery: every screen a walk reaches, in the window, in English and in German, saved as
/// "&lt;language&gt;-&lt;family&gt;-&lt;screen&gt;.png" under the test output's screenshots, each one laid out cleanly.
/// </summary>
[Collection(WindowTestHost.Collection)]
public class ScreenGalleryWindowTests
{
    public static TheoryData<SystemLanguage> Languages => ScreenWalks.Languages;

    /// <summary>
    /// The window's size: 1280x720, or the one GALLERY_WINDOW asks for ("1024x768"), whose shots go to a folder of
    /// that name so the 1280x720 ones stay.
    /// </summary>
    private static readonly (int Width, int Height, string Folder) Size = WindowSize(Environment.GetEnvironmentVariable("GALLERY_WINDOW"));

    /// <summary>
    /// Turns "1024x768" into (1024, 768, "1024x768/"), and an unset or empty value into 1280 by 720
    /// with no folder. "1024", "800x600x32" and "0x600" throw. The call comes from a static
    /// initialiser, so a bad value fails the tests of this class with a type initialisation error
    /// that wraps this message.
    /// </summary>
    private static (int, int, string) WindowSize(string? asked)
    {
        if (string.IsNullOrEmpty(asked)) return (1280, 720, "");
        var parts = asked.Split('x');
        if (parts.Length != 2 || !int.TryParse(parts[0], out int width) || !int.TryParse(parts[1], out int height) || width <= 0 || height <= 0)
            throw new ArgumentException("GALLERY_WINDOW is not a size like 1024x768: " + asked);
        return (width, height, width + "x" + height + "/");
    }

    /// <summary>
    /// Folder is either empty or ends in a slash, so it can be put straight in front of the test's
    /// name.
    /// </summary>
    private static WindowTestHost Open(string title, string test, GameSettings? settings = null) =>
        WindowTestHost.Game(title, settings, test: Size.Folder + test, width: Size.Width, height: Size.Height);

    private static void Walk(SystemLanguage language, string family, Action<ScreenStage> walk, BackendServer? server = null, Action? beforeBoot = null)
    {
        using var window = Open("gallery " + family, "gallery-" + family, server == null ? null : GameSettings.Unattended(server.BaseUrl));
        // The language, the save, the login token and beforeBoot are applied after the window has
        // opened and before the game boots, so that the boot already works with them.
        AppInfo.SystemLanguage = language;
        ScreenWalks.PrepareSave(GameController.PlayerData);
        if (server != null) GameController.PlayerData.LoginToken = server.IssueToken("device-a");
        beforeBoot?.Invoke();
        // Reaching the menu is not enough: the walk starts only once the world map reports that it
        // is initialised.
        window.BootToMenu(until: () => WorldController.Instance?.IsInitialised == true);
        var stage = new WindowStage(window, language + "-" + family);
        walk(stage);
        // Without this check, a walk that captured no screen could pass with nothing examined.
        Assert.NotEmpty(stage.Screens);
        stage.AssertClean();
    }

    /// <summary>
    /// The caller owns both results and has to dispose of them. The server is given its track
    /// pools, recorded opponents and level pieces here, before any game connects to it.
    /// </summary>
    private static async Task<(TempFolder Folder, BackendServer Server)> StartBackend()
    {
        var folder = new TempFolder();
        var builtIn = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", "datasheet_initial.json");
        var server = await BackendServer.StartAsync(folder.Path, 0, builtIn);
        server.DailyChallenges.UseTrackPools(EndlessTrackPools.TrackNamesByWorld());
        server.DailyChallenges.UseRecordedOpponents(RecordedDailyRuns.Load(EndlessTrackPools.DailyRecordingsFolder));
        server.UserLevels.UsePieces(SharedLevelSeeds.PieceNames());
        await server.UserLevels.SeedAsync(SharedLevelSeeds.LevelTexts(), "1.0.0");
        return (folder, server);
    }

    [SkippableTheory, MemberData(nameof(Languages))]
    public void FirstStart(SystemLanguage language)
    {
        // Walk is not used because it fills in a prepared save and waits for the menu, and either
        // would skip the screens a first start shows.
        using var window = Open("gallery start", "gallery-start");
        AppInfo.SystemLanguage = language;
        window.Boot();
        var stage = new WindowStage(window, language + "-start");
        ScreenWalks.FirstStart(stage);
        Assert.NotEmpty(stage.Screens);
        stage.AssertClean();
    }

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Menus(SystemLanguage language) => Walk(language, "menus", ScreenWalks.Menus);

    [SkippableTheory, MemberData(nameof(Languages))]
    public void PrizeWheel(SystemLanguage language) => Walk(language, "wheel", ScreenWalks.PrizeWheel);

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Race(SystemLanguage language) => Walk(language, "race", s => ScreenWalks.Race(s));

    [SkippableTheory, MemberData(nameof(Languages))]
    public void PhotoMode(SystemLanguage language) => Walk(language, "photo", s => ScreenWalks.PhotoMode(s));

    [SkippableTheory, MemberData(nameof(Languages))]
    public void GameOver(SystemLanguage language) => Walk(language, "gameover", s => ScreenWalks.GameOver(s));

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Rewards(SystemLanguage language) => Walk(language, "rewards", ScreenWalks.Rewards);

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Locked(SystemLanguage language) => Walk(language, "locked", ScreenWalks.Locked);

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Editor(SystemLanguage language) => Walk(language, "editor", ScreenWalks.Editor);

    [SkippableTheory, MemberData(nameof(Languages))]
    public void Ads(SystemLanguage language) => Walk(language, "ads", ScreenWalks.Ads);

    [SkippableTheory, MemberData(nameof(Languages))]
    public async Task DailyChallengeAndLevelCreator(SystemLanguage language)
    {
        // Skipping comes first, so that without a display no server is started and no folder is
        // created.
        WindowTestHost.SkipWithoutDisplay();
        var (folder, server) = await StartBackend();
        try
        {
            // Both walks share one session, so the first has to return to the menu before the
            // second can start from there. The level creator is unlocked before the boot.
            Walk(language, "online", s =>
            {
                ScreenWalks.DailyChallenge(s);
                ScreenWalks.BackToMenu(s);
                ScreenWalks.LevelCreator(s);
            }, server, () => GameController.PlayerData.LevelEditorModel.isUnlocked = true);
        }
        finally
        {
            // The server keeps its data in the folder, so it is stopped before the folder is
            // removed. The finally block does this after a failed walk as well.
            await server.DisposeAsync();
            folder.Dispose();
        }
    }
}
