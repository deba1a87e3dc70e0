/*
 * Assembles the card shown after a play test as a tree of scene objects and returns the
 * TestCompleteViewController that runs it. The controller is created before the widgets because
 * the buttons bind straight to its methods, and the experience label and the sharing spinner are
 * stored in its fields. No scene object is kept here, so each call to Build makes a separate
 * screen, and whoever calls it has to activate the result.
 */
using System.Numerics;
using Content.Art;
using Content.Scenes.Menu;
using Engine.Core;
using Engine.UI;
using Game.Editor.LevelCreator;
using Game.UIKit.QPGUI;

namespace Content.Scenes;

/// <summary>
/// The screen a finished play test shows over the race: a card with the share button (and the experience
/// sharing earns), ride again, edit and menu.
/// </summary>
public static class TestCompleteScreen
{
    private static readonly Color Sheet = new(0.04f, 0.2f, 0.45f, 0.96f);

    /// <summary>Builds the screen (inactive) under the race GUI's canvas.</summary>
    public static TestCompleteViewController Build(SceneObject canvas)
    {
        var obj = MenuGuiScene.Inactive("TestCompleteViewController", canvas);
        MenuGuiScene.Stretch(obj);
        obj.AddComponent<CanvasGroup>();
        var screen = obj.AddComponent<TestCompleteViewController>();
        screen.backButtonEnabled = true;

        var shade = UiBuilder.Child(obj, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(shade, new Color(0.02f, 0.1f, 0.25f, 0.5f));
        // Both anchors sit on one point here, so the last vector is the card's real size. The
        // backdrop's anchors span the parent instead, and there a zero vector means no margin.
        var card = UiBuilder.Child(obj, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(760, 520));
        UiBuilder.AddImage(card, Sheet, roundedPanel: true);
        var badge = UiBuilder.Child(card, "Badge", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(120, 120));
        ((RectTransform)badge.Transform).AnchoredPosition = new Vector2(0, -10);
        badge.AddComponent<Image>().Sprite = MenuArt.CheckBadge;
        var title = UiBuilder.Child(card, "Title", new Vector2(0f, 0.68f), new Vector2(1f, 0.82f), Vector2.Zero);
        MenuGuiScene.Shadowed(title, "TEST COMPLETE!", 50, MenuArt.Sun);
        var pitch = UiBuilder.Child(card, "Pitch", new Vector2(0.06f, 0.55f), new Vector2(0.94f, 0.68f), Vector2.Zero);
        UiBuilder.AddText(pitch, "Your slide works. Share it, and everyone can race it!", 24, Color.White).RaycastTarget = false;

        var share = MenuGuiScene.Button(card, "ButtonShare", "SHARE", new Vector2(0.5f, 0.4f), new Vector2(360, 96), MenuGuiScene.Green, 42, screen.OnShareButtonClick, LevelCreatorArt.Shared);
        // Parented to the share button and anchored to its top right corner, so the tag moves and
        // hides together with the button.
        var xp = UiBuilder.Child(share.Object, "XP", new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(120, 52));
        ((RectTransform)xp.Transform).AnchoredPosition = new Vector2(-10, 6);
        UiBuilder.AddImage(xp, MenuGuiScene.Purple, roundedPanel: true).RaycastTarget = false;
        var xpIcon = UiBuilder.Child(xp, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(40, 40));
        ((RectTransform)xpIcon.Transform).AnchoredPosition = new Vector2(26, 0);
        xpIcon.AddComponent<Image>().Sprite = MenuArt.Experience;
        var xpText = UiBuilder.Child(xp, "Value", new Vector2(0.38f, 0f), Vector2.One, Vector2.Zero);
        // Handed to the controller so that the amount can be set after the build; until then the
        // label reads 0.
        screen.xpValueTextGraphic = UiBuilder.AddText(xpText, "0", 26, Color.White);
        screen.xpValueTextGraphic.RaycastTarget = false;

        // The lower row is anchored at 0.2, 0.5 and 0.8 of the card's 760 units, which puts the
        // centres at 152, 380 and 608. They are 228 apart and each button is 210 wide, leaving
        // gaps of 18: a wider button or a narrower card soon makes them touch.
        MenuGuiScene.Button(card, "ButtonRetry", "RIDE AGAIN", new Vector2(0.2f, 0.13f), new Vector2(210, 72), MenuGuiScene.Orange, 24, screen.OnRetryButtonClick, null);
        MenuGuiScene.Button(card, "ButtonEdit", "EDIT", new Vector2(0.5f, 0.13f), new Vector2(210, 72), MenuGuiScene.Blue, 26, screen.OnEditButtonClick, LevelCreatorArt.Draft);
        MenuGuiScene.Button(card, "ButtonMenu", "MENU", new Vector2(0.8f, 0.13f), new Vector2(210, 72), new Color(0.45f, 0.55f, 0.7f, 1f), 26, screen.OnMenuButtonClick, null);

        // Shares the share button's anchor, so it turns over that button. It starts switched off,
        // and the controller holds the reference needed to show it.
        var spinner = PopupScene.Spinner(card, new Vector2(0.5f, 0.4f));
        spinner.SetActive(false);
        screen.sharingSpinner = spinner;
        return screen;
    }
}
