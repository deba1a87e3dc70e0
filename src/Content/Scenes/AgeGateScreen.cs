/*
 * Builds the age question's user interface in code as a detached object tree. BuildTemplate has
 * the world run Build, which nests a backdrop, a card, a header and three buttons under one
 * canvas. Along the way it stores the texts and buttons in the AgeGateHelper on the root, the
 * component through which they are reached afterwards. No click handlers are attached here.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Sdk;

namespace Content.Scenes;

/// <summary>
/// The SDK's built-in age-gate screen: a detached template the SDK instantiates when it asks for the
/// player's age: a question, a short description, a reject message (hidden until a range is refused) and
/// the three age-range buttons.
/// </summary>
public static class AgeGateScreen
{
    public const int SortingOrder = 20000;

    private static readonly Color Backdrop = new(0.02f, 0.18f, 0.36f, 0.94f);
    private static readonly Color Card = new(1f, 1f, 1f, 1f);
    private static readonly Color Header = new(0.05f, 0.62f, 0.86f, 1f);
    private static readonly Color Ink = new(0.06f, 0.2f, 0.38f, 1f);
    private static readonly Color Reject = new(1f, 0.9f, 0.3f, 1f);
    /// <summary>
    /// Matched by index with the age ranges in Build, so it needs an entry for each of the three
    /// buttons.
    /// </summary>
    private static readonly Color[] ButtonColors = { new(1f, 0.62f, 0.16f, 1f), new(0.98f, 0.4f, 0.5f, 1f), new(0.16f, 0.74f, 0.46f, 1f) };

    public static SceneObject BuildTemplate() => World.Current.BuildDetached(Build);

    private static SceneObject Build()
    {
        var root = UiBuilder.ScreenCanvas("AgeGate", SortingOrder);
        root.AddComponent<GraphicRaycaster>();
        var helper = root.AddComponent<AgeGateHelper>();

        var backdrop = UiBuilder.Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(backdrop, Backdrop);

        // Both anchors are the centre point, so the card keeps its 720 × 460 size whatever the
        // screen's shape.
        var card = UiBuilder.Child(backdrop, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(720, 460));
        UiBuilder.AddImage(card, Card, roundedPanel: true);
        // Anchored along the card's top edge, so its width follows the card. The pivot set below
        // hangs its 120 of height down inside the card.
        var header = UiBuilder.Child(card, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 120));
        ((RectTransform)header.Transform).Pivot = new Vector2(0.5f, 1f);
        UiBuilder.AddImage(header, Header, roundedPanel: true);

        // Stretched over the header and 40 narrower, which leaves a margin of 20 on each side.
        var question = UiBuilder.Child(header, "Question", Vector2.Zero, Vector2.One, new Vector2(-40, 0));
        helper.ageGateQuestion = UiBuilder.AddText(question, "How old are you?", 44, Color.White);
        var reject = UiBuilder.Child(header, "RejectMessage", Vector2.Zero, Vector2.One, new Vector2(-40, 0));
        helper.ageGateRejectMessage = UiBuilder.AddText(reject, "", 32, Reject);
        // The reject message fills the same rectangle as the question, so it starts inactive to
        // keep the two from overlapping.
        reject.SetActive(false);

        // The top anchor, 0.7 of 460 = 322, stays below the header's lower edge at 340.
        var description = UiBuilder.Child(card, "Description", new Vector2(0.08f, 0.36f), new Vector2(0.92f, 0.7f), Vector2.Zero);
        helper.ageGateDescription = UiBuilder.AddText(description, "", 24, Ink);

        // Youngest first: this order decides which button becomes the helper's first, second and
        // third choice.
        string[] ranges = { AgeGateHelper.Range0To12, AgeGateHelper.Range13To15, AgeGateHelper.Range16Plus };
        var buttons = new Button[3];
        for (int i = 0; i < 3; i++)
        {
            // Gives 0.2, 0.5 and 0.8 of the card's width, or 144, 360 and 576. With buttons 180
            // wide, that leaves gaps of 36.
            float x = 0.2f + 0.3f * i;
            var obj = UiBuilder.Child(card, "Choice" + ranges[i], new Vector2(x, 0.17f), new Vector2(x, 0.17f), new Vector2(180, 84));
            var image = UiBuilder.AddImage(obj, ButtonColors[i], roundedPanel: true);
            buttons[i] = obj.AddComponent<Button>();
            buttons[i].targetGraphic = image;
            var label = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, Vector2.Zero);
            UiBuilder.AddText(label, ranges[i], 36, Color.White);
        }
        (helper.ageGateFirstChoiceButton, helper.ageGateSecondChoiceButton, helper.ageGateThirdChoiceButton) = (buttons[0], buttons[1], buttons[2]);
        return root;
    }
}
