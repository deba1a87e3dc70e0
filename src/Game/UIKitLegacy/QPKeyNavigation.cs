using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>Key navigation of the legacy kit: an object that can start selected and takes the selection when clicked or submitted.</summary>
public class QPKeyNavigation : Component, IPointerClickHandler, ISubmitHandler
{
    public bool startsSelected;
    /// <summary>Clicking makes this object the selection only while this object is set and active.</summary>
    public SceneObject? onClick;

    public virtual void OnPointerClick(PointerEventData eventData) => OnClick(eventData);

    public virtual void OnSubmit(BaseEventData eventData) => OnClick(eventData);

    protected override void OnEnabled()
    {
        if (startsSelected) SelectionUtil.SetSelected(Object);
    }

    public virtual void OnClick(BaseEventData eventData)
    {
        if (Object.ActiveInHierarchy && onClick != null && onClick.ActiveInHierarchy) SelectionUtil.SetSelected(Object);
    }
}

/// <summary>Key navigation into a table: selecting the table moves the UI selection onto its selected (or first) row.</summary>
public class QPTableViewNavigation : QPKeyNavigation, ISelectHandler
{
    public bool attemptToSelectOverridesWhenEmpty = true;
    public QPTableView? tableView;

    public QPTableView? TableView => tableView ??= GetComponent<QPTableView>();

    void ISelectHandler.OnSelect(BaseEventData eventData) => OnSelect(true);

    public void OnSelect(bool selected)
    {
        var table = TableView;
        if (!selected || table == null) return;
        if (attemptToSelectOverridesWhenEmpty && (table.TableViewHandler == null || table.TableViewHandler.GetNumberOfRows(table) == 0)) return;

        int row = table.SelectedCellIndex;
        if (row < 0)
        {
            if (table.SelectCell(0) && table.GetCellAtIndex(0) is { } first) SelectionUtil.SetSelected(first.Object);
        }
        else
        {
            var cell = table.GetCellAtIndex(row);
            bool visible = table.IsCellVisible(row);
            if (cell != null)
            {
                cell.Selected = true;
                SelectionUtil.SetSelected(cell.Object);
                if (visible) return;
            }
            else if (visible)
            {
                QPGUIDebug.LogWarning("QPTableViewNavigation: Technically, this error shouldn't occur. But it might. So here's a debug message to inform you.", this);
            }
        }
        table.EnsureCellIsVisible(table.SelectedCellIndex);
    }
}

/// <summary>Tints a graphic on select.</summary>
[Serializable]
public class QPSelectionColourer
{
    public Graphic? selectionObject;
    public Color normalColor = Color.Blue;
    public Color selectedColor = Color.Blue;

    public void OnSelect(BaseEventData eventData)
    {
        if (selectionObject != null) selectionObject.Color = selectedColor;
    }
}
