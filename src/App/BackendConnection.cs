using Backend;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Constants;
using Game.Core.Web;
using Game.Data.Manager;

namespace App;

/// <summary>
/// Points the game's web client at its backend: the one named on the command line, or a stand-in started
/// embedded on 127.0.0.1 with its store under the data folder. With the embedded backend, a save without a
/// login token gets one bound to this install, so its uploads reach the server.
/// </summary>
internal sealed class BackendConnection : IAsyncDisposable
{
    private BackendServer? embedded;

    public static async Task<BackendConnection> OpenAsync(string? backendUrl, string? dataDir)
    {
        var connection = new BackendConnection();
        if (backendUrl != null)
        {
            BackendSettings.server_url = backendUrl.TrimEnd('/');
            return connection;
        }
        var folder = Path.Combine(DataFolder.Resolve(dataDir), "backend");
        var sheet = Path.Combine(AppContext.BaseDirectory, "Resources", "IPSpecific", KZConstants.C_DATASHEET_INITIAL + ".json");
        connection.embedded = await BackendServer.StartAsync(folder, 0, sheet).ConfigureAwait(false);
        BackendSettings.server_url = connection.embedded.BaseUrl;
        return connection;
    }

    /// <summary>After each frame until the save is loaded: gives a save without a token one from the embedded backend.</summary>
    public void Attach(World world)
    {
        if (embedded == null) return;
        Action? check = null;
        check = () =>
        {
            if (!DataManager.IsCreated) return;
            world.FrameEnded -= check;
            var save = GameController.PlayerData;
            if (save.LoginToken.Length > 0) return;
            save.LoginToken = embedded.IssueToken(AppInfo.DeviceId);
            GameController.SaveLocalPlayerData();
        };
        world.FrameEnded += check;
    }

    public async ValueTask DisposeAsync()
    {
        if (embedded != null) await embedded.DisposeAsync().ConfigureAwait(false);
    }
}
