using System.Text.Json.Serialization;

namespace Game.Data.Levels;

/// <summary>The saved state of the level editor.</summary>
public class LevelEditorModel
{
    public bool didShareAnyLevel;
    public bool isUnlocked;
    public bool isSelected;

    /// <summary>Which user-level list the last user level came from (run time only).</summary>
    [JsonIgnore] public NavigateToType userCreatedSource;

    public static LevelEditorModel Merge(LevelEditorModel primary, LevelEditorModel secondary) => secondary;
}
