namespace Game.Data.Pending;

/// <summary>Seam for the text table: a missing key shows the key itself.</summary>
public static class QPLocalization
{
    public static string GetTranslation(string key) => key;
}
