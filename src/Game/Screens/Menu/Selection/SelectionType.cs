namespace Game.Screens.Menu.Selection;

/// <summary>The open tab of the selection screen; the tab index is the value minus 1.</summary>
public enum SelectionType
{
    None = 0,
    Character = 1,
    Ride = 2,
    IAPPack = 3,
}

/// <summary>What the selection screen's start button starts.</summary>
public enum LevelSelectionType
{
    /// <summary>Nothing: a plain ride or character choice.</summary>
    None = 0,
    Normal = 1,
    DailyChallenge = 2,
    UserCreated = 3,
    LevelEditorCreate = 4,
    LevelEditorEdit = 5,
}
