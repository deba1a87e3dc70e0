using System.Collections;
using System.Text.Json;
using Engine.Core;
using Engine.Platform;
using Game.Core.Singletons;
using Game.Core.Web;
using Game.Data.Player;

namespace Game.Data.Manager;

/// <summary>The save's exchange with the backend: the upload of the whole save, and the download of the server copy merged into it.</summary>
internal sealed class PlayerDataSync
{
    private readonly DataManager owner;
    private readonly ResultCallbacks uploadCallbacks = new(), downloadCallbacks = new();
    private Routine? uploadRoutine, downloadRoutine;
    private WebRequest<BoolResponse>? uploadRequest;
    // The upload's body is written into this one's buffers and lent to the request; while the request last lent it
    // may still read it (an upload replaced a running one), the next body goes into new buffers.
    private PlayerDataUploadBody uploadBody = new();
    private WebRequest<BoolResponse>? bodyLentTo;

    public PlayerDataSync(DataManager owner) => this.owner = owner;

    /// <summary>Whether a download of the server copy is running.</summary>
    public bool IsDownloading => downloadRoutine != null;

    /// <summary>Uploads the save (already written locally); a newer upload replaces a running one and every queued callback gets its result.</summary>
    public void Upload(Action<bool>? callback)
    {
        uploadCallbacks.Add(callback);
        if (uploadRoutine != null)
        {
            RoutineUtil.StopRoutineOnCarrier(uploadRoutine);
            uploadRequest?.Abort();
            uploadRequest = null;
        }
        uploadRoutine = RoutineUtil.StartRoutineOnCarrier(UploadRoutine());
    }

    private IEnumerator UploadRoutine()
    {
        if (bodyLentTo is { BodyReleased: false }) uploadBody = new PlayerDataUploadBody();
        var body = uploadBody.Write(owner.Save, WebRequest<BoolResponse>.LoginTokenParameter());
        var request = uploadRequest = bodyLentTo = WebRequest<BoolResponse>.PostLentJson("playerdata/", body);
        while (!request.IsDone()) yield return null;
        var reply = request.GetResponse();
        bool result = reply != null && string.IsNullOrEmpty(reply.error) && reply.content != null && reply.content.data;
        Log.Info("DATAMANAGER: Uploading player data reponse = " + (result ? "True" : "False"));
        uploadRequest = null;
        uploadRoutine = null;
        uploadCallbacks.Call(result);
    }

    public void Download(Action<bool>? callback)
    {
        downloadCallbacks.Add(callback);
        if (downloadRoutine != null) return;
        downloadRoutine = RoutineUtil.StartRoutineOnCarrier(DownloadRoutine());
    }

    private IEnumerator DownloadRoutine()
    {
        var request = new WebRequest<StringResponse>("playerdata", HttpRequestMethod.GET, null, true);
        while (!request.IsDone()) yield return null;
        bool success = false;
        try
        {
            var reply = request.GetResponse();
            if (reply != null && string.IsNullOrEmpty(reply.Error)) success = MergeServerCopy(reply.content?.data);
        }
        catch (Exception e)
        {
            // Whatever goes wrong, the download ends and every caller hears of it.
            Log.Exception(e, "DATAMANAGER: Download PlayerData failed ");
            success = false;
        }
        Log.Info("DATAMANAGER: Download PlayerData succes = " + (success ? "True" : "False"));
        downloadRoutine = null;
        downloadCallbacks.Call(success);
    }

    /// <summary>
    /// True once the server's copy turned out to come from a newer game version: it is kept as it is, so this
    /// run neither merges it nor uploads over it.
    /// </summary>
    public bool ServerCopyIsNewer { get; private set; }

    /// <summary>Merges the server's save text into the current save, writes it and uploads the result; false when the text is not a save or is kept unmerged.</summary>
    private bool MergeServerCopy(string? text)
    {
        PlayerData server;
        try
        {
            server = PlayerSaveFile.Parse(text ?? throw new JsonException("the reply has no save"));
        }
        catch (Exception e) when (PlayerSaveFile.IsUnreadable(e))
        {
            Log.Info("DATAMANAGER: Download PlayerData error = " + e.Message);
            return false;
        }
        if (server.PlayerDataGameVersion != null && VersionComparer.CompareVersions(server.PlayerDataGameVersion, AppInfo.Version) > 0)
        {
            Log.Error("DATAMANAGER: Download PlayerData - the server's copy was written by game version " + server.PlayerDataGameVersion
                + ", newer than " + AppInfo.Version + "; it is kept as it is, not merged, and this run uploads nothing over it");
            if (!ServerCopyIsNewer) DataManager.Tell(DataManager.NewerServerSaveVersionPopup, DataManager.NewerServerSaveVersionMessage);
            ServerCopyIsNewer = true;
            return false;
        }
        ServerCopyGaps.KeepLocalBalancesTheCopyLacks(text, owner.Save, server);
        var merged = PlayerSaveFile.Fresh(PlayerData.Merge(owner.Save, server));
        owner.ReplaceSave(merged);
        bool saved = owner.SavePlayerDataLocally();
        owner.UploadPlayerData();
        return saved;
    }
}
