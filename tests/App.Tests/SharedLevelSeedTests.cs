/*
 * Runs the game headless on a data folder that does not exist yet, then opens the SQLite store it
 * leaves behind and compares the level codes with the built-in seed list. The process has ended
 * before the store is opened.
 */
using Microsoft.Data.Sqlite;

namespace App.Tests;

public class SharedLevelSeedTests
{
    [Fact]
    public void TheEmbeddedBackendOfAFreshInstallHoldsTheBuiltInSharedLevels()
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-ucl-seed-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (code, output) = AppProcess.Run("--headless", "--frames", "60", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.DoesNotContain("is left out", output);
            var store = Path.Combine(dir, "backend", "backend.db");
            // Without pooling, disposing the connection really closes the file, so the folder can
            // be deleted in the finally block.
            using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Pooling = false }.ToString());
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT code FROM ucl_levels ORDER BY code";
            var codes = new List<string>();
            using (var reader = command.ExecuteReader())
                while (reader.Read()) codes.Add(reader.GetString(0));
            // Ordinal order matches SQLite's default byte order for plain ASCII codes; a
            // culture-aware sort could differ.
            Assert.Equal(Content.TrackData.SharedLevelSeeds.Levels.Select(l => l.code).Order(StringComparer.Ordinal), codes);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
