using Engine.Core;
using Engine.Platform;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Core.Launch;

/// <summary>
/// Runs, during the boot, the code the first uses of the data and of the loading screen need, so that their
/// first-use costs (serialiser contracts, compiled code, the loading screen's content) are not paid in a frame
/// the player sees: the save and sheet formats on a worker while the boot scene waits, the loading screen
/// once the menu is up.
/// </summary>
public static class BootWarmUp
{
    /// <summary>Starts the data warm-up on a worker; it touches no state of the world.</summary>
    public static void StartData()
    {
        var sheet = Engine.Core.Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)?.Text;
        Task.Run(() => WarmData(sheet));
    }

    private static void WarmData(string? sheetText)
    {
        try
        {
            GameJson.Warm();
            var save = GameJson.FromJson<PlayerData>(GameJson.ToJson(new PlayerData()));
            if (save == null || sheetText == null) return;
            var sheet = new ParsedDataSheet(DataSheetReader.ReadRaw(sheetText));
            DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(sheet));
        }
        catch (Exception e)
        {
            // Only time is lost: the real loads report their own errors.
            Log.Warning("BootWarmUp: the data warm-up stopped: " + e.Message);
        }
    }

    /// <summary>Builds the loading screen once and unloads it again (on the routine carrier, so it outlives the launch scene).</summary>
    public static void StartLoadingScreen() => RoutineUtil.StartRoutineOnCarrier(LoadSceneLoader.WarmUpRoutine());
}
