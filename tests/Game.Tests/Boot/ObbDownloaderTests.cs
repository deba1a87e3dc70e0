/*
 * Checks how ObbDownloader holds back the launch scene until the expansion file is there: it goes
 * on at once without a downloader, otherwise fetches and polls, ending in a restart popup or a
 * corrupt-install report. The constructor loads the popup scene, then BootWith registers a Boot
 * scene holding the component and boots the host, and the test steps time. FakeDownloader scripts
 * what each path read finds and counts the calls, while FileTransport records the addresses
 * requested through WebCall.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core.Launch;
using Game.Screens.Menu;

namespace Game.Tests.Boot;

public class ObbDownloaderTests : IDisposable
{
    private sealed class FakeDownloader : IExpansionFileDownloader
    {
        /// <summary>
        /// Receives the zero-based number of the read, since reads is incremented after its value
        /// is passed: the first check sees 0, the first poll 1.
        /// </summary>
        public Func<int, string?> mainPathAtRead = _ => null;
        public int reads, fetches, deletes;

        public string? GetExpansionFilePath() => "/obb";
        public string? GetMainOBBPath(string expansionPath) => mainPathAtRead(reads++);
        public void FetchOBB() => fetches++;
        public void DeleteOldOBBs(string expansionPath) => deletes++;
    }

    private sealed class FileTransport : IWebTransport
    {
        public readonly List<string> urls = new();

        public Task<WebReply> SendAsync(string method, string url, byte[]? body, IReadOnlyDictionary<string, string> headers, TimeSpan timeout, CancellationToken cancel)
        {
            urls.Add(url);
            // The task is already complete, so the file read costs no waiting on a real transfer.
            return Task.FromResult(new WebReply(200, new byte[] { 1 }, null));
        }
    }

    private readonly GameTestHost b = new();
    private ObbDownloader? obb;

    // The popups the real popup scene has on screen or waiting.
    private static IEnumerable<string> Reported =>
        PopupController.Instance is { } c ? new[] { c.ActiveIdentifier }.Concat(c.QueuedIdentifiers).Where(id => !string.IsNullOrEmpty(id)).Select(id => id!).Distinct() : Array.Empty<string>();

    public ObbDownloaderTests() => SceneManager.LoadScene(Content.Scenes.PopupScene.Name, LoadSceneMode.Additive);

    public void Dispose() => b.Dispose();

    private void BootWith(FakeDownloader? downloader)
    {
        // Register only stores this builder; obb stays null until the boot below builds the scene.
        SceneCatalog.Register("Boot", _ =>
        {
            obb = new SceneObject("ObbDownloader").AddComponent<ObbDownloader>();
            obb.downloader = downloader;
            var popup = new SceneObject("RestartPopup");
            popup.SetActive(false);
            obb.RestartPopup = popup;
        });
        b.Host.Boot();
    }

    private static bool LaunchLoaded => SceneManager.GetSceneByName(KZConstants.C_SCENE_LAUNCHSCENE) != null;

    [Fact]
    public void WithTheDataShippedTheLaunchSceneLoadsHalfASecondLater()
    {
        BootWith(null);
        // Stops just short of the half second; the ten steps allowed next must then carry it over.
        b.Host.StepSeconds(0.45f);
        Assert.False(LaunchLoaded);
        Assert.True(b.Host.StepUntil(() => LaunchLoaded, 10));
        Assert.Null(SceneManager.GetSceneByName("Boot"));
        Assert.True(obb!.gotOBB);
    }

    [Fact]
    public void AFileFetchedWithinThePollingIsReadAndAsksForARestart()
    {
        var transport = new FileTransport();
        WebCall.Transport = transport;
        // Absent at the first check, then present after 10 s of polling (20 reads).
        var downloader = new FakeDownloader { mainPathAtRead = n => n == 0 ? "" : n < 21 ? null : "/obb/main.obb" };
        BootWith(downloader);
        Assert.True(b.StepUntil(() => obb!.RestartPopup!.ActiveSelf, 1800));
        Assert.Equal(1, downloader.fetches);
        Assert.Equal(new[] { "file:///obb/main.obb" }, transport.urls);
        Assert.Equal(1, downloader.deletes);
        // The fetched file does not count as obtained in this run: the flag stays false and the
        // launch scene stays out while the restart popup is up.
        Assert.False(obb!.gotOBB);
        b.Host.StepSeconds(1f);
        Assert.False(LaunchLoaded);
        Assert.Empty(Reported);
    }

    [Fact]
    public void AFileStillAbsentAfterSixtyReadsReportsACorruptInstall()
    {
        var downloader = new FakeDownloader { mainPathAtRead = n => n == 0 ? "" : null };
        BootWith(downloader);
        // Longer than the whole polling: 60 reads half a second apart take about 30 s.
        b.Host.StepSeconds(40f);
        Assert.Equal(new[] { ObbDownloader.CorruptInstallPopup }, Reported);
        // The first check plus 60 polls; a higher count would mean that polling went on after the
        // report.
        Assert.Equal(61, downloader.reads);
        Assert.Contains(b.Host.Errors, e => e.Message == "Unable to retrieve obb file.. Showing 'install is corrupt' - popup to user.");
        Assert.False(LaunchLoaded);
        // Closing the popup quits.
        Assert.False(b.World.QuitRequested);
        PopupUtil.Close(ObbDownloader.CorruptInstallPopup, false, PopupActionType.Close);
        // The quit request may come some steps after the close, so it is waited for.
        Assert.True(b.StepUntil(() => b.World.QuitRequested, 300));
    }
}
