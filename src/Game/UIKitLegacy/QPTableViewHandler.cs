using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.UIKitLegacy;

/// <summary>
/// The data source and delegate of a <see cref="QPTableView"/>: a list subclasses it for its row count, row
/// sizes and cells (taken from <see cref="QPTableView.DequeueCellWithTemplate"/>) and for the selection hooks.
/// </summary>
public class QPTableViewHandler : Component
{
    public Vector2 defaultCellSize;
    /// <summary>When set, every row takes this rectangle's size.</summary>
    public RectTransform? referenceCellSize;

    public virtual int GetNumberOfRows(QPTableView tableView) => 0;

    public virtual Vector2 GetSizeForRowAtIndex(QPTableView tableView, int index) =>
        referenceCellSize != null ? referenceCellSize.Rect.Size : defaultCellSize;

    public virtual QPTableViewCell? GetCellForRowAtIndex(QPTableView tableView, int index) => null;

    public virtual void WillSelectCellAtIndex(QPTableView tableView, int index) { }
    public virtual void DidSelectCellAtIndex(QPTableView tableView, int index) { }
    public virtual void WillDeselectCellAtIndex(QPTableView tableView, int index) { }
    public virtual void DidDeselectCellAtIndex(QPTableView tableView, int index) { }

    /// <summary>An endless list moved a row from one end to the other: the data moves with it.</summary>
    public virtual void InfiniteListReorderIndex(QPTableView tableView, int oldIndex, int newIndex) { }
}
