using System.Collections;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Scenes;
using Game.Screens.Menu;

namespace Game.Race.Controller;

// A fault of the physics simulation ends the race: the player goes back to the menu and is told, the program runs on.
public sealed partial class LevelManager
{
    private bool raceFaulted;

    protected override void OnEnabled() => Object.World.PhysicsFaulted += OnPhysicsFaulted;

    protected override void OnDisabled() => Object.World.PhysicsFaulted -= OnPhysicsFaulted;

    private void OnPhysicsFaulted(Exception fault)
    {
        if (raceFaulted || Instance != this || !IsRaceScene) return;
        if (IsLevelEditor)
        {
            // The editor's own test run goes back to the editor, which keeps the draft.
            if (IsLevelEditorTesting) GoToLevelEditor();
            return;
        }
        raceFaulted = true;
        Log.Error("LevelManager::OnPhysicsFaulted the race cannot go on and ends: " + fault.GetType().Name + ": " + fault.Message);
        StopGame(GameState.Finished);
        StartRoutine(LeaveFaultedRace());
    }

    private IEnumerator LeaveFaultedRace()
    {
        GameController.ResumeGame();
        // A switch this close to the one that loaded the race would be dropped: wait for it to end first.
        while (LoadSceneLoader.IsLoading) yield return null;
        yield return new WaitForSecondsRealtime(0.6f);
        RestoreCharacterAndRide();
        GameController.Instance?.ShowPopupAfterSwitch(PopupUtil.POPUP_ERROR_GENERIC);
        GameController.NavigateToMainMenuFromGame();
    }
}
