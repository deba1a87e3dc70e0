using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Rewards;

namespace Game.Progression.Rewards;

/// <summary>
/// The picture of one reward item: the reward icon when one loads, otherwise a coloured badge of the item's
/// kind with a short caption (so every kind reads apart without its art).
/// </summary>
public sealed class RewardIconView : Component
{
    public Image? image;
    public Image? badge;
    public Text? caption;

    /// <summary>The badge's own sprite, kept while a kind's picture stands in for it.</summary>
    private Sprite? disc;

    public static Color ColourOf(string type) => type switch
    {
        RewardTypes.Gold => new Color(1f, 0.78f, 0.12f, 1f),
        RewardTypes.Diamond => new Color(0.25f, 0.82f, 1f, 1f),
        RewardTypes.XP => new Color(0.5f, 0.88f, 0.28f, 1f),
        RewardTypes.Score => new Color(0.95f, 0.95f, 0.95f, 1f),
        RewardTypes.SuperHero or RewardTypes.Shield or RewardTypes.CoinDoubler => new Color(0.66f, 0.42f, 0.98f, 1f),
        RewardTypes.Character => new Color(1f, 0.45f, 0.7f, 1f),
        RewardTypes.Ride => new Color(1f, 0.55f, 0.18f, 1f),
        RewardTypes.PrizeWheel => new Color(0.98f, 0.3f, 0.32f, 1f),
        RewardTypes.Pack => new Color(0.2f, 0.8f, 0.7f, 1f),
        _ => new Color(0.8f, 0.85f, 0.9f, 1f),
    };

    public static string CaptionOf(string type, string value) => type switch
    {
        RewardTypes.Gold => "GOLD",
        RewardTypes.Diamond => Caption("store_gems_txt"),
        RewardTypes.XP => "XP",
        RewardTypes.Score => Caption("reward_caption_score_txt"),
        RewardTypes.SuperHero => Caption("reward_caption_hero_txt"),
        RewardTypes.Shield => Caption("powerup_shield_name"),
        RewardTypes.CoinDoubler => "x2",
        RewardTypes.PrizeWheel => Caption("offers_spin_btn"),
        RewardTypes.Pack => Caption("reward_caption_pack_txt"),
        RewardTypes.Character => ItemName(value, Translated(GameController.DataSheet?.Characters.GetCharacterByIdentifier(value))),
        RewardTypes.Ride => ItemName(value, Translated(GameController.DataSheet?.Rides.GetRideByIdentifier(value))),
        _ => type.ToUpperInvariant(),
    };

    private static string Caption(string key) => Game.Core.Localization.QPLocalization.GetTranslation(key).ToUpperInvariant();

    /// <summary>An item's name in the player's language, else the sheet's name.</summary>
    private static string? Translated(Game.Data.Selectables.DataSelectable? item)
    {
        if (item == null) return null;
        var name = Game.Core.Localization.QPLocalization.GetTranslation(item.GetTranslationKey(), false);
        return name.Length > 0 ? name : item.name;
    }

    private static string ItemName(string id, string? name)
    {
        if (!string.IsNullOrEmpty(name)) return name.ToUpperInvariant();
        var text = id.Length > 3 ? id[3..] : id;
        int skin = text.IndexOf("_Skin", StringComparison.Ordinal);
        if (skin > 0) text = text[..skin];
        return text.ToUpperInvariant();
    }

    /// <summary>Shows the item: its icon by (size, type, icon value), else the badge.</summary>
    public void Show(SpriteSize size, string type, string iconValue, string value)
    {
        var sprite = RewardManager.GetSprite(size, type, iconValue);
        if (image != null)
        {
            image.Sprite = sprite;
            image.Object.SetActive(sprite != null);
        }
        // The content's picture of the kind is drawn on the badge when no reward icon loads.
        var kind = RewardKindArt.Of(this).Of(type);
        if (badge != null)
        {
            badge.Object.SetActive(sprite == null);
            disc ??= badge.Sprite;
            badge.Sprite = kind ?? disc;
            badge.Color = kind != null ? Color.White : ColourOf(type);
        }
        if (caption != null)
        {
            caption.Object.SetActive(sprite == null && kind == null);
            caption.Value = CaptionOf(type, value);
        }
    }

    /// <summary>The icon value of an item: the type for wheels and amounts, else the item's value.</summary>
    public static string IconValueOf(string type, string value, out int amount)
    {
        amount = 0;
        if (type == RewardTypes.PrizeWheel) return type;
        if (int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out amount)) return type;
        return value;
    }

    /// <summary>The amount text of an item: empty for items named by id and for wheels.</summary>
    public static string AmountText(string type, string iconValue, int amount) =>
        iconValue != type || type == RewardTypes.PrizeWheel ? "" : amount.ToString(CultureInfo.InvariantCulture);
}

/// <summary>A small per-frame motion of the reward screens on unscaled time: a pop-in scale and an idle bob.</summary>
public static class RewardMotion
{
    /// <summary>An overshooting ease for pop-ins, t in [0, 1].</summary>
    public static float BackOut(float t)
    {
        t = Math.Clamp(t, 0f, 1f) - 1f;
        const float s = 1.70158f;
        return t * t * ((s + 1f) * t + s) + 1f;
    }

    public static void SetScale(Transform transform, float scale) => transform.LocalScale = new Vector3(scale, scale, 1f);

    public static void SetRotationZ(Transform transform, float degrees) =>
        transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * MathF.PI / 180f);
}
