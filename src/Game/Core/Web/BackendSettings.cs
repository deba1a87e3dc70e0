using Engine.Core;
using Game.Core.Composition;

namespace Game.Core.Web;

/// <summary>The game backend's base address of the calling world, from the run's <see cref="GameSettings"/>.</summary>
public static class BackendSettings
{
    /// <summary>The base address without a trailing slash ("http://127.0.0.1:5123"); empty when no backend is configured.</summary>
    public static string server_url
    {
        get => World.CurrentOrNull is { } world ? world.GetService<GameSettings>()?.ServerUrl ?? "" : "";
        set => World.Current.Service<GameSettings>().ServerUrl = value;
    }
}
