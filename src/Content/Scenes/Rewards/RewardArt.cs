using System.Numerics;
using Engine.UI;

namespace Content.Scenes.Rewards;

/// <summary>Generated sprites of the reward screens: a soft-edged disc, a sunburst and a wheel slice.</summary>
public static class RewardArt
{
    private static readonly Vector3 GoldRgb = new(1f, 0.78f, 0.12f), GoldRim = new(0.85f, 0.55f, 0.05f);
    private static readonly Vector3 GemRgb = new(0.3f, 0.85f, 1f), GemShade = new(0.1f, 0.55f, 0.9f);

    /// <summary>A gold coin with a darker rim.</summary>
    /// <summary>The reward screens' pictures of reward kinds: the coin for gold, the gem for diamonds.</summary>
    public static Game.Progression.Rewards.RewardKindArt KindArt() => new(type => type switch
    {
        Game.Data.Rewards.RewardTypes.Gold => Coin,
        Game.Data.Rewards.RewardTypes.Diamond => Gem,
        _ => null,
    });

    private static readonly Lazy<Sprite> CoinSprite = new(() => MakeColoured(128, "reward_coin", (x, y, r) => CoinPixel(x, y, r)));

    public static Sprite Coin => CoinSprite.Value;

    private static readonly Lazy<Sprite> GemSprite = new(() => MakeColoured(128, "reward_gem", (x, y, r) => GemPixel(x, y, r)));

    /// <summary>A cut diamond.</summary>
    public static Sprite Gem => GemSprite.Value;

    private static readonly Lazy<Sprite> CoinAndGemSprite = new(() => MakeColoured(128, "reward_coin_gem", (x, y, r) =>
    {
        var g = GemPixel((x - r * 0.3f) * 1.6f, (y + r * 0.3f) * 1.6f, r);
        return g.W > 0.5f ? g : CoinPixel((x + r * 0.25f) * 1.3f, (y - r * 0.25f) * 1.3f, r);
    }));

    /// <summary>A coin with a diamond in front of it.</summary>
    public static Sprite CoinAndGem => CoinAndGemSprite.Value;

    private static Vector4 CoinPixel(float x, float y, float r)
    {
        float d = MathF.Sqrt(x * x + y * y);
        float a = Math.Clamp(r - d + 0.5f, 0f, 1f);
        var rgb = d > r * 0.8f ? GoldRim : Vector3.Lerp(GoldRgb, Vector3.One, Math.Clamp((y / r - 0.3f) * 0.8f, 0f, 0.5f));
        return new Vector4(rgb, a);
    }

    private static Vector4 GemPixel(float x, float y, float r)
    {
        // A kite: a flat crown over a pointed pavilion.
        float top = r * 0.45f, width = r * 0.9f;
        bool inCrown = y <= top && y >= 0f && MathF.Abs(x) <= width - (top - y) * 0.6f;
        bool inPavilion = y < 0f && MathF.Abs(x) <= width * (1f + y / (r * 0.95f));
        if (!inCrown && !inPavilion) return Vector4.Zero;
        var rgb = inCrown ? Vector3.Lerp(GemRgb, Vector3.One, 0.35f) : (x < 0f ? GemRgb : GemShade);
        return new Vector4(rgb, 1f);
    }

    private static Sprite MakeColoured(int size, string name, Func<float, float, float, Vector4> pixel)
    {
        var rgba = new byte[size * size * 4];
        float half = size / 2f;
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            var c = pixel(x + 0.5f - half, half - (y + 0.5f), half - 1f);
            int i = (y * size + x) * 4;
            rgba[i] = (byte)(Math.Clamp(c.X, 0f, 1f) * 255);
            rgba[i + 1] = (byte)(Math.Clamp(c.Y, 0f, 1f) * 255);
            rgba[i + 2] = (byte)(Math.Clamp(c.Z, 0f, 1f) * 255);
            rgba[i + 3] = (byte)(Math.Clamp(c.W, 0f, 1f) * 255);
        }
        return Sprite.FromPixels(size, size, rgba, Vector4.Zero, name);
    }

    private static readonly Lazy<Sprite> DiscSprite = new(() => Make(128, "reward_disc", (x, y, r) => Math.Clamp(r - MathF.Sqrt(x * x + y * y) + 0.5f, 0f, 1f)));

    /// <summary>A white disc, 128 px, with a one-pixel soft edge.</summary>
    public static Sprite Disc => DiscSprite.Value;

    private static readonly Lazy<Sprite> SunburstSprite = new(() => Make(256, "reward_sunburst", (x, y, r) =>
    {
        float d = MathF.Sqrt(x * x + y * y) / r;
        if (d > 1f) return 0f;
        float angle = MathF.Atan2(y, x);
        float ray = MathF.Max(0f, MathF.Cos(angle * 12f));
        return MathF.Pow(ray, 3f) * (1f - d) * 0.9f;
    }));

    /// <summary>Twelve soft rays from the centre, fading outwards.</summary>
    public static Sprite Sunburst => SunburstSprite.Value;

    private static readonly Lazy<Sprite> SliceSprite = new(() => Make(256, "reward_slice", (x, y, r) =>
    {
        float d = MathF.Sqrt(x * x + y * y);
        if (d > r) return Math.Clamp(r - d + 0.5f, 0f, 1f);
        float angle = MathF.Abs(MathF.Atan2(x, y)) * 180f / MathF.PI;
        return Math.Clamp((22.5f - angle) * d * MathF.PI / 180f + 0.5f, 0f, 1f) * Math.Clamp(r - d + 0.5f, 0f, 1f);
    }));

    /// <summary>One eighth of a disc (a 45-degree wedge pointing up), for the prize wheel's slices.</summary>
    public static Sprite Slice => SliceSprite.Value;

    private static Sprite Make(int size, string name, Func<float, float, float, float> coverage) =>
        MakeColoured(size, name, (x, y, r) => new Vector4(1f, 1f, 1f, coverage(x, y, r)));
}
