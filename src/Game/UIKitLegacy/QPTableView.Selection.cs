/*
 * Keeps the list of selected rows, tells the handler and the shown cells about changes, and
 * scrolls the container to bring a row into view. A cell that gains the UI selection enters
 * through OnCellSelected, which selects its row and then calls EnsureCellIsVisible; that computes
 * a container position and hands it to a single move routine. Rows are checked against
 * allCellPositions, so nothing can be selected or scrolled to before the rows are laid out.
 * Selection is stored by row, not by cell, because a row scrolled away has no cell.
 */
using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>Selection of rows and keeping a row in view.</summary>
public partial class QPTableView : UIBehaviour
{
    // ---- selection -------------------------------------------------------------------------------

    public int SelectedCellIndex => selectedCells.Count > 0 ? selectedCells[0] : -1;
    /// <summary>
    /// A copy, in the order the rows were selected, so callers may change it or keep it while the
    /// selection moves on.
    /// </summary>
    public List<int> SelectedCellIndices => new(selectedCells);
    public List<int> GetSelectedCellIndices() => new(selectedCells);

    /// <summary>
    /// Returns false only for an index out of range. With multiple selection, a second call on a
    /// selected row deselects it and still returns true; with single selection, the row is
    /// deselected and selected anew, so the handler hears both changes.
    /// </summary>
    public bool SelectCell(int index)
    {
        if (index < 0 || index >= allCellPositions.Count) return false;
        if (!allowMultipleSelection) DeselectAllCells();
        if (!selectedCells.Contains(index))
        {
            tableViewHandler?.WillSelectCellAtIndex(this, index);
            selectedCells.Add(index);
            // A row out of view has no cell here; LoadCellForIndex marks it from selectedCells
            // when it is shown.
            if (GetCellAtIndex(index) is { } cell)
            {
                cell.Selected = true;
                cell.OnCellSelect();
            }
            tableViewHandler?.DidSelectCellAtIndex(this, index);
        }
        else if (allowMultipleSelection)
        {
            DeselectCell(index);
        }
        return true;
    }

    public void DeselectCell(int index)
    {
        if (index < 0 || index >= allCellPositions.Count || !selectedCells.Contains(index)) return;
        tableViewHandler?.WillDeselectCellAtIndex(this, index);
        selectedCells.Remove(index);
        if (GetCellAtIndex(index) is { } cell)
        {
            cell.Selected = false;
            cell.OnCellDeselect();
        }
        tableViewHandler?.DidDeselectCellAtIndex(this, index);
    }

    public void DeselectAllCells()
    {
        // DeselectCell removes entries from selectedCells, which would break a foreach over that
        // list, so the loop runs over a reused copy.
        deselectScratch.Clear();
        deselectScratch.AddRange(selectedCells);
        foreach (int index in deselectScratch) DeselectCell(index);
        // Drops indices that DeselectCell ignored because they lie beyond the current rows.
        selectedCells.Clear();
    }

    /// <summary>A cell became the UI selection: its row is selected (row 0 when nothing was) and kept in view.</summary>
    public void OnCellSelected(QPTableViewCell newlySelectedCell)
    {
        if (selectedCells.Count == 0)
        {
            SelectCell(0);
            return;
        }
        if (Direction is ScrollRectDirection.Horizontal or ScrollRectDirection.Vertical) SelectCell(newlySelectedCell.CellIndex);
        else QPGUIDebug.LogError("NOT SUPPORTED", this);
        EnsureCellIsVisible(SelectedCellIndex);
        // Updated only after the scroll call, which compares the new row with the previous one to
        // choose the edge to align to.
        latestCelectedCellIndex = newlySelectedCell.CellIndex;
    }

    // ---- visibility ------------------------------------------------------------------------------

    /// <summary>Whether the row lies wholly inside the viewport at the current scroll position.</summary>
    public bool IsCellVisible(int index)
    {
        if (index < 0 || index >= allCellPositions.Count || cellContainer == null) return false;
        var o = cellContainer.LocalPosition;
        var view = ViewportSize;
        var p = allCellPositions[index];
        var row = rowSizes[index];
        // Both rectangles are in content coordinates with y growing downwards, hence the flipped
        // signs. With the container at y 150 and a view 400 high, the view spans 150 to 550; a row
        // at y -200, 50 high, spans 200 to 250 and is inside.
        var viewRect = new Rect(-o.X, o.Y, view.X, view.Y);
        var rowRect = new Rect(p.X, -p.Y, row.X, row.Y);
        return QPGUIExtensions.Contains(viewRect, rowRect) == RectContainResult.Inside;
    }

