using System.Numerics;
using Engine.Core;
using Engine.UI;
using static Game.Core.UI.UiBuilder;
using Color = Engine.Core.Color;

namespace Game.Sdk.Desktop;

/// <summary>
/// The stand-in store's confirmation: a small panel over everything naming the product and its price, with
/// Buy and Cancel, and (when the console's "sdk decline-card on" asks for it, to test a failed payment) a
/// "Decline card" button that fails the payment and then tells the player so on the panel until its OK. A forced answer closes it on its first frame. It answers once; a panel torn down from
/// outside (a scene switch, a quit) answers cancel.
/// </summary>
public sealed class StorePurchasePanel : Component
{
    public const int SortingOrder = 30001;

    private Action<StorePurchaseAnswer>? done;
    private StorePurchaseAnswer forced;

    public StoreProduct? Product { get; private set; }
    public Button? BuyButton { get; private set; }
    public Button? CancelButton { get; private set; }
    public Button? DeclineButton { get; private set; }

    /// <summary>The OK of the notice that the card was declined; null until then.</summary>
    public Button? DeclinedOkButton { get; private set; }

    /// <summary>Whether the panel tells the player that the card was declined.</summary>
    public bool IsShowingDeclined => DeclinedOkButton != null;

    private SceneObject? card;

    public static StorePurchasePanel Open(StoreProduct product, StorePurchaseAnswer forced, Action<StorePurchaseAnswer> answered, bool declineButton = false)
    {
        var root = DeviceAdPanel.OverlayRoot("StorePurchasePanel", SortingOrder);
        var panel = root.AddComponent<StorePurchasePanel>();
        panel.Product = product;
        panel.forced = forced;
        panel.done = answered;
        panel.Build(root, declineButton);
        SdkScreens.EnsureEventSystem(root);
        return panel;
    }

    private void Build(SceneObject root, bool declineButton)
    {
        var rounded = DeviceSprites.Of(root.World).Rounded;
        var backdrop = Child(root, "Backdrop", Vector2.Zero, Vector2.One, Vector2.Zero);
        AddImage(backdrop, new Color(0f, 0f, 0f, 0.55f));
        var card = this.card = Child(backdrop, "Card", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(620, 300));
        AddImage(card, new Color(0.96f, 0.97f, 1f, 1f), rounded, sliced: true);
        var header = Child(card, "Header", new Vector2(0f, 0.8f), new Vector2(1f, 1f), Vector2.Zero);
        AddImage(header, new Color(0.16f, 0.2f, 0.3f, 1f), rounded, sliced: true);
        AddText(Child(header, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), DeviceLanguage.Text("Confirm purchase", "Kauf bestätigen"), 26, Color.White);
        AddText(Child(card, "Product", new Vector2(0.05f, 0.56f), new Vector2(0.95f, 0.76f), Vector2.Zero), Product!.Title, 28, new Color(0.1f, 0.12f, 0.2f, 1f));
        AddText(Child(card, "Price", new Vector2(0.05f, 0.38f), new Vector2(0.95f, 0.56f), Vector2.Zero), Product.Price, 34, new Color(0.1f, 0.45f, 0.2f, 1f));
        float side = declineButton ? 0.3f : 0.2f;
        BuyButton = Button(card, rounded, "Buy", DeviceLanguage.Text("Buy", "Kaufen"), new Vector2(0.5f + side, 0.15f), new Color(0.2f, 0.65f, 0.3f, 1f), () => Finish(StorePurchaseAnswer.Success));
        CancelButton = Button(card, rounded, "Cancel", DeviceLanguage.Text("Cancel", "Abbrechen"), new Vector2(0.5f - side, 0.15f), new Color(0.5f, 0.55f, 0.62f, 1f), () => Finish(StorePurchaseAnswer.Cancel));
        if (declineButton)
            DeclineButton = Button(card, rounded, "Decline", DeviceLanguage.Text("Decline card", "Karte ablehnen"), new Vector2(0.5f, 0.15f), new Color(0.8f, 0.3f, 0.3f, 1f), Decline);
    }

    /// <summary>The card was declined: the purchase fails at once and the panel says so until its OK is pressed.</summary>
    public void Decline()
    {
        var callback = done;
        if (callback == null || card == null) return;
        done = null;
        callback(StorePurchaseAnswer.Failure);
        if (!IsAlive) return;
        var rounded = DeviceSprites.Of(Object.World).Rounded;
        for (int i = card.Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = card.Transform.GetChild(i).Object;
            if (child.Name != "Header") child.SetActive(false);
        }
        var ink = new Color(0.1f, 0.12f, 0.2f, 1f);
        AddText(Child(card, "Declined", new Vector2(0.05f, 0.56f), new Vector2(0.95f, 0.76f), Vector2.Zero), DeviceLanguage.Text("Payment declined", "Zahlung abgelehnt"), 32, new Color(0.75f, 0.2f, 0.2f, 1f));
        AddText(Child(card, "DeclinedDetail", new Vector2(0.05f, 0.36f), new Vector2(0.95f, 0.56f), Vector2.Zero), DeviceLanguage.Text("Your card was declined. You have not been charged.", "Deine Karte wurde abgelehnt. Dir wurde nichts berechnet."), 22, ink);
        DeclinedOkButton = Button(card, rounded, "DeclinedOk", "OK", new Vector2(0.5f, 0.15f), new Color(0.2f, 0.45f, 0.8f, 1f), () => SceneObject.Destroy(Object));
    }

    private static Button Button(SceneObject card, Sprite rounded, string name, string label, Vector2 at, Color colour, Action onClick)
    {
        var obj = Child(card, name, at, at, new Vector2(170, 56));
        var image = AddImage(obj, colour, rounded, sliced: true);
        var button = obj.AddComponent<Button>();
        button.targetGraphic = image;
        button.onClick.AddListener(onClick);
        AddText(Child(obj, "Text", Vector2.Zero, Vector2.One, Vector2.Zero), label, 22, Color.White);
        return button;
    }

    protected override void OnFrame()
    {
        if (forced != StorePurchaseAnswer.Ask) Finish(forced);
    }

    /// <summary>Answers and closes (only the first answer counts).</summary>
    public void Finish(StorePurchaseAnswer answer)
    {
        var callback = done;
        if (callback == null) return;
        done = null;
        SceneObject.Destroy(Object);
        callback(answer);
    }

    protected override void OnDestroyed() => Finish(StorePurchaseAnswer.Cancel);
}
