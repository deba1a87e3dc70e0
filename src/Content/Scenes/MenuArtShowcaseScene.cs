/*
 * Registers a scene builder that puts the shared menu art on one screen. Build makes the event
 * system and canvas, paints the backdrop, then adds the sunburst, two grids driven by content ids,
 * a row of icons and a spinner ring, and ends with the top bar. Grid and Icon do the placing: Grid
 * offsets its cells from an anchor at a given height, Icon from the centre of its parent.
 */
using System.Numerics;
using Content.Art;
using Engine.Core;
using Engine.UI;
using Game.Screens.Menu.Effects;

namespace Content.Scenes;

/// <summary>A menu screen of the shared art: the top bar over every ride and character portrait, the powerup icons, a sunburst and a spinner.</summary>
public static class MenuArtShowcaseScene
{
    public const string Name = "MenuArtShowcase";

    public static void Register() => SceneCatalog.Register(Name, _ => Build());

    public static void Build()
    {
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        var canvas = UiBuilder.ScreenCanvas("MenuCanvas", 0);
        canvas.AddComponent<GraphicRaycaster>();
        // The full-screen sky comes first because later siblings draw over earlier ones; created
        // after the others, it would cover them.
        UiBuilder.AddImage(UiBuilder.Child(canvas, "Sky", Vector2.Zero, Vector2.One, Vector2.Zero), MenuArt.Sky);
        UiBuilder.AddImage(UiBuilder.Child(canvas, "Pool", Vector2.Zero, new Vector2(1f, 0.22f), Vector2.Zero), MenuArt.Pool);

        var burstObj = UiBuilder.Child(canvas, "Sunburst", new Vector2(0.86f, 0.3f), new Vector2(0.86f, 0.3f), new Vector2(300, 300));
        var burst = burstObj.AddComponent<Sunburst>();
        burst.Color = new Color(1f, 0.95f, 0.6f, 0.9f);
        burst.resolution = 32;
        burst.Material = new UIMaterial("sunburst") { MainTexture = MenuArt.SunburstGlow };
        Icon(burstObj, "Rays", MenuArt.SunRays, Vector2.Zero, 300);
        Icon(burstObj, "PrizeWheel", MenuArt.PrizeWheel, Vector2.Zero, 150);

        Grid(canvas, "Rides", ContentIds.RideIds, id => MenuArt.Ride(id, false), 0.78f, 11);
        Grid(canvas, "Characters", ContentIds.CharacterIds, id => MenuArt.Character(id, false), 0.5f, 8);
        var row = new[] { MenuArt.Powerup("PU_Shield"), MenuArt.Powerup("PU_CoinDoubler"), MenuArt.Powerup("PU_SuperHero"), MenuArt.Powerup("PU_SuperTurbo"),
            MenuArt.StarIcon, MenuArt.StarEmpty, MenuArt.Lock, MenuArt.Gold, MenuArt.Diamond, MenuArt.Experience };
        // Ten icons 90 apart run from x = -560 to x = 250, which leaves room for the spinner at
        // 380.
        for (int i = 0; i < row.Length; i++)
            Icon(canvas, "Icon" + i, row[i], new Vector2(-560 + i * 90, -250), 76);
        var spinner = Icon(canvas, "Spinner", MenuArt.SpinnerRing, new Vector2(380, -250), 76);
        spinner.GetComponent<Image>()!.Color = MenuArt.Navy;

        TopBarBuilder.Build(canvas);
    }

    private static void Grid(SceneObject canvas, string name, IReadOnlyList<string> ids, Func<string, Sprite> art, float y, int perRow)
    {
        for (int i = 0; i < ids.Count; i++)
        {
            // Index 9 at eight per row gives r = 1 and c = 1, so the cell sits at x = -560 + 100 +
            // 50 = -410, one step of 100 below the first row. Rows narrower than eleven are
            // shifted right by 50.
            int r = i / perRow, c = i % perRow;
            var cell = UiBuilder.Child(canvas, name + "_" + ids[i], new Vector2(0.5f, y), new Vector2(0.5f, y), new Vector2(92, 92));
            cell.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(-560 + c * 100 + (perRow < 11 ? 50 : 0), -r * 100);
            cell.AddComponent<Image>().Sprite = art(ids[i]);
        }
    }

    /// <summary>
    /// Returns the new object so that the caller can adjust it further, as Build does when it tints
    /// the spinner ring.
    /// </summary>
    private static SceneObject Icon(SceneObject parent, string name, Sprite sprite, Vector2 position, float size)
    {
        var obj = UiBuilder.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(size, size));
        obj.GetComponent<RectTransform>()!.AnchoredPosition = position;
        obj.AddComponent<Image>().Sprite = sprite;
        return obj;
    }
}
