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
}
