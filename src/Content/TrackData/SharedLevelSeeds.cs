using Content.Tracks;

namespace Content.TrackData;

/// <summary>
/// What the stand-in backend needs of the content for shared levels: the piece names a level may use and
/// a few built-in campaign tracks, each shared under a fixed code so a fresh install lists some levels.
/// </summary>
public static class SharedLevelSeeds
{
    /// <summary>The built-in shared levels: fixed code (its 8 characters the name players see, one a player would give) and the campaign track they are made from.</summary>
    public static readonly (string code, string track)[] Levels =
    {
        ("UCL_WaveRush", "Level_1_1"),
        ("UCL_SunnyDay", "Level_1_3"),
        ("UCL_DeepDive", "Level_2_13"),
        ("UCL_TubeTime", "Level_1_6"),
    };

    /// <summary>Every template a track's block may name: the catalogue's slide pieces, the level objects and the decor.</summary>
    public static IEnumerable<string> PieceNames() =>
        PieceCatalog.All.Select(d => d.Name).Concat(LevelObjectTemplates.Names).Concat(DecorTemplates.Names);

    /// <summary>
    /// The built-in levels with their track texts, laid out as their campaign tracks but, like a level made in the
    /// editor, of the palette's pieces only (the campaign's coins, obstacles, gadgets and decor stay out).
    /// </summary>
    public static IEnumerable<(string code, string level)> LevelTexts()
    {
        foreach (var (code, track) in Levels) yield return (code, PaletteText(track));
    }

    /// <summary>The text of a campaign track ("Level_{world}_{id}") with only the editor palette's pieces.</summary>
    public static string PaletteText(string track)
    {
        var parts = track.Split('_');
        var layout = TrackLayouts.ForLevel(int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), int.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture));
        layout.Blocks.RemoveAll(b => !PieceCatalog.All.Any(d => d.Name == b.Source));
        return layout.ToJson();
    }
}
