using Game.Services.Promo;

namespace Game.Screens.Menu;

/// <summary>Opens the game's own page in the platform's store; the world's opener is registered at set-up.</summary>
public interface IGameStorePage
{
    void Open();
}

/// <summary>The game's store page through the platform's address opener (<see cref="RateAppView.OpenAppStore"/>).</summary>
public sealed class AppStorePage : IGameStorePage
{
    public void Open() => RateAppView.OpenAppStore();
}
