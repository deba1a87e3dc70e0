using Engine.UI;
using Game.UIKit.QPGUI;

namespace Game.Screens.Menu;

/// <summary>
/// A popup view of the popup scene: its texts come from <see cref="popupData"/>, its buttons close the
/// controller's active popup with the matching answer.
/// </summary>
public class PopupViewController : QPViewController
{
    public PopupData popupData = new();
    public Text? titleText;
    public Text? messageText;
    public Text? yesText;
    public Text? noText;
    public Text? closeText;

    /// <summary>The popup controller of the loaded scenes, or null.</summary>
    public PopupController? PopupController => PopupController.Instance;

    /// <summary>Whether the view may be shown now; a request for a view that refuses runs only its close callback.</summary>
    public virtual bool IsAllowedToShow => true;

    protected override void OnCreated()
    {
        base.OnCreated();
        Fill(titleText, popupData.title);
        Fill(messageText, popupData.message);
        Fill(yesText, popupData.yesMessage);
        Fill(noText, popupData.noMessage);
        Fill(closeText, popupData.closeMessage);
    }

    /// <summary>Writes a data text; one the language table knows shows its translation and follows a language change.</summary>
    private static void Fill(Text? text, string value)
    {
        if (text == null || string.IsNullOrEmpty(value)) return;
        text.Value = value;
        Game.Core.Localization.LabelKeys.Attach(text, value);
    }

    public virtual void OnYes() => CloseActive(PopupActionType.Yes);

    public virtual void OnNo() => CloseActive(PopupActionType.No);

    public virtual void OnClose() => CloseActive(PopupActionType.Close);

    public virtual void OnExtraAction() => CloseActive(PopupActionType.ExtraAction1);

    /// <summary>The back key answers with the view's least committal button: close, else no, else yes, else close.</summary>
    public override void Back()
    {
        if (IsInTransition) return;
        if (closeText != null) OnClose();
        else if (noText != null) OnNo();
        else if (yesText != null) OnYes();
        else OnClose();
    }

    private void CloseActive(PopupActionType action)
    {
        var controller = PopupController;
        if (controller?.ActiveIdentifier is { Length: > 0 } identifier) controller.ClosePopup(identifier, true, action);
    }
}
