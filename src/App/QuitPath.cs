using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Data.Manager;

namespace App;

/// <summary>
/// The one way a run ends, whatever ended it (the window closing, the frame count, a signal): the quit
/// callbacks run, then the save is written with the play time up to now. The hosts flush the
/// preferences and the backend stops as they are disposed after this.
/// </summary>
internal static class QuitPath
{
    public static void Finish(World world)
    {
        world.Activate();
        world.Quit();
        if (!DataManager.IsCreated) return;
        try
        {
            if (GameController.Exists) GameController.Instance!.StorePlayTime();
            // Said on its own line: the save's own line is written once a frame, and the frame may have saved already.
            Log.Info(GameController.SaveLocalPlayerData() ? "QuitPath::Finish the save was written" : "QuitPath::Finish the save was not written");
        }
        catch (Exception e)
        {
            Log.Exception(e, "QuitPath::Finish the save could not be written ");
        }
    }
}
