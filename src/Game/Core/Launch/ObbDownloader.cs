using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Screens.Menu;

namespace Game.Core.Launch;

/// <summary>
/// The boot scene's check that the game's data is present, then the load of "LaunchScene" as the only
/// scene. On a device whose data ships as an expansion file it polls, fetches and reads that file; the
/// desktop build carries its data with the program, so the check passes at once.
/// </summary>
public sealed class ObbDownloader : Component
{
    public const string CorruptInstallPopup = "installIsCorruptAndroid";
    private const int MaxPathReads = 60;

    public bool LOGGING = true;
    public SceneObject? RestartPopup;

    public bool gotOBB;
    public bool isLoadingObb;
    public bool willDownloadObb;
    public string? expansionPath;

    /// <summary>The platform's downloader; none on a build whose data ships with the program.</summary>
    public IExpansionFileDownloader? downloader;

    protected override IEnumerator? OnSceneStart()
    {
        // The routines must outlive the boot scene.
        SceneObject.KeepAcrossLoads(Object);
        BootWarmUp.StartData();
        GetOBB();
        if (willDownloadObb) yield break;
        while (true)
        {
            if (gotOBB)
            {
                yield return RoutineUtil.WaitForSeconds(0.25f);
                // The SDK's stand-in starts in a frame of its own rather than in the launch scene's load.
                _ = Game.Sdk.Cindral.Instance.Native;
                yield return RoutineUtil.WaitForSeconds(0.25f);
                if (LOGGING) Log.Info("Loading normal sequence now!");
                QPSceneManager.LoadScene(KZConstants.C_SCENE_LAUNCHSCENE, false, LoadSceneMode.Single, null);
                yield break;
            }
            yield return RoutineUtil.WaitForSeconds(0.1f);
        }
    }

    public void GetOBB()
    {
        if (downloader == null || KZConstants.IS_EDITOR)
        {
            gotOBB = true;
            return;
        }
        if (LOGGING) Log.Info("Attempting to get external storage...");
        expansionPath = downloader.GetExpansionFilePath();
        if (expansionPath == null)
        {
            // No storage: the boot neither goes on nor reports.
            if (LOGGING) Log.Info("External storage is not available!");
            return;
        }
        var mainPath = downloader.GetMainOBBPath(expansionPath);
        if (LOGGING) Log.Info("OBB Main path = " + mainPath);
        if (string.IsNullOrEmpty(mainPath))
        {
            if (LOGGING) Log.Info("Does nat have OBB Main path! Fetching obb!");
            downloader.FetchOBB();
            willDownloadObb = true;
        }
        StartRoutine(GetOBBRoutine());
    }

    private IEnumerator GetOBBRoutine()
    {
        if (downloader == null || expansionPath == null) yield break;
        int readsLeft = MaxPathReads;
        yield return RoutineUtil.WaitForSeconds(0.5f);
        string? mainPath;
        while (true)
        {
            mainPath = downloader.GetMainOBBPath(expansionPath);
            if (LOGGING) Log.Info("waiting for mainPath " + mainPath);
            readsLeft--;
            if (mainPath != null || readsLeft <= 0) break;
            yield return RoutineUtil.WaitForSeconds(0.5f);
        }
        if (string.IsNullOrEmpty(mainPath))
        {
            ReportCorrupt();
            Log.Error("Unable to retrieve obb file.. Showing 'install is corrupt' - popup to user.");
            yield break;
        }
        if (isLoadingObb) yield break;
        isLoadingObb = true;

        var url = "file://" + mainPath;
        if (LOGGING) Log.Info(url);
        using var request = WebCall.Get(url);
        request.Send();
        while (!request.IsDone) yield return null;
        if (request.Error == null && request.StatusCode < 400)
        {
            if (LOGGING) Log.Info("obb downloaded/loaded, deleting old obb files...");
            downloader.DeleteOldOBBs(expansionPath);
            if (willDownloadObb) RestartPopup?.SetActive(true);
            else gotOBB = true;
        }
        else
        {
            Log.Error("Error getting obb! Msg: " + request.Error);
            ReportCorrupt();
        }
    }

    private void ReportCorrupt() => PopupUtil.Show(CorruptInstallPopup, OnClickedOkIsCorrupt);

    /// <summary>The corrupt-install popup's close action: quits the application.</summary>
    public void OnClickedOkIsCorrupt() => AppInfo.Quit();
}
