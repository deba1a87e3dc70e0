using System.Globalization;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Packs;
using Game.Data.Rewards;
using Game.Progression.Rewards;
using Game.Screens.Menu.Displays;

namespace Game.Progression.Store;

/// <summary>A pack and which kinds of its items a line shows (7: rides, characters, currencies; 8: powerups).</summary>
public sealed record PackContentsLineData(DataIAPPack pack, RewardItemFlags visibleContents);

/// <summary>The items of a pack's reward row of the visible kinds, in the row's order (none for a missing row).</summary>
public static class PackContentItems
{
    public static List<RewardItem> Of(PackContentsLineData line)
    {
        var items = line.pack.GetDataRewards()?.rewardData.GetRewardItems() ?? new List<RewardItem>();
        items.RemoveAll(i => !line.visibleContents.ContainsRewardItemType(i.rewardType));
        return items;
    }

    /// <summary>Makes the displays of items [from, to) under the container, in order, adding them to the list.</summary>
    public static void Create(RectTransform? container, List<RewardItem> items, int from, int to, List<SceneObject> instances)
    {
        if (container == null) return;
        for (int i = from; i < to; i++)
            if (items[i].CreateInstance_ItemDisplay(container) is { } display) instances.Add(display);
    }

    /// <summary>Destroys the displays a line made.</summary>
    public static void Clear(List<SceneObject> instances)
    {
        foreach (var display in instances) SceneObject.Destroy(display);
        instances.Clear();
    }
}

/// <summary>A pack's items on one line, each made by its item in the line's container.</summary>
public sealed class PackContentsSingleLine : DataDrivenUI<PackContentsLineData?>
{
    public RectTransform? displayContainer;
    [NotCopied] public readonly List<SceneObject> displayInstances = new();

    /// <summary>The number of items shown.</summary>
    public int ShownCount => displayInstances.Count;

    protected override void OnValueChanged_Data(PackContentsLineData? oldValue, PackContentsLineData? newValue)
    {
        if (oldValue != null) PackContentItems.Clear(displayInstances);
        if (newValue == null) return;
        var items = PackContentItems.Of(newValue);
        PackContentItems.Create(displayContainer, items, 0, items.Count, displayInstances);
    }
}

/// <summary>A pack's items on two lines: the first n / 2 above, the rest below.</summary>
public sealed class PackContentsDoubleLine : DataDrivenUI<PackContentsLineData?>
{
    public RectTransform? firstDisplayContainer;
    public RectTransform? secondDisplayContainer;
    [NotCopied] public readonly List<SceneObject> displayInstances = new();

    public int FirstCount { get; private set; }
    public int SecondCount { get; private set; }

    protected override void OnValueChanged_Data(PackContentsLineData? oldValue, PackContentsLineData? newValue)
    {
        if (oldValue != null) PackContentItems.Clear(displayInstances);
        FirstCount = SecondCount = 0;
        if (newValue == null) return;
        var items = PackContentItems.Of(newValue);
        int split = items.Count / 2;
        PackContentItems.Create(firstDisplayContainer, items, 0, split, displayInstances);
        FirstCount = displayInstances.Count;
        PackContentItems.Create(secondDisplayContainer, items, split, items.Count, displayInstances);
        SecondCount = displayInstances.Count - FirstCount;
    }
}

/// <summary>The press action of a pack's buy button.</summary>
public sealed record ProductPriceButtonData(DataIAPPack? pack, Action buttonPressCallback);

/// <summary>A pack's buy button: "BUY" (or the store's price) and the press action of its data.</summary>
public sealed class ProductPriceButton : DataDrivenUI<ProductPriceButtonData?>
{
    public const string BUY_LOCALIZATION_KEY = "common_buy_btn";

    public Text? newPriceText;
    public Text? priceText;
    public SceneObject? oldPriceContainer;
    /// <summary>The button pressed (wired here: copies of a template keep no listeners).</summary>
    public Button? button;

    protected override void OnCreated() => button?.onClick.AddListener(OnPress_BuyButton);

    protected override void OnValueChanged_Data(ProductPriceButtonData? oldValue, ProductPriceButtonData? newValue)
    {
        if (newPriceText != null) newPriceText.Value = Core.Localization.QPLocalization.GetTranslation(BUY_LOCALIZATION_KEY);
        if (priceText != null) priceText.Value = newValue?.pack is { } pack ? StorePurchases.PriceOf(StorePurchases.ProductIdOf(pack)) : "";
        oldPriceContainer?.SetActive(false);
    }

    public void OnPress_BuyButton() => Data?.buttonPressCallback();
}

/// <summary>Lights its object while pack highlights are on (the menu shows and no screen covers it).</summary>
public sealed class PackHighlightEffect : Component
{
    /// <summary>The world's highlight switch.</summary>
    private sealed class Highlight
    {
        public bool on;
    }

    public static bool shouldHighlight
    {
        get => World.CurrentOrNull is { } world && world.Service<Highlight>().on;
        set
        {
            if (World.CurrentOrNull is { } world) world.Service<Highlight>().on = value;
        }
    }

    public SceneObject? objectHighlightEffect;
    private bool prevHighlighEffect;

    public static void SetHighlightEffect(bool on) => shouldHighlight = on;

    private bool HighlightOn => Object.World.Service<Highlight>().on;

    protected override void OnEnabled()
    {
        prevHighlighEffect = HighlightOn;
        objectHighlightEffect?.SetActive(prevHighlighEffect);
    }

    protected override void OnFrame()
    {
        bool on = HighlightOn;
        if (on == prevHighlighEffect) return;
        prevHighlighEffect = on;
        objectHighlightEffect?.SetActive(on);
    }

    protected override void OnDisabled() => objectHighlightEffect?.SetActive(false);
}

/// <summary>Pack artwork: a thumbnail and a banner per pack id.</summary>
public sealed class PackIcons
{
    [Serializable]
    public sealed class PackSpriteGroup
    {
        public int packId;
        public Sprite? thumb;
        public Sprite? banner;
    }

    /// <summary>The running world's artwork, or null before anything asked for it.</summary>
    public static PackIcons? Instance => World.CurrentOrNull is { } world ? world.GetService<PackIcons>() : null;

    public List<PackSpriteGroup> Sprites = new();

    /// <summary>The running world's artwork, made empty on first use.</summary>
    public static PackIcons GetInstance() => World.Current.Service<PackIcons>();

    public Sprite? GetSpriteThumbByPack(DataIAPPack pack)
    {
        var group = Sprites.Find(g => g.packId == pack.id);
        if (group == null) Engine.Platform.Log.Error(string.Format("Unable to find a packicon for pack {0}-{1}", pack.id, pack.iap));
        return group?.thumb;
    }

    public Sprite? GetSpriteBannerByPackId(DataIAPPack pack) => Sprites.Find(g => g.packId == pack.id)?.banner;

    /// <summary>Gives the image the UI material of the pack's shading (neon for a neon pack).</summary>
    public static Image UpdateMaterialOfImageWithPack(Image image, DataIAPPack pack)
    {
        var shading = GameController.DataSheet?.IAPPacks.GetMaterialOverride(pack.id) == true ? Core.Identifiers.ShadingType.NEON : Core.Identifiers.ShadingType.Default;
        image.Material = Screens.Menu.Effects.ShadingTypeExtensions.GetMaterial(shading);
        return image;
    }
}
