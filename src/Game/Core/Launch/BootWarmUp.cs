using Engine.Core;
using Engine.Platform;
using Game.Core.Identifiers;
using Game.Core.Scenes;
using Game.Core.Singletons;
using Game.Data;
using Game.Data.Player;

namespace Game.Core.Launch;

/// <summary>
/// Runs, during the boot, the code the first uses of the data and of the loading screen need, so that their
/// first-use costs (serialiser contracts, compiled code, the loading screen's content) are not paid in a frame
/// the player sees: the save and sheet formats on a worker while the boot scene waits (beside the sheet's
/// first load, which the data manager takes when it starts), the loading screen once the menu is up.
/// </summary>
public static class BootWarmUp
{
    /// <summary>Frames the sheet's first load may take: the boot scene's wait and the launch scene's first waits, before the services start.</summary>
    private const int SheetLoadFrames = 40;

    /// <summary>Frames the code warm-up may run beside: it only saves time, so a frame clock lands it once the menu is on its way.</summary>
    private const int WarmUpFrames = 90;

    /// <summary>The resource folder of the sheet assets: the one their manager's template is in.</summary>
    private static readonly string SheetAssetFolder = Path.GetDirectoryName(Game.Data.SheetAssets.DataSheetManager.TemplatePath)!.Replace('\\', '/');

    /// <summary>
    /// Starts the sheet's first load and the data warm-up on workers; the task ends with the warm-up. Beside
    /// warming code it makes the sheet assets (plain models the world's resources keep, made once whichever
    /// thread asks first); it touches nothing else of the world. A frame-clocked host lands the sheet just before
    /// the services start and the warm-up a little later (the menu's loads may run beside it).
    /// </summary>
    public static Task StartData()
    {
        var world = World.Current;
        Game.Data.Manager.DataSheetCache.Prepare(SheetLoadFrames);
        var resources = ResourceRegistry.Of(world);
        var work = Task.Run(() => WarmData(resources));
        WorkerScheduler.Of(world).Land(work, static () => { }, WarmUpFrames);
        return work;
    }

    /// <summary>A track of the current layout with one piece: its parse runs the whole reader.</summary>
    private const string WarmUpTrack =
        "{\"trackVersion\":2,\"World\":1,\"Offset\":{\"x\":0,\"y\":0,\"z\":0},\"Orientation\":{\"x\":0,\"y\":0,\"z\":0}," +
        "\"Blocks\":[{\"ID\":0,\"N\":[-1,-1],\"Source\":\"Start\",\"P\":{\"x\":0,\"y\":0,\"z\":0},\"R\":{\"x\":0,\"y\":0,\"z\":0},\"C\":0}]}";

    private static void WarmData(ResourceRegistry resources)
    {
        try
        {
            // The first label built from an English text (the first popup's, a few frames into the boot) looks its
            // key up in the English texts: their file is read and its reader's code made here first.
            _ = resources.Load<TextAsset>(Game.Core.Localization.QPLocalization.LOCALIZATION_FILE_LOCATION + Game.Core.Localization.LabelKeys.SourceLanguageFile)?.Text;
            JsonUtil.FromJson<Game.Core.Localization.TranslationData>("{\"translations\":[{\"key\":\"a\",\"value\":\"b\"}]}");
            // The stand-in's files are written first, a few frames into the launch scene.
            Game.Sdk.Desktop.NativeStateJson.Warm();
            EventValues.Warm();
            WarmIdentifierTables();
            foreach (var model in resources.LoadAll<Game.Data.SheetAssets.BaseDataSheetModel>(SheetAssetFolder)) model.WarmRecordCode();
            GameJson.Warm();
            GameJson.FromJson<PlayerData>(GameJson.ToJson(new PlayerData()));
            // A race's first counted coin copies the save and writes its text by hand (the records' check included).
            new SaveTextWriter().Write(Stream.Null, new SaveSnapshot().Take(new PlayerData()));
            // The save's upload at a race's finish wraps the save's text in a request and reads a yes or no back.
            Game.Core.Web.BaseRequest.GetDataString(Game.Core.Web.HttpRequestMethod.POST, new Game.Data.Manager.PlayerDataUpdateRequest { json = "{\"a\":\"b\"}" });
            JsonUtil.FromJson<Game.Core.Web.BoolResponse>("{\"data\":true}");
            // The data manager's start asks the backend for the sheet's version and reads the reply.
            Game.Core.Web.BaseRequest.GetDataString(Game.Core.Web.HttpRequestMethod.POST, new Game.Data.Manager.DatasheetVersionRequest { AppVersion = "0", LanguageId = "", DatasheetIdentifier = Game.Data.Manager.DataManager.DefaultSheetIdentifier });
            JsonUtil.FromJson<Game.Core.Web.RawResponse<Game.Core.Web.IntResponse>>("{\"result\":\"success\",\"content\":{\"data\":1}}");
            // A race's first track parse runs on a worker while its loading screen waits for it.
            Game.Race.Tracks.Track.InternalLoadTrack(WarmUpTrack);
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