    /// <summary>Scrolls (over 0.2 s) so that a partly hidden row comes fully into view, aligned to the nearer edge.</summary>
    public void EnsureCellIsVisible(int index)
    {
        if (index < 0 || index >= allCellPositions.Count || cellContainer == null) return;
        // Centring replaces edge alignment entirely and applies even to a row already in view.
        if (moveCellToCenter)
        {
            MoveCellToCenter(index);
            return;
        }
        if (IsCellVisible(index) || activeCells.Count == 0 || index == latestCelectedCellIndex) return;
        var p = allCellPositions[index];
        var row = rowSizes[index];
        var view = ViewportSize;
        var c = cellContainer.LocalPosition;
        Vector3 target;
        switch (Direction)
        {
            case ScrollRectDirection.Horizontal:
                // A row after the last one lands flush right, otherwise flush left. With the row
                // at x 600 and 100 wide in a view of 400, the target is -300, which puts it at 300
                // to 400; going back, it is -600.
                target = new Vector3(latestCelectedCellIndex < index ? -(p.X - view.X + row.X) : -p.X, c.Y, c.Z);
                break;
            case ScrollRectDirection.Vertical:
                // The same choice downwards, where row positions are negative: a row at y -600,
                // 100 high, in a view of 400 gives 300 (flush at the bottom) or 600 (flush at the
                // top).
                target = new Vector3(c.X, latestCelectedCellIndex < index ? -(p.Y + view.Y - row.Y) : -p.Y, c.Z);
                break;
            default:
                QPGUIDebug.LogWarning("QPTableView::EnsureCellIsVisible does not (yet) support custom movement. Only vertical OR horizontal is supported.", this);
                return;
        }
        StartCellMove(target);
    }

    /// <summary>Moves a horizontal list so that the row's middle lands on <see cref="centerRect"/>.</summary>
    public void MoveCellToCenter(int index)
    {
        if (!moveCellToCenter || activeCells.Count == 0 || index < 0 || index >= allCellPositions.Count) return;
        var direction = Direction;
        if (direction == ScrollRectDirection.Vertical) return;
        if (direction != ScrollRectDirection.Horizontal)
        {
            QPGUIDebug.LogWarning("QPTableView::EnsureCellIsVisible does not (yet) support custom movement. Only vertical OR horizontal is supported.", this);
            return;
        }
        var centre = centerRect != null ? centerRect.LocalPosition : Vector3.Zero;
        // With the centre at x 200 and a row at 600, 100 wide, the container goes to -450, so the
        // row's middle at 650 lands on 200.
        StartCellMove(centre - allCellPositions[index] - new Vector3(rowSizes[index].X / 2f, 0f, 0f));
    }

    private void StartCellMove(Vector3 target)
    {
        // Two routines would both write the container's position, so the running one is stopped
        // first.
        if (animatedCellMoveRoutine != null) StopRoutine(animatedCellMoveRoutine);
        animatedCellMoveRoutine = StartRoutine(AnimatedCellMoveRoutine(target));
    }

    private IEnumerator AnimatedCellMoveRoutine(Vector3 target)
    {
        var container = cellContainer!;
        // A routine stopped midway leaves the flag set, so its replacement keeps the start
        // position of the earlier move.
        if (!isAnimatingCellMovement) animatedCellMoveStartingPos = container.LocalPosition;
        isAnimatingCellMovement = true;
        // Key navigation is off during the move so that it cannot shift the selection meanwhile;
        // afterwards the shown cells' buttons are set to Automatic, whatever mode they had before.
        SetCellNavigation(Selectable.NavigationMode.None);
        float elapsed = 0f;
        while (elapsed <= CellMoveDuration)
        {
            // OnLateFrame notices each shift of the container and loads or pools cells along the
            // way.
            container.LocalPosition = Slerp(animatedCellMoveStartingPos, target, elapsed / CellMoveDuration);
            elapsed += Time.DeltaTime;
            yield return null;
        }
        // The last step usually falls short of the full duration, so the exact target is set here.
        container.LocalPosition = target;
        isAnimatingCellMovement = false;
        SetCellNavigation(Selectable.NavigationMode.Automatic);
    }

    private void SetCellNavigation(Selectable.NavigationMode mode)
    {
        foreach (var entry in activeCells)
            if (entry.cell.SelectionButton is { } button) button.navigation.mode = mode;
    }

    /// <summary>Spherical interpolation of two positions as directions, their lengths interpolated linearly.</summary>
    private static Vector3 Slerp(Vector3 from, Vector3 to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float fromLength = from.Length(), toLength = to.Length();
        // A vector of almost no length has no usable direction to divide out.
        if (fromLength < 1e-6f || toLength < 1e-6f) return Vector3.Lerp(from, to, t);
        var a = from / fromLength;
        var b = to / toLength;
        float dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        // For parallel or opposite directions the perpendicular part below nearly vanishes and
        // cannot be normalised. A container moving along one axis through the origin takes this
        // straight path.
        if (dot > 0.9999f || dot < -0.9999f) return Vector3.Lerp(from, to, t);
        float angle = MathF.Acos(dot) * t;
        var ortho = Vector3.Normalize(b - a * dot);
        var direction = a * MathF.Cos(angle) + ortho * MathF.Sin(angle);
        // From (100, 0, 0) to (0, 200, 0) at t 0.5, the direction is turned by 45 degrees and the
        // length is 150, giving about (106, 106, 0).
        return direction * (fromLength + (toLength - fromLength) * t);
    }
}
