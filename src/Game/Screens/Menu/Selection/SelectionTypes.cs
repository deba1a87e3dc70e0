namespace Game.Screens.Menu.Selection;

/// <summary>The selection screen's tabs (tab index = value - 1).</summary>
public enum SelectionType { None = 0, Character = 1, Ride = 2, IAPPack = 3 }

/// <summary>What the selection screen's start button starts.</summary>
public enum LevelSelectionType { None = 0, Normal = 1, DailyChallenge = 2, UserCreated = 3, LevelEditorCreate = 4, LevelEditorEdit = 5 }
