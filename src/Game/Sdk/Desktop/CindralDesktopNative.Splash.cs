using Engine.Core;
using Game.Sdk.Records;

namespace Game.Sdk.Desktop;

// Splash-screen campaigns of the device's catalogue: a requested type with a campaign opens and closes it
// (no overlay is drawn here) and, for a campaign that sends the player to a pack, asks the game for that
// pack on the frame after its messages; any other type is not available.
public sealed partial class CindralDesktopNative
{
    private readonly Queue<(int Frame, string ProductId)> splashPackAsks = new();

    /// <summary>A shown campaign asks the game to preview the pack sold under this product id.</summary>
    public event Action<string>? SplashCampaignAsksForPack;

    private void RequestSplashScreen(string type)
    {
        var campaign = Catalogue.splashScreens.Find(c => c.type == type);
        if (campaign == null || Mode != CindralNativeMode.Normal)
        {
            Answer("SplashScreenNotAvailable", null, "SplashScreenError", Error(CindralErrorMessage.SplashScreenLoadError));
            return;
        }
        Answer("SplashScreenAvailable", type);
        Answer("SplashScreenOpen", null);
        if (campaign.data.Length > 0) Answer("SplashScreenData", campaign.data);
        Answer("SplashScreenClosed", null);
        if (campaign.productId.Length > 0)
            lock (gate) splashPackAsks.Enqueue((Time.FrameCount, campaign.productId));
    }

    /// <summary>Hands the game the packs the campaigns asked for before this frame (the facade calls it each frame).</summary>
    public void DeliverSplashCampaignAsks()
    {
        while (true)
        {
            string productId;
            lock (gate)
            {
                if (splashPackAsks.Count == 0 || splashPackAsks.Peek().Frame >= Time.FrameCount) return;
                productId = splashPackAsks.Dequeue().ProductId;
            }
            SplashCampaignAsksForPack?.Invoke(productId);
        }
    }
}
