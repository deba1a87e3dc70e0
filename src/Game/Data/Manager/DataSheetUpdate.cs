using System.Collections;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Core.Web;
using Game.Data.Sheet;

namespace Game.Data.Manager;

/// <summary>The check for a newer data sheet on the backend: its version, then the sheet when it is newer (parsed, cached and made current).</summary>
internal sealed class DataSheetUpdate
{
    private readonly DataManager owner;
    private readonly ResultCallbacks callbacks = new();
    private Routine? routine;

    public DataSheetUpdate(DataManager owner) => this.owner = owner;

    public void Start(Action<bool>? callback)
    {
        callbacks.Add(callback);
        if (routine != null) return;
        routine = RoutineUtil.StartRoutineOnCarrier(Run());
    }

    /// <summary>
    /// Frames a check asked for during the launch waits before it asks: the data manager starts while the embedded
    /// backend still serves its first requests (its set-up), which the check would otherwise wait on.
    /// </summary>
    private const int FramesBeforeAskingAtLaunch = 8;

    private IEnumerator Run()
    {
        for (int i = 0; i < FramesBeforeAskingAtLaunch && QPSceneManager.IsActiveScene(KZConstants.C_SCENE_LAUNCHSCENE); i++) yield return null;
        var identifier = DataManager.DefaultSheetIdentifier;
        var versionRequest = new WebRequest<IntResponse>("datasheet/versionwithidentifier", HttpRequestMethod.POST,
            new DatasheetVersionRequest { AppVersion = AppInfo.Version, LanguageId = "", DatasheetIdentifier = identifier }, false);
        while (!versionRequest.IsDone()) yield return null;
        var version = versionRequest.GetResponse();
        if (version == null || !string.IsNullOrEmpty(version.Error) || version.content == null)
        {
            Log.Info("DATAMANAGER: Download Datasheetversion succes = false");
            Finish(false);
            yield break;
        }
        if (version.content.data <= owner.Sheet.versionNumber)
        {
            Log.Info("DATAMANAGER: Download Datasheetversion succes = true");
            Finish(false);
            yield break;
        }
        var sheetRequest = new WebRequest<StringResponse>("datasheet/getspecificsheet", HttpRequestMethod.POST,
            new SpecificDatasheetDownloadRequest { AppVersion = AppInfo.Version, Identifier = identifier }, false);
        while (!sheetRequest.IsDone()) yield return null;
        var sheetReply = sheetRequest.GetResponse();
        if (sheetReply == null || !string.IsNullOrEmpty(sheetReply.error))
        {
            Log.Info("DATAMANAGER: Download Datasheet succes = false");
            Finish(false);
            yield break;
        }
        bool success = false;
        try
        {
            var raw = DataSheetReader.ReadRaw(sheetReply.content?.data ?? throw new JsonException("the reply has no sheet"));
            owner.Sheet = new ParsedDataSheet(raw);
            success = true;
        }
        catch (Exception e)
        {
            Log.Info("DATAMANAGER: Download Datasheet error = " + e.Message);
        }
        DataSheetCache.Save(owner.Sheet);
        Log.Info("DATAMANAGER: Download Datasheet succes = " + (success ? "True" : "False"));
        Finish(success);
    }

    private void Finish(bool result)
    {
        // A callback may start the next check at once.
        routine = null;
        callbacks.Call(result);
    }
}
