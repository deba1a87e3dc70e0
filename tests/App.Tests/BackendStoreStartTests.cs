/*
 * Runs the program headless on a data folder whose backend database is broken, and expects a
 * normal exit, a logged error, the broken file kept under another name and a new database in its
 * place. One test plants plain text as the store; the other fills a store through BackendServer,
 * then damages it. There the order counts: the server is shut down and the log folded in before
 * the bytes are edited, and the program starts last.
 */
using Backend;
using Microsoft.Data.Sqlite;

namespace App.Tests;

public class BackendStoreStartTests
{
    [Theory]
    [InlineData("not a database at all, just text")]
    [InlineData("SQLite format 3\0 followed by nothing a database holds")]
    public void ACorruptBackendStoreIsKeptAsideAndAFreshOneServes(string content)
    {
        var dir = Path.Combine(Path.GetTempPath(), "kz-corrupt-store-" + Guid.NewGuid().ToString("N"));
        var store = Path.Combine(dir, "backend", "backend.db");
        Directory.CreateDirectory(Path.GetDirectoryName(store)!);
        File.WriteAllText(store, content);
        try
        {
            var (code, output) = AppProcess.Run("--headless", "--frames", "120", "--data-dir", dir);
            Assert.True(code == 0, output);
            Assert.Contains("[Error] BackendConnection::OpenEmbedded the backend store could not be read", output);
            // The -wal and -shm companions SQLite may keep beside a database are left out of the
            // count, so exactly one set-aside main file must remain.
            var kept = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(store)!, "backend.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
            Assert.Equal(content, File.ReadAllText(kept));
            Assert.StartsWith("SQLite format 3", File.ReadAllText(store));
            Assert.DoesNotContain("Unhandled", output);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void AStoreWithADamagedPageIsKeptAsideAtTheStartAndAFreshOneServes()
    {
        using var dir = new TestSupport.TempFolder();
        var folder = Path.Combine(dir.Path, "backend");
        var store = Path.Combine(folder, "backend.db");
        var server = BackendServer.StartAsync(folder).GetAwaiter().GetResult();
        for (int i = 0; i < 2000; i++) server.IssueToken("device-" + i);
        server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        // Moves pages still in a write-ahead log into the main file and empties the log, as newer
        // copies there could hide the damage done below.
        Query(store, "PRAGMA wal_checkpoint(TRUNCATE)");

        // One page in the middle of the file, every 7th byte flipped: the file still opens, its pages do not add up.
        var bytes = File.ReadAllBytes(store);
        // An SQLite header stores the page size big-endian in bytes 16 and 17: 0x10 0x00 gives
        // 4096. With 100 such pages, page is 50 and the loop covers offsets 204800 to 208895.
        int pageSize = bytes[16] << 8 | bytes[17], page = bytes.Length / pageSize / 2;
        for (int i = page * pageSize; i < (page + 1) * pageSize; i += 7) bytes[i] ^= 0xFF;
        File.WriteAllBytes(store, bytes);
        Assert.NotEqual("ok", Query(store, "PRAGMA integrity_check"));

        var (code, output) = AppProcess.Run("--headless", "--frames", "120", "--data-dir", dir.Path);
        Assert.True(code == 0, output);
        Assert.Contains("[Error] BackendConnection::OpenEmbedded the backend store could not be read", output);
        var kept = Assert.Single(Directory.GetFiles(folder, "backend.db.corrupt-*"), f => !f.EndsWith("-wal") && !f.EndsWith("-shm"));
        // The array was altered in place, so this compares the kept file with the damaged bytes,
        // not the healthy ones.
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Equal("ok", Query(store, "PRAGMA quick_check"));
    }

    private static string Query(string store, string sql)
    {
        // Without pooling, disposing the connection closes the file, which the test then rewrites
        // and hands to another process. Only the first column of the first row is returned, enough
        // for a check that answers "ok".
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = store, Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        return Convert.ToString(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
