using Game.Data.Sheet;

namespace Game.Data.Pending;

/// <summary>Seam for the application controller's shortcuts to the save and the data sheet.</summary>
public static class GameController
{
    private static ParsedDataSheet? dataSheet;
    private static PlayerData? playerData;

    /// <summary>The current data sheet: the built-in one on first access until a newer one replaces it.</summary>
    public static ParsedDataSheet? DataSheet
    {
        get => dataSheet ??= DataSheetReader.LoadBuiltIn();
        set => dataSheet = value;
    }

    /// <summary>The player's save (a fresh one until the data manager exists).</summary>
    public static PlayerData PlayerData
    {
        get => playerData ??= new PlayerData();
        set => playerData = value;
    }

    /// <summary>Forgets the current save and sheet (tests start each case fresh).</summary>
    public static void Reset()
    {
        dataSheet = null;
        playerData = null;
    }
}
