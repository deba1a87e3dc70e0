/*
 * Keeps a single notification-reward record as JSON text on disk. LoadData throws when it gets no
 * record, so a caller unsure of the file checks NotificationRewardDateDataExists first. SaveData
 * serialises at once but writes asynchronously, with a flag held per world marking the write until
 * its callback runs.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Files;

namespace Game.Progression.Notifications;

/// <summary>The record about a notification reward, kept as JSON in the data folder.</summary>
public sealed class NotificationRewardDateData
{
    public long firstStartupDate;
    public long notificationTriggerDate;
    public long triggerDeltaDate;
    public long triggerDeltaDateHour;
    public string rewardRideIdentifier = "";
}

/// <summary>Reads and writes "NotificationData/NotificationData.json".</summary>
public static class NotificationRewardDataLoader
{
    public const string folderPath = "NotificationData/";
    public const string filePath = "NotificationData.json";

    /// <summary>The world's save in flight.</summary>
    private sealed class SaveState
    {
        public volatile bool isSaving;
    }

    /// <summary>
    /// Reads false when no world is running.
    /// </summary>
    public static bool IsSaving => World.CurrentOrNull is { } world && world.Service<SaveState>().isSaving;

    /// <summary>The stored record; throws when the file holds none.</summary>
    public static NotificationRewardDateData LoadData()
    {
        var text = IOUtil.LoadText(filePath, folderPath);
        if (GameController.debugMessagesActive) Log.Info($"Loaded json {text}");
        NotificationRewardDateData? data = null;
        if (!string.IsNullOrEmpty(text))
        {
            // Malformed JSON is logged and leaves data null, so it ends in the same
            // InvalidDataException as empty text.
            try { data = JsonUtil.FromJson<NotificationRewardDateData>(text); }
            catch (System.Text.Json.JsonException e) { Log.Error("NotificationRewardDataLoader::LoadData " + e.Message); }
        }
        return data ?? throw new InvalidDataException("The NotificationRewardData was null in the load procces");
    }

    public static void SaveData(NotificationRewardDateData? data)
    {
        if (data == null)
        {
            Log.Error("The NotificationRewardData was null in the save procces.");
            return;
        }
        // A call made during a running save returns without writing its data or queuing it.
        if (IsSaving) return;
        var json = JsonUtil.ToJson(data);
        if (GameController.debugMessagesActive) Log.Info($"Saving json {json}");
        var io = IOUtil.Instance;
        if (io == null) return;
        var state = World.Current.Service<SaveState>();
        // Set before the write starts, so an early callback cannot be overwritten by a late true,
        // which would block later saves. The callback captures this state object and so clears the
        // flag of the world that began the save.
        state.isSaving = true;
        io.SaveTextAsync(json, filePath, folderPath, false, _ => state.isSaving = false);
    }

    public static bool NotificationRewardDateDataExists() => IOUtil.FileExists(filePath, folderPath);
}
