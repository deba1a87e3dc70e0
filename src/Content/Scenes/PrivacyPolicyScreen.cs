/*
 * Builds the consent screen as a detached object tree and hands its parts to the
 * PrivacyPolicyHelper on the root. Build creates that component first, because BuildMain,
 * BuildSettings and BuildInfo each take it, fill in its fields and return a card. Of the three
 * cards only the main one is left active. No click or toggle listener is attached here and most
 * texts are created empty, so wording and behaviour have to come through the helper's fields.
 * CardOf, Words, Press and Switch are the shared shapes.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Sdk;
using Game.Sdk.Caches;
using Game.Services.Privacy;

namespace Content.Scenes;

/// <summary>
/// The built-in consent screen in its landscape form: a main panel (description and Settings, Reject all,
/// Accept), a settings panel (the two consent toggles, texts, partner rows, links, Save and Reject all) and
/// an info panel (description and OK). The layouts for an ungranted tracking permission are kept hidden.
/// </summary>
public static class PrivacyPolicyScreen
{
    /// <summary>
    /// Shared by the canvas and the back key overlay, which have to stay on the same level. It is
    /// well above the popup canvas's order of 500.
    /// </summary>
    public const int SortingOrder = 20000;

    private static readonly Color Backdrop = new(0.02f, 0.14f, 0.3f, 0.96f);
    private static readonly Color Card = new(1f, 1f, 1f, 1f);
    private static readonly Color Header = new(0.05f, 0.62f, 0.86f, 1f);
    private static readonly Color Ink = new(0.06f, 0.2f, 0.38f, 1f);
    private static readonly Color Soft = new(0.36f, 0.46f, 0.58f, 1f);
    private static readonly Color Row = new(0.9f, 0.95f, 1f, 1f);
    /// <summary>
    /// Colours the accepting buttons and also the mark of a switched-on toggle.
    /// </summary>
    private static readonly Color Accept = new(0.16f, 0.74f, 0.46f, 1f);
    /// <summary>
    /// Colours the rejecting buttons and also the message about a link that did not open.
    /// </summary>
    private static readonly Color Reject = new(0.98f, 0.4f, 0.5f, 1f);
    private static readonly Color Neutral = new(1f, 0.62f, 0.16f, 1f);
    private static readonly Color Link = new(0.3f, 0.42f, 0.9f, 1f);
    private static readonly Color ToggleOff = new(0.78f, 0.84f, 0.9f, 1f);

    /// <summary>
    /// Runs Build through the current world's BuildDetached, so a current world must exist. No
    /// result is stored here; a caller that wants to reuse the template has to keep it.
    /// </summary>
    public static SceneObject BuildTemplate() => World.Current.BuildDetached(Build);

    private static SceneObject Build()
    {
        var root = UiBuilder.ScreenCanvas(PrivacyPolicyHelper.ObjectName, SortingOrder);
        root.AddComponent<GraphicRaycaster>();
        // Must come before the cards, since the builders below write their texts, buttons and
        // panels into this component.
        var screen = root.AddComponent<PrivacyPolicyHelper>();
        Game.UIKit.QPGUI.BackKeyOverlay.Add(root, SortingOrder);

        var panel = UiBuilder.Child(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero);
        UiBuilder.AddImage(panel, Backdrop);
        screen.panel = panel;

        screen.MainScreen = BuildMain(screen, panel);
        screen.SettingsScreen = BuildSettings(screen, panel);
        screen.InfoScreen = BuildInfo(screen, panel);
        // Hidden only after they are built, so the helper already holds all three cards and can
        // switch between them by activating one and deactivating another.
        screen.SettingsScreen.SetActive(false);
        screen.InfoScreen.SetActive(false);
        return root;
    }

    /// <summary>
    /// Makes the white card with its header bar and title that all three screens share. The child
    /// names "Header" and "Title" are part of the contract: BuildSettings finds its title through
    /// them.
    /// </summary>
    private static SceneObject CardOf(SceneObject panel, string name, Vector2 size, string title)
    {
        var card = UiBuilder.Child(panel, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), size);
        UiBuilder.AddImage(card, Card, roundedPanel: true);
        var header = UiBuilder.Child(card, "Header", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 84));
        ((RectTransform)header.Transform).Pivot = new Vector2(0.5f, 1f);
        UiBuilder.AddImage(header, Header, roundedPanel: true);
        var label = UiBuilder.Child(header, "Title", Vector2.Zero, Vector2.One, new Vector2(-40, 0));
        UiBuilder.AddText(label, title, 36, Color.White);
        return card;
    }

    /// <summary>
    /// The text fills the area between the two anchors, given as fractions of the parent, with
    /// nothing added. Its size therefore follows the parent, and neighbouring texts stay apart as
    /// long as their fractions do not overlap.
    /// </summary>
    private static Text Words(SceneObject parent, string name, Vector2 min, Vector2 max, int size, Color color, string value = "")
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        var text = UiBuilder.AddText(obj, value, size, color);
        return text;
    }

    /// <summary>
    /// Returns a button with an empty label and no listener. The label sits in a child named
    /// "Label", inset by 8 at each side.
    /// </summary>
    private static Button Press(SceneObject parent, string name, Vector2 at, Vector2 size, Color color, int fontSize = 26)
    {
        var obj = UiBuilder.Child(parent, name, at, at, size);
        var image = UiBuilder.AddImage(obj, color, roundedPanel: true);
        var button = obj.AddComponent<Button>();
        // Names the coloured background as the graphic that shows the button's hover and press
        // states.
        button.targetGraphic = image;
        var label = UiBuilder.Child(obj, "Label", Vector2.Zero, Vector2.One, new Vector2(-16, 0));
        UiBuilder.AddText(label, "", fontSize, Color.White);
        return button;
    }

    /// <summary>
    /// The background image and the toggle share one object, so the whole row can be pressed and
    /// not only the small box at its right end.
    /// </summary>
    private static Toggle Switch(SceneObject parent, string name, Vector2 min, Vector2 max)
    {
        var obj = UiBuilder.Child(parent, name, min, max, Vector2.Zero);
        UiBuilder.AddImage(obj, Row, roundedPanel: true);
        var toggle = obj.AddComponent<Toggle>();
        var box = UiBuilder.Child(obj, "Box", new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(72, 40));
        ((RectTransform)box.Transform).AnchoredPosition = new Vector2(-56, 0);
        toggle.targetGraphic = UiBuilder.AddImage(box, ToggleOff, roundedPanel: true);
        // Eight smaller than the box in both directions, so 64 by 32 inside 72 by 40. When the
        // toggle is on, a rim of the off colour 4 wide stays visible around the mark.
        var mark = UiBuilder.Child(box, "Checkmark", Vector2.Zero, Vector2.One, new Vector2(-8, -8));
        toggle.graphic = UiBuilder.AddImage(mark, Accept, roundedPanel: true);
        var label = UiBuilder.Child(obj, "Label", new Vector2(0.03f, 0f), new Vector2(0.8f, 1f), Vector2.Zero);
        var text = UiBuilder.AddText(label, "", 26, Ink);
        text.Alignment = TextAnchor.MiddleLeft;
        return toggle;
    }

    /// <summary>
    /// Two alternative text panels occupy the same area of the card, so only one of them may be
    /// active at a time. The buttons belong to the card itself and stay usable with either.
    /// </summary>
    private static SceneObject BuildMain(PrivacyPolicyHelper screen, SceneObject panel)
    {
        var card = CardOf(panel, "MainScreen", new Vector2(900, 520), "Your privacy");
        var granted = UiBuilder.Child(card, "ATTAcceptMainPanel", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.8f), Vector2.Zero);
        screen.ATTAcceptMainPanel = granted;
        screen.MainDescription = Words(granted, "MainDescription", Vector2.Zero, Vector2.One, 26, Ink);

        var ungranted = UiBuilder.Child(card, "ATTRejectMainPanel", new Vector2(0.06f, 0.3f), new Vector2(0.94f, 0.8f), Vector2.Zero);
        screen.ATTRejectMainPanel = ungranted;
        // The order matters twice: it sets the rows from top to bottom, and the assignments after
        // the loop pick the fields by index. Insert or move a name only together with those
        // assignments.
        string[] names = { "MainTopText", "MainProvideGame", "MainUnderstandHow", "MainPersonalizedContent", "MainAcceptConcent", "MainNote", "MainPrivacyPolicy" };
        var fields = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            // Splits the height into equal rows, counted from the top. For i = 2 of 7, the row
            // runs from about 0.714 down to 0.571. Without the cast the division would be between
            // integers and give 0 for each row, which would stack them all at the top.
            float top = 1f - i / (float)names.Length;
            fields[i] = Words(ungranted, names[i], new Vector2(0f, top - 1f / names.Length), new Vector2(1f, top), 18, Ink);
        }
        (screen.MainTopText, screen.MainProvideGame, screen.MainUnderstandHow, screen.MainPersonalizedContent) = (fields[0], fields[1], fields[2], fields[3]);
        (screen.MainAcceptConcent, screen.MainNote, screen.MainPrivacyPolicy) = (fields[4], fields[5], fields[6]);
        ungranted.SetActive(false);

        // The three buttons are centred at 180, 450 and 720 on a card 900 wide. At 230 each, that
        // leaves 40 between them.
        screen.MainSettingsButton = Press(card, "MainSettingsButton", new Vector2(0.2f, 0.14f), new Vector2(230, 76), Neutral);
        screen.MainRejectButton = Press(card, "MainRejectButton", new Vector2(0.5f, 0.14f), new Vector2(230, 76), Reject);
        screen.MainAcceptButton = Press(card, "MainAcceptButton", new Vector2(0.8f, 0.14f), new Vector2(230, 76), Accept);
        return card;
    }

    private static SceneObject BuildSettings(PrivacyPolicyHelper screen, SceneObject panel)
    {
        var card = CardOf(panel, "SettingsScreen", new Vector2(1160, 660), "");
        // The title is created empty by CardOf, which returns only the card, so the text is looked
        // up by name. Renaming either child in CardOf would make this chain fail on a null.
        screen.SettingsTitle = card.Transform.Find("Header")!.Find("Title")!.Object.GetComponent<Text>();

        var granted = UiBuilder.Child(card, "ATTAcceptSettingsPanel", new Vector2(0.04f, 0.2f), new Vector2(0.96f, 0.86f), Vector2.Zero);
        screen.ATTAcceptSettingsPanel = granted;
        // The two switches share the top band, with a gap of 2 percent between them. The texts
        // below take adjoining bands down to 0.32, and the partner list starts at 0.3, so making
        // one part taller means moving the parts below it.
        screen.SettingsContentToggle = Switch(granted, "SettingsContentToggle", new Vector2(0f, 0.86f), new Vector2(0.49f, 1f));
        screen.SettingsAdsToggle = Switch(granted, "SettingsAdsToggle", new Vector2(0.51f, 0.86f), new Vector2(1f, 1f));
        screen.SettingsDescription = Words(granted, "SettingsDescription", new Vector2(0f, 0.64f), new Vector2(1f, 0.84f), 20, Ink);
        screen.SettingsUnderstandText = Words(granted, "SettingsUnderstandText", new Vector2(0f, 0.52f), new Vector2(1f, 0.64f), 18, Soft);
        screen.SettingsSocialMediaText = Words(granted, "SettingsSocialMediaText", new Vector2(0f, 0.42f), new Vector2(1f, 0.52f), 18, Soft);
        screen.SettingsRememberText = Words(granted, "SettingsRememberText", new Vector2(0f, 0.32f), new Vector2(1f, 0.42f), 18, Soft);

        var list = UiBuilder.Child(granted, "PartnerList", new Vector2(0f, 0f), new Vector2(0.72f, 0.3f), Vector2.Zero);
        UiBuilder.AddImage(list, Row, roundedPanel: true);
        var content = UiBuilder.Child(list, "Content", Vector2.Zero, Vector2.One, new Vector2(-16, -12));
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.spacing = 2;
        // The layout group leaves the rows' own height of 30 alone and, with expansion off as
        // well, stacks them 2 apart instead of spreading them over the list.
        layout.childControlHeight = false;
        layout.childForceExpandHeight = false;
        screen.partnerContent = content;
        // The template row belongs to the granted panel and not to the list's content, so it never
        // counts as one of the listed partners.
        screen.partnerContainerTemplate = BuildPartnerRow(granted);
        screen.SettingsLearnMoreButton = Press(granted, "SettingsLearnMoreButton", new Vector2(0.87f, 0.15f), new Vector2(240, 60), Link, 22);

        var ungranted = UiBuilder.Child(card, "ATTRejectSettingsPanel", new Vector2(0.04f, 0.2f), new Vector2(0.96f, 0.86f), Vector2.Zero);
        screen.ATTRejectSettingsPanel = ungranted;
        // As in BuildMain, the order here has to match the indexed assignments below. With eight
        // names each row takes an eighth of the height; the fourth runs from 0.625 down to 0.5.
        string[] names = { "SettingsCoreFunctionalitiesTitle", "SettingsCoreFunctionalities", "SettingsAnalyticsTitle", "SettingsAnalytics",
            "SettingsPersonalisedContentTitle", "SettingsPersonalisedContent", "SettingsNoteConsent", "SettingsPersonalData" };
        var fields = new Text[names.Length];
        for (int i = 0; i < names.Length; i++)
        {
            float top = 1f - i / (float)names.Length;
            fields[i] = Words(ungranted, names[i], new Vector2(0f, top - 1f / names.Length), new Vector2(1f, top), 18, Ink);
        }
        (screen.SettingsCoreFunctionalitiesTitle, screen.SettingsCoreFunctionalities, screen.SettingsAnalyticsTitle, screen.SettingsAnalytics) = (fields[0], fields[1], fields[2], fields[3]);
        (screen.SettingsPersonalisedContentTitle, screen.SettingsPersonalisedContent, screen.SettingsNoteConsent, screen.SettingsPersonalData) = (fields[4], fields[5], fields[6], fields[7]);
        ungranted.SetActive(false);

        // Uses the thin band between the panels, which end at 0.2, and the buttons. Those are 70
        // high and centred at 0.1 of 660, so they reach up to about 0.153, just under this text.
        screen.linkNotOpenedText = Words(card, "LinkNotOpenedText", new Vector2(0.04f, 0.155f), new Vector2(0.96f, 0.2f), 18, Reject);
        // Hides the text's own object and not the card, so the helper can show this message by
        // itself.
        screen.linkNotOpenedText.Object.SetActive(false);
        screen.SettingsPrivacyPolicyButton = Press(card, "SettingsPrivacyPolicyButton", new Vector2(0.2f, 0.1f), new Vector2(260, 70), Link, 22);
        screen.SettingsRejectButton = Press(card, "SettingsRejectButton", new Vector2(0.55f, 0.1f), new Vector2(240, 70), Reject);
        screen.SettingsContinueButton = Press(card, "SettingsContinueButton", new Vector2(0.82f, 0.1f), new Vector2(240, 70), Accept);
        return card;
    }

    /// <summary>One partner row: name and address. Kept hidden as the rows' template.</summary>
    private static SceneObject BuildPartnerRow(SceneObject parent)
    {
        // As wide as its parent and 30 high, with the name in the left 35 percent and the address
        // in the rest.
        var row = UiBuilder.Child(parent, "PartnerContainer", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0, 30));
        var view = row.AddComponent<PartnerContainerView>();
        view.titleLabel = Words(row, "Title", new Vector2(0f, 0f), new Vector2(0.35f, 1f), 18, Ink);
        view.titleLabel.Alignment = TextAnchor.MiddleLeft;
        view.urlLabel = Words(row, "Url", new Vector2(0.35f, 0f), new Vector2(1f, 1f), 16, Link);
        view.urlLabel.Alignment = TextAnchor.MiddleLeft;
        row.SetActive(false);
        return row;
    }

    /// <summary>
    /// Unlike the settings card, this one has its title fixed here; only the description and the
    /// button label are left for the helper.
    /// </summary>
    private static SceneObject BuildInfo(PrivacyPolicyHelper screen, SceneObject panel)
    {
        var card = CardOf(panel, "InfoScreen", new Vector2(760, 400), "Settings saved");
        screen.InfoDescription = Words(card, "InfoDescription", new Vector2(0.08f, 0.36f), new Vector2(0.92f, 0.76f), 26, Ink);
        screen.InfoOkButton = Press(card, "InfoOkButton", new Vector2(0.5f, 0.17f), new Vector2(220, 76), Accept);
        return card;
    }
}
