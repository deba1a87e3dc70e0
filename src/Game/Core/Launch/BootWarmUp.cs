using Engine.Core;
using Engine.Platform;
using Game.Core.Identifiers;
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
    /// <summary>The resource folder of the sheet assets: the one their manager's template is in.</summary>
    /// <summary>Frames of the boot scene's wait (half a second at 60 frames a second) the warm-up may run beside.</summary>
    private const int BootWaitFrames = 30;

    private static readonly string SheetAssetFolder = Path.GetDirectoryName(Game.Data.SheetAssets.DataSheetManager.TemplatePath)!.Replace('\\', '/');

    /// <summary>
    /// Starts the data warm-up on a worker; the task ends with it. Beside warming code it makes the sheet assets
    /// (plain models the world's resources keep, made once whichever thread asks first); it touches nothing else
    /// of the world. A frame-clocked host waits for its end once the boot scene's wait is over, never later.
    /// </summary>
    public static Task StartData()
    {
        var world = World.Current;
        var sheet = Engine.Core.Resources.Load<TextAsset>(DataSheetReader.BuiltInPath)?.Text;
        var resources = ResourceRegistry.Of(world);
        var work = Task.Run(() => WarmData(sheet, resources));
        WorkerScheduler.Of(world).Land(work, static () => { }, BootWaitFrames);
        return work;
    }

    private static void WarmData(string? sheetText, ResourceRegistry resources)
    {
        try
        {
            WarmIdentifierTables();
            foreach (var model in resources.LoadAll<Game.Data.SheetAssets.BaseDataSheetModel>(SheetAssetFolder)) model.WarmRecordCode();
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

    // The sheet's records parse their identifiers through per-enumeration tables read from attributes.
    private static void WarmIdentifierTables()
    {
        foreach (var type in typeof(EnumExtensions).Assembly.GetTypes())
        {
            if (!type.IsEnum) continue;
            foreach (var field in type.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static))
            {
                if (!field.IsDefined(typeof(IdentifierAttribute), false)) continue;
                EnumExtensions.GetOrAddTypeIdentifierDictionary(type);
                break;
            }
        }
    }

    /// <summary>Builds the loading screen once and unloads it again (on the routine carrier, so it outlives the launch scene).</summary>
    public static void StartLoadingScreen() => RoutineUtil.StartRoutineOnCarrier(LoadSceneLoader.WarmUpRoutine());
}
