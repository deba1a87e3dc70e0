/*
 * Supplies the menus' cross-promotion in two halves. Register hands BuildReferencer to the
 * resource system, which makes the shared icon list from it under the referencer's own path;
 * AddToMainMenu is called separately while the menu is put together. The button it makes carries a
 * view, which owns the picture, title and press handler, and a chooser, which owns the table of
 * who promotes whom and points at that view.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Identifiers;
using Game.Services.CrossPromo;

namespace Content.Scenes.Services;

/// <summary>The menus' cross-promotion: the shared icon referencer and the main menu's button with its more-games ribbon.</summary>
public static class CrossPromoContent
{
    public static void Register() => Resources.RegisterTemplate(CrossPromoAdvertisementIconReferencer.ResourcePath, BuildReferencer);

    private static SceneObject BuildReferencer()
    {
        var obj = new SceneObject("CrossPromoIconReferencer");
        var referencer = obj.AddComponent<CrossPromoAdvertisementIconReferencer>();
        // The titles AddToMainMenu can pick (Ostra, Original, Quorvane and Tessival) are all in
        // this list; a new pairing there needs its title here too.
        foreach (var type in new[] { CrossGameType.Ostra, CrossGameType.Original, CrossGameType.BrenvoltZorra, CrossGameType.Quorvane, CrossGameType.Tessival })
            referencer.icons.Add(new CrossPromoAdvertisementIconReferencer.Entry { type = type, icon = PromoArt.CrossIcon(type) });
        return obj;
    }

    /// <summary>The button at the main menu's right, over the showroom, promoting the edition's chosen title.</summary>
    public static void AddToMainMenu(SceneObject mainMenuPanel)
    {
        var holder = UiBuilder.Child(mainMenuPanel, "CrossPromoButton", new Vector2(0.92f, 0.6f), new Vector2(0.92f, 0.6f), new Vector2(150, 176));
        var group = holder.AddComponent<CanvasGroup>();
        UiBuilder.AddImage(holder, new Color(0.04f, 0.2f, 0.45f, 0.85f), roundedPanel: true);
        var view = holder.AddComponent<CrossPromoAdvertisementView>();
        view.canvasGroup = group;
        var button = holder.AddComponent<Button>();
        button.onClick.AddListener(view.OnPress_OpenPromoLink);
        var icon = UiBuilder.Child(holder, "GameImage", new Vector2(0.5f, 0.62f), new Vector2(0.5f, 0.62f), new Vector2(104, 104));
        view.gameImage = icon.AddComponent<Image>();
        // The picture takes no raycasts, so a pointer over it hits the holder's own panel, where
        // the button sits.
        view.gameImage.RaycastTarget = false;
        var title = UiBuilder.Child(holder, "GameTitle", new Vector2(0f, 0f), new Vector2(1f, 0.3f), Vector2.Zero);
        view.gameTitleText = UiBuilder.AddText(title, "", 18, Color.White);

        var ribbon = UiBuilder.Child(holder, "MoreGames", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(150, 30));
        UiBuilder.AddImage(ribbon, MenuGuiScene.Orange, roundedPanel: true).RaycastTarget = false;
        UiBuilder.AddLabel(UiBuilder.Child(ribbon, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), "MORE GAMES", 18, Color.White);
        ribbon.AddComponent<MoreGamesPromoController_Any>();

        var chooser = holder.AddComponent<CrossPromoAdvertisementStatic>();
        chooser.advertisementView = view;
        // In each entry gameType is the running edition and the other two are the title promoted
        // per platform. Original and Ostra point at each other, so neither promotes itself, while
        // BrenvoltZorra offers Quorvane on Android and Tessival on iOS.
        chooser.gamePromotions.Add(new CrossPromoAdvertisementStatic.CrossPromoAdStatic { gameType = GameType.Original, android = CrossGameType.Ostra, ios = CrossGameType.Ostra });
        chooser.gamePromotions.Add(new CrossPromoAdvertisementStatic.CrossPromoAdStatic { gameType = GameType.Ostra, android = CrossGameType.Original, ios = CrossGameType.Original });
        chooser.gamePromotions.Add(new CrossPromoAdvertisementStatic.CrossPromoAdStatic { gameType = GameType.BrenvoltZorra, android = CrossGameType.Quorvane, ios = CrossGameType.Tessival });
    }
}
