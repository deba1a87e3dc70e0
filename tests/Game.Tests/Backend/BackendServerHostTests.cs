using Backend;

namespace Game.Tests.Backend;

/// <summary>The embedded server's web host, whatever folder the program was started from.</summary>
public class BackendServerHostTests
{
    [Fact]
    public async Task TheHostWatchesNoFilesAndRootsInTheProgramsFolder()
    {
        var folder = Directory.CreateTempSubdirectory("kz-host-").FullName;
        try
        {
            await using var server = await BackendServer.StartAsync(folder, 0);
            var (root, watches) = server.HostFiles;
            // A watched root is walked folder by folder: started from a large working folder, that took seconds.
            Assert.False(watches);
            Assert.Equal(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory), Path.TrimEndingDirectorySeparator(root!));
        }
        finally
        {
            try { Directory.Delete(folder, true); } catch (IOException) { }
        }
    }
}
