using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Data.Rewards;

namespace Game.Progression.Rewards;

/// <summary>
/// Coins or diamonds flying from a screen point to their balance: through the menu's own flight when one is
/// hooked in (<see cref="RewardScreenHooks.FlyCurrencyToTopBar"/>), otherwise a few coin images of its own
/// that arc to the target on unscaled time and vanish there.
/// </summary>
public sealed class RewardCoinFlight : Component
{
    public const int CoinsPerFlight = 8;
    public const float FlightSeconds = 0.9f;

    /// <summary>Where gold and diamonds fly to (set by the scene: the balances' corner).</summary>
    public static Transform? GoldTarget, DiamondTarget;

    /// <summary>The coin and diamond sprites; a tinted square when none is set.</summary>
    public static Sprite? CoinSprite, DiamondSprite;

    private readonly List<(RectTransform coin, Vector3 from, Vector3 bend, float delay)> coins = new(CoinsPerFlight);
    private Transform? target;
    private float start;

    public int CoinsInFlight => coins.Count;

    /// <summary>Starts a flight of the currency from the transform; nothing for other reward types.</summary>
    public static RewardCoinFlight? Fly(string type, Transform from, Transform? to = null, int amount = 0)
    {
        if (type is not (RewardTypes.Gold or RewardTypes.Diamond)) return null;
        if (RewardScreenHooks.FlyCurrencyToTopBar is { } hook)
        {
            hook(type, amount, from);
            return null;
        }
        to ??= type == RewardTypes.Gold ? GoldTarget : DiamondTarget;
        // A target of a scene that has since been unloaded flies nothing.
        if (to != null && !to.Object.IsAlive) to = null;
        var canvas = to?.Object.GetComponentInParent<Canvas>(true) ?? from.Object.GetComponentInParent<Canvas>(true);
        if (to == null || canvas == null) return null;
        var host = new SceneObject("CoinFlight");
        host.AddComponent<RectTransform>();
        host.Transform.SetParent(canvas.Transform, false);
        var flight = host.AddComponent<RewardCoinFlight>();
        flight.Launch(type, from, to);
        return flight;
    }

    private void Launch(string type, Transform from, Transform to)
    {
        target = to;
        start = Time.UnscaledTime;
        var colour = RewardIconView.ColourOf(type);
        var origin = from.Position;
        for (int i = 0; i < CoinsPerFlight; i++)
        {
            var obj = new SceneObject("Coin");
            var rect = obj.AddComponent<RectTransform>();
            obj.Transform.SetParent(Transform, false);
            rect.SizeDelta = new Vector2(34, 34);
            var image = obj.AddComponent<Image>();
            var sprite = type == RewardTypes.Gold ? CoinSprite : DiamondSprite;
            image.Sprite = sprite;
            image.Color = sprite != null ? Color.White : colour;
            image.RaycastTarget = false;
            float angle = i * MathF.Tau / CoinsPerFlight;
            var bend = new Vector3(MathF.Cos(angle) * 120f, MathF.Sin(angle) * 120f + 80f, 0f);
            rect.Position = origin;
            coins.Add((rect, origin, bend, i * 0.05f));
        }
    }

    protected override void OnFrame()
    {
        if (target == null || !target.Object.IsAlive)
        {
            SceneObject.Destroy(Object);
            return;
        }
        var end = target.Position;
        bool done = true;
        foreach (var (coin, from, bend, delay) in coins)
        {
            float t = Math.Clamp((Time.UnscaledTime - start - delay) / FlightSeconds, 0f, 1f);
            if (t < 1f) done = false;
            float e = t * t * (3f - 2f * t);
            // A quadratic arc through a point pushed out from the start.
            var mid = from + bend;
            var a = Vector3.Lerp(from, mid, e);
            var b = Vector3.Lerp(mid, end, e);
            coin.Position = Vector3.Lerp(a, b, e);
            float s = t < 0.85f ? 1f : 1f - (t - 0.85f) / 0.15f;
            coin.LocalScale = new Vector3(s, s, 1f);
        }
        if (done) SceneObject.Destroy(Object);
    }
}
