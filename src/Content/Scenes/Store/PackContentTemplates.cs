using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Core.Resources;
using Game.Progression.Store;
using Game.Screens.Menu.Displays;
using Game.Screens.Race.Powerups;

namespace Content.Scenes.Store;

/// <summary>
/// The item widgets a pack's contents are made of (a currency amount, a ride, a character, a powerup amount),
/// held by the pack-content template referencer, and the rows that line them up. Each widget is a tile that
/// scales with the row it is put in.
/// </summary>
public static class PackContentTemplates
{
    private static readonly Color Tile = new(0.86f, 0.95f, 1f, 1f);
    private static readonly Color Ink = new(0.02f, 0.08f, 0.2f, 1f);

    public static void Register() =>
        Resources.RegisterTemplate(ResourceType.SHARED.GetDirectoryPath() + PackContentTemplateReferencer.REFERENCER_FILENAME, Build);

    private static SceneObject Build() => World.Current.BuildDetached(() =>
    {
        var obj = new SceneObject("PackContentTemplateReferencer");
        obj.AddComponent<RectTransform>();
        var referencer = obj.AddComponent<PackContentTemplateReferencer>();

        var currency = Template<CurrencyDisplay, Game.Data.Rewards.KZCurrency>(obj, "CurrencyDisplay");
        currency.currencyImage = Picture(currency.Object, new Vector2(0.2f, 0.44f), new Vector2(0.8f, 0.96f));
        currency.currencyAmountText = Amount(currency.Object);
        referencer.currencyDisplayTemplate = currency;

        var ride = Template<RideDisplayLarge, Game.Data.Selectables.DataRide?>(obj, "RideDisplay");
        ride.rideImage = Picture(ride.Object, new Vector2(0.06f, 0.06f), new Vector2(0.94f, 0.94f));
        referencer.rideDisplayTemplate = ride;

        var character = Template<CharacterDisplayLarge, Game.Data.Selectables.DataCharacter?>(obj, "CharacterDisplay");
        character.characterImage = Picture(character.Object, new Vector2(0.06f, 0.06f), new Vector2(0.94f, 0.94f));
        referencer.characterDisplayTemplate = character;

        var powerup = Template<PowerupDisplay, PowerupDisplayData?>(obj, "PowerupDisplay");
        powerup.powerupImage = Picture(powerup.Object, new Vector2(0.2f, 0.44f), new Vector2(0.8f, 0.96f));
        powerup.amountText = Amount(powerup.Object);
        referencer.powerupDisplay = powerup;
        return obj;
    });

    /// <summary>An inactive tile with its layout element, sized by the row it is made in.</summary>
    private static T Template<T, TData>(SceneObject parent, string name) where T : ItemDisplay<TData>, new()
    {
        var tile = UiBuilder.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        UiBuilder.AddImage(tile, Tile, roundedPanel: true).RaycastTarget = false;
        var display = tile.AddComponent<T>();
        display.layoutElement = tile.AddComponent<LayoutElement>();
        tile.SetActive(false);
        return display;
    }

    private static Image Picture(SceneObject tile, Vector2 min, Vector2 max)
    {
        var image = UiBuilder.Child(tile, "Picture", min, max, Vector2.Zero).AddComponent<Image>();
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        return image;
    }

    private static Text Amount(SceneObject tile)
    {
        // The lower part of the tile: in the smallest rows (the selection's pack panel) still a readable size.
        var text = UiBuilder.AddText(UiBuilder.Child(tile, "Amount", new Vector2(0f, 0f), new Vector2(1f, 0.46f), Vector2.Zero), "", 40, Ink);
        text.ResizeTextMinSize = 14;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A row the items of a contents line are made in, centred on <paramref name="anchor"/>: as high as a tile,
    /// with room for <paramref name="room"/> tiles; more items narrow their tiles to fit.
    /// </summary>
    public static RectTransform Row(SceneObject parent, string name, Vector2 anchor, int room, float spacing, float size)
    {
        var row = UiBuilder.Child(parent, name, anchor, anchor, new Vector2(room * spacing, size));
        var layout = row.AddComponent<HorizontalLayoutGroup>();
        layout.childAlignment = TextAnchor.MiddleCenter;
        layout.childControlWidth = layout.childControlHeight = true;
        layout.childForceExpandWidth = false;
        layout.childForceExpandHeight = true;
        layout.spacing = spacing - size;
        return (RectTransform)row.Transform;
    }
}
