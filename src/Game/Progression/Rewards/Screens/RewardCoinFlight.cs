using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Data.Rewards;

namespace Game.Progression.Rewards;

/// <summary>
/// Coins or diamonds flying from a screen point to their balance: a few coin images that arc on unscaled
/// time to the menu top bar's counter while the bar shows (otherwise to the given target, or to the reward
/// manager's corner of the scene) and vanish there.
/// </summary>
public sealed class RewardCoinFlight : Component
{
    public const int CoinsPerFlight = 8;
    public const float FlightSeconds = 0.9f;

    private readonly List<(RectTransform coin, Vector3 from, Vector3 bend, float delay)> coins = new(CoinsPerFlight);
    private Transform? target;
    private float start;

    public int CoinsInFlight => coins.Count;

    /// <summary>Where the coins fly to.</summary>
    public Transform? Target => target;

    /// <summary>Starts a flight of the currency from the transform; nothing for other reward types.</summary>
    public static RewardCoinFlight? Fly(string type, Transform from, Transform? to = null)
    {
        if (type is not (RewardTypes.Gold or RewardTypes.Diamond)) return null;
        to = RewardScreenServices.Of(from).TopBarCounter(type) ?? to;
        if (to == null && RewardManager.Instance is { } manager)
            to = type == RewardTypes.Gold ? manager.goldFlightTarget : manager.diamondFlightTarget;
        // A target of a scene that has since been unloaded flies nothing.
        if (to != null && !to.Object.IsAlive) to = null;
        var canvas = from.Object.GetComponentInParent<Canvas>(true) ?? to?.Object.GetComponentInParent<Canvas>(true);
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
            var sprite = RewardKindArt.Of(this).Of(type);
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
