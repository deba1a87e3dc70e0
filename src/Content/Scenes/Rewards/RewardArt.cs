using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes.Rewards;

/// <summary>Generated sprites of the reward screens: a soft-edged disc, a sunburst and a wheel slice.</summary>
public static class RewardArt
{
    /// <summary>The reward screens' pictures of reward kinds: the coin for gold, the gem for diamonds.</summary>
    public static Game.Progression.Rewards.RewardKindArt KindArt() => new(type => type switch
    {
        Game.Data.Rewards.RewardTypes.Gold => Coin,
        Game.Data.Rewards.RewardTypes.Diamond => Gem,
        _ => null,
    });

    /// <summary>The gold coin, the one the menus show.</summary>
    public static Sprite Coin => Content.Art.MenuArt.Gold;

    /// <summary>The cut diamond, the one the menus show.</summary>
    public static Sprite Gem => Content.Art.MenuArt.Diamond;

    /// <summary>A coin with a diamond in front of it, drawn as the menus' coin and diamond are.</summary>
    public static Sprite CoinAndGem => Content.Art.IconPainter.Cached("reward_coin_gem", 128, p =>
    {
        var outline = Content.Art.MenuArt.Navy;
        p.Fill(Content.Art.IconPainter.Circle(50, 74, 40), new Color(0.93f, 0.62f, 0.08f, 1f), 5f, outline);
        p.Fill(Content.Art.IconPainter.Circle(50, 74, 30), Content.Art.MenuArt.Sun);
        p.Fill(Content.Art.IconPainter.Star(50, 73, 19, 8), new Color(1f, 0.95f, 0.6f, 1f));
        var gem = Content.Art.IconPainter.Polygon(new(52, 58), new(66, 76), new(102, 76), new(116, 58), new(84, 12));
        p.Fill(gem, new Color(0.2f, 0.75f, 1f, 1f), 5f, outline);
        p.Fill(Content.Art.IconPainter.Polygon(new(52, 58), new(116, 58), new(84, 12)), new Color(0.1f, 0.55f, 0.95f, 1f));
        p.Fill(Content.Art.IconPainter.Polygon(new(70, 58), new(98, 58), new(84, 22)), new Color(0.55f, 0.92f, 1f, 1f));
    });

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
