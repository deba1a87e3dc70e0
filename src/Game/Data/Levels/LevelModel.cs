using System.Diagnostics.CodeAnalysis;
using Engine.Core;
using Game.Core;
using Game.Core.Observables;
using Game.Data.Manager;
using Game.Data.Player;
using Game.Data.Settings;
using Game.Data.Sheet;
using Game.Editor;
using Game.Race.DailyChallenge;
using Game.Services.Analytics;

namespace Game.Data.Levels;

/// <summary>
/// All campaign levels as level records, with the selected and the visible level; built once on first use
/// from the data sheet and the save.
/// </summary>
public sealed class LevelModel
{
    /// <summary>The world's outcome of the last race; kept when the model is rebuilt.</summary>
    private sealed class LastRace
    {
        public bool won;
    }

    /// <summary>True when the last campaign race earned three stars.</summary>
    public static bool lastLevelWasWon
    {
        get => World.CurrentOrNull is { } world && world.Service<LastRace>().won;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<LastRace>().won = value;
        }
    }

    /// <summary>Makes the world's record of the last race's outcome before the race's finish sets it.</summary>
    internal static void PrepareLastRace() => World.CurrentOrNull?.Service<LastRace>();

    public readonly ControlledEventVariable<LevelModel, LevelRecord> selectedLevel;
    public readonly ControlledEventVariable<LevelModel, LevelRecord> visibleLevel;
    private readonly Dictionary<int, LevelRecord> records = new();

    /// <summary>The model of the running world.</summary>
    public static LevelModel instance => World.Current.Service(static _ => new LevelModel());

    private static ParsedDataSheet DataSheet => GameController.DataSheet!;
    private static PlayerData PlayerData => GameController.PlayerData;

    private LevelModel()
    {
        var save = PlayerData;
        foreach (var row in DataSheet.Levels.GetRecords())
            records.Add(row.id, new LevelRecord(row, save.LevelScores.GetById(row.id), save.WorldmapUnlocks.GetById(row.id)));
        var start = records.TryGetValue(save.selectedLevelIndex, out var saved) ? saved : records[1];
        selectedLevel = new ControlledEventVariable<LevelModel, LevelRecord>(this, start, Check_SelectedLevel);
        visibleLevel = new ControlledEventVariable<LevelModel, LevelRecord>(this, start, Check_VisibleLevel);
        selectedLevel.onValueChange += OnValueChanged_SelectedLevel;
    }

    /// <summary>Forgets the model so the next use builds it from the current save and sheet.</summary>
    internal static void Reset()
    {
        if (World.CurrentOrNull is { } world) world.RemoveService<LevelModel>();
    }

    private LevelRecord Check_SelectedLevel(LevelRecord value) => value ?? selectedLevel.value;

    private LevelRecord Check_VisibleLevel(LevelRecord value) => value ?? visibleLevel.value;

    private static void OnValueChanged_SelectedLevel(LevelRecord oldValue, LevelRecord newValue) => PlayerData.selectedLevelIndex = newValue.levelID;

    public static ControlledEventVariable<LevelModel, LevelRecord> SelectedLevel => instance.selectedLevel;
    public static ControlledEventVariable<LevelModel, LevelRecord> VisibleLevel => instance.visibleLevel;
    public static int SelectedWorld => SelectedLevel.value.worldID;

    private static IEnumerable<LevelRecord> Records => instance.records.Values;

    /// <summary>
    /// The selected level without throwing: false (and no level) outside a world, or while the save or the
    /// sheet's levels are not loaded, so that the model cannot be built yet.
    /// </summary>
    public static bool TryGetSelectedLevel([NotNullWhen(true)] out LevelRecord? level)
    {
        level = TryGetInstance(out var model) ? model.selectedLevel.value : null;
        return level != null;
    }

    /// <summary>The world the next race builds (<see cref="worldToLoad"/>); false (and 1) while the model cannot be built.</summary>
    public static bool TryGetWorldToLoad(out int world)
    {
        bool built = TryGetInstance(out _);
        world = built ? worldToLoad : 1;
        return built;
    }

    /// <summary>The number of campaign worlds (<see cref="GetWorldCount"/>); false (and 0) while the model cannot be built.</summary>
    public static bool TryGetWorldCount(out int count)
    {
        bool built = TryGetInstance(out _);
        count = built ? GetWorldCount() : 0;
        return built;
    }

    // The running world's model, built when the save and a sheet with the starting level are loaded.
    private static bool TryGetInstance([NotNullWhen(true)] out LevelModel? model)
    {
        model = World.CurrentOrNull is { } world ? world.GetService<LevelModel>() : null;
        if (model != null) return true;
        if (!World.HasCurrent || !DataManager.HasPlayerData || GameController.DataSheet is not { } sheet) return false;
        int saved = PlayerData.selectedLevelIndex;
        if (!sheet.Levels.GetRecords().Exists(r => r.id == saved || r.id == 1)) return false;
        model = instance;
        return true;
    }

    public static int worldToLoad
    {
        get
        {
            var mode = GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal;
            return mode switch
            {
                GameMode.DailyChallenge or GameMode.DailyScoreChallenge => Math.Min(GetWorldCount(), DailyChallengeController.WorldToLoad),
                GameMode.Normal => SelectedWorld,
                GameMode.UserCreated => Math.Min(GetWorldCount(), UserCreatedLevelData.WorldTypeToInt(UserCreatedLevelData.worldType)),
                _ => 1,
            };
        }
    }

    public static LevelRecord GetRecord(int levelID) => instance.records[levelID];

    public static bool TryGetRecord(int levelID, out LevelRecord? record) => instance.records.TryGetValue(levelID, out record);

    public static bool RecordExists(int levelID) => instance.records.ContainsKey(levelID);

    public static int GetWorldCount() => Records.Select(r => r.worldID).DefaultIfEmpty(0).Max();

    public static List<LevelRecord> GetWorldRecords(int worldID) => Records.Where(r => r.worldID == worldID).ToList();

    // The world counts below loop over the records themselves: a finish reads them, and they make no objects.
    public static int GetWorldLevelCount(int worldID)
    {
        int count = 0;
        foreach (var r in instance.records.Values)
            if (r.worldID == worldID) count++;
        return count;
    }

    public static int GetWorldLevelsFinished(int worldID)
    {
        int count = 0;
        foreach (var r in instance.records.Values)
            if (r.worldID == worldID && r.levelFinished) count++;
        return count;
    }

    public static int GetWorldStarsEarned(int worldID) =>
        Records.Where(r => r.worldID == worldID).Sum(r => PlayerData.LevelScores.GetById(r.levelID).starsGained);

    public static int GetWorldStars(int worldID) => 3 * GetWorldLevelCount(worldID);

    public static int GetStarsForWorld(int worldID)
    {
        int stars = 0;
        foreach (var r in instance.records.Values)
            if (r.worldID == worldID) stars = checked(stars + r.starsEarned);
        return stars;
    }

    public static bool HasUnlockedWorld(int worldID) => Records.Any(r => r.worldID == worldID && r.unlocked);

    public static int GetTotalStarsEarned()
    {
        int stars = 0;
        foreach (var score in PlayerData.LevelScores.levelScores) stars += score.starsGained;
        return stars;
    }

    public static int GetLevelsFinished() => Records.Count(r => r.levelFinished);

    public static bool TryGetFirstLockedLevel(out LevelRecord? record)
    {
        foreach (var id in instance.records.Keys.OrderBy(k => k))
        {
            if (instance.records[id].IsUnlocked()) continue;
            record = instance.records[id];
            return true;
        }
        record = null;
        return false;
    }

    /// <summary>The player has the level's stars and its gate was opened; false for a level that does not exist.</summary>
    public static bool StarGateUnlocked(int levelId) =>
        TryGetRecord(levelId, out var record) && GetTotalStarsEarned() >= record!.starsRequired && record.StarsUnlocked();

    public static bool CurrentStarGateUnlocked() => GetTotalStarsEarned() >= SelectedLevel.value.starsRequired;

    public static bool ShouldLoadNextLevel(int currentLevelId) =>
        RemoteSettingsUtil.ShouldUseQuickScreenFlow()
        && (GameController.Exists ? GameController.Instance!.GameMode : GameMode.Normal) == GameMode.Normal
        && TryGetRecord(currentLevelId + 1, out var next) && next!.IsUnlocked();

    public static bool LevelStarsUnlocked(int currentLevelId) => TryGetRecord(currentLevelId + 1, out var next) && next!.StarsUnlocked();

    /// <summary>The level id of a campaign track name "Level_{world}_{id}".</summary>
    public static bool TryGetIdFromTrackName(string? trackname, out int id)
    {
        id = -1;
        if (string.IsNullOrEmpty(trackname) || !trackname.StartsWith("Level_", StringComparison.Ordinal)) return false;
        var parts = trackname.Split('_');
        if (parts.Length < 3) return false;
        return int.TryParse(parts[2], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out id);
    }

    public static void UnlockLevelEditor()
    {
        PlayerData.LevelEditorModel.isUnlocked = true;
        PlayerData.LevelEditorModel.isSelected = true;
        GameController.SaveLocalPlayerData();
    }

    /// <summary>Unlocks the editor once the selected level is the setting's unlock level; true only the first time.</summary>
    public static bool TryUnlockLevelEditor()
    {
        if (PlayerData.LevelEditorModel.isUnlocked) return false;
        if (SelectedLevel.value.levelID != DataSheet.Settings.GetInt(DataSettingIdentifier.LevelEditorUnlockLevel)) return false;
        UnlockLevelEditor();
        KZEvents.TrackLevelEditor_Unlocked(false);
        return true;
    }

    public static void UnlockAllLevels()
    {
        foreach (var record in Records)
        {
            record.Unlock();
            record.UnlockVisually();
            record.FillStars();
        }
        UnlockLevelEditor();
        GameController.SaveLocalPlayerData();
    }

    /// <summary>Fills the stars of levels 1, 2, 3, ... until the total reaches the given number (level 1 always).</summary>
    public static void RewardStars(int starsRequired)
    {
        int total = 0;
        for (int id = 1; id <= instance.records.Count; id++)
        {
            GetRecord(id).FillStars();
            total += 3;
            if (total >= starsRequired) break;
        }
    }
}
