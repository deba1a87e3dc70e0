using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy;

/// <summary>The base of a legacy table's cells: its row, pool identifier, selected flag and selection button.</summary>
public class QPTableViewCell : UIBehaviour, ISelectHandler, IDeselectHandler
{
    public bool OnSelectEnabled = true;
    public string cellIdentifier = "";
    public bool isSelected;
    public RectTransform? cellRectTransform;
    public Button? button;
    public QPTableView? parentTableView;

    [NotCopied] private Action? onButtonClick;

    public int CellIndex { get; set; }

    /// <summary>The pool key: <see cref="cellIdentifier"/>, or the cell's class name when it is empty.</summary>
    public string CellIdentifier => string.IsNullOrEmpty(cellIdentifier) ? GetType().Name : cellIdentifier;

    public bool Selected
    {
        get => isSelected;
        set => isSelected = value;
    }

    public RectTransform CellRectTransform => cellRectTransform ??= RectTransform;

    public Button? SelectionButton => button ??= GetComponent<Button>();

    public QPTableView? ParentTableView => parentTableView ??= GetComponentInParent<QPTableView>(includeInactive: true);

    protected override void OnStarted()
    {
        if (SelectionButton is { } b) b.onClick.AddListener(onButtonClick ??= SelectCell);
    }

    /// <summary>Selects this cell's row in its table.</summary>
    public void SelectCell()
    {
        var table = ParentTableView;
        if (table == null) return;
        CellIndex = table.GetIndexForCell(this);
        table.SelectCell(CellIndex);
    }

    public void DeselectCell() => ParentTableView?.DeselectCell(ParentTableView.GetIndexForCell(this));

    /// <summary>Becoming the UI selection tells the table (which keeps the row in view).</summary>
    public virtual void OnSelect(BaseEventData eventData)
    {
        if (!OnSelectEnabled || eventData.SelectedObject != Object) return;
        ParentTableView?.OnCellSelected(this);
    }

    public virtual void OnDeselect(BaseEventData eventData) { }

    public virtual void OnCellSelect() { }
    public virtual void OnCellDeselect() { }
}
