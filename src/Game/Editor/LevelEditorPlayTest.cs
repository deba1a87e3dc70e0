using Engine.Core;
using Game.Core;
using Game.Core.Identifiers;

namespace Game.Editor;

/// <summary>
/// A play test of a saved draft: the user-created race is started on the draft's local file, and when that race
/// leaves for the menu the game opens the editor on the same draft instead.
/// </summary>
public static class LevelEditorPlayTest
{
    /// <summary>Whether a world's play test is under way.</summary>
    private sealed class State
    {
        public bool PlayTesting;
    }

    /// <summary>True from the start of the running world's play test until the race hands back to the editor; false outside a world.</summary>
    public static bool IsPlayTesting
    {
        get => World.HasCurrent && World.CurrentService<State>().PlayTesting;
        private set => World.CurrentService<State>().PlayTesting = value;
    }

    public static void Start(string draftName)
    {
        var controller = GameController.Instance;
        if (controller == null) return;
        UserCreatedLevelData.currentUCLName = draftName;
        UserCreatedLevelData.levelCreatorSource = LevelCreatorType.Create;
        GameController.PlayerData.LevelEditorModel.userCreatedSource = NavigateToType.LevelCreator_Create;
        controller.InitializeUserCreatedGameMode();
        IsPlayTesting = true;
        controller.LoadUserCreatedScene(false, true);
    }

    /// <summary>Rides the play test again from its start.</summary>
    public static void Restart()
    {
        if (IsPlayTesting) GameController.Instance?.LoadUserCreatedScene(false, true);
    }

    /// <summary>Ends the play test without reopening the editor (the player leaves for the menu).</summary>
    public static void End() => IsPlayTesting = false;

    /// <summary>When a play test is under way: ends it and reopens the editor on its draft; false otherwise.</summary>
    public static bool TryReturnToEditor()
    {
        var controller = GameController.Instance;
        if (!IsPlayTesting || controller == null) return false;
        IsPlayTesting = false;
        controller.LoadGameEditorScene(false, true, LevelEditorOpenReason.Edit);
        return true;
    }
}
