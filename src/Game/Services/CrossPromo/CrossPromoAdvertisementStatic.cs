/*
 * Picks, on creation, the title that the promotion button shows. Choose looks up the running
 * edition in gamePromotions and passes the entry's title for the platform to the view's SetData.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core.Constants;
using Game.Core.Identifiers;

namespace Game.Services.CrossPromo;

/// <summary>Gives the cross-promotion button the title that the running edition promotes on this platform.</summary>
public sealed class CrossPromoAdvertisementStatic : Component
{
    [Serializable]
    public sealed class CrossPromoAdStatic
    {
        public GameType gameType;
        public CrossGameType android;
        public CrossGameType ios;
    }

    public List<CrossPromoAdStatic> gamePromotions = new();
    public CrossPromoAdvertisementView? advertisementView;

    protected override void OnCreated() => Choose(KZConstants.GAME_TYPE, KZConstants.OPERATING_TYPE);

    public void Choose(GameType edition, OperatingType platform)
    {
        // The first entry of an edition wins; an edition without one is logged and leaves the
        // view's data unchanged.
        var entry = gamePromotions.Find(p => p.gameType == edition);
        if (entry == null)
        {
            Log.Error("CrossPromoAdvertisementStatic: Failed to find gametype in gamePromotions list! " + edition);
            return;
        }
        // A platform other than these two sets nothing.
        if (platform == OperatingType.Android) advertisementView?.SetData(entry.android);
        else if (platform == OperatingType.IOS) advertisementView?.SetData(entry.ios);
    }
}
