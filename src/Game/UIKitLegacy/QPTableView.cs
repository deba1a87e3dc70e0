using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.UIKitLegacy;

/// <summary>
/// The legacy kit's list view over a scroll view: it asks its data source for the rows, lays them out in one
/// direction (right for a horizontal list, down for a vertical one), keeps cells only for the rows near the
/// viewport and recycles the others through pools keyed by cell identifier. It tracks single or multiple
/// selection, can keep the selected cell in view with a 0.2 s move, and can run as an endless list.
/// The viewport (the scroll view's rectangle) and the cell container have their pivots at the top left;
/// cells are placed by their top-left corner.
/// </summary>
public partial class QPTableView : UIBehaviour
{
    public const float CellMoveDuration = 0.2f;

    /// <summary>A shown cell and its row.</summary>
    public readonly record struct ActiveCellContainer(int index, QPTableViewCell cell);

    public RectTransform? tableViewRect;
    public ScrollRect? scrollRect;
    public RectTransform? scrollRectTransform;
    public RectTransform? cellContainer;
    public bool allowMultipleSelection;
    public Vector3 cellSpacing;
    public bool useInfiniteList;
    public bool moveCellToCenter;
    public RectTransform? centerRect;
    public QPTableViewHandler? tableViewHandler;
    public QPTableViewNavigation? navigation;
    public UIEvent OnVisibleCellsChanged = new();

    private readonly Dictionary<string, Queue<QPTableViewCell>> cellQueue = new();
    private readonly List<ActiveCellContainer> activeCells = new();
    private readonly List<Vector3> allCellPositions = new();
    private readonly List<Vector2> rowSizes = new();
    private readonly List<int> selectedCells = new();
    private readonly List<int> deselectScratch = new();
    // The shown cell of each row, so that the frame pass finds it without searching.
    private QPTableViewCell?[] cellByRow = Array.Empty<QPTableViewCell?>();
    private Vector2 contentSize;
    private Routine? animatedCellMoveRoutine;
    private Vector3 animatedCellMoveStartingPos;
    private bool isAnimatingCellMovement;
    private Vector3 infiniteOffset;
    private Vector3 oldPosition;
    private int latestCelectedCellIndex = -1;

    public RectTransform TableViewRect => tableViewRect ??= RectTransform;
    public RectTransform? ScrollRectTransform => scrollRectTransform ??= scrollRect?.RectTransform;
    public QPTableViewHandler? TableViewHandler { get => tableViewHandler; set => tableViewHandler = value; }
    public QPTableViewNavigation? Navigation => navigation ??= GetComponent<QPTableViewNavigation>();

    public IReadOnlyList<ActiveCellContainer> ActiveCells => activeCells;
    public int NumberOfRows => allCellPositions.Count;
    public Vector2 ContentSize => contentSize;
    public bool IsAnimatingCellMovement => isAnimatingCellMovement;

    private ScrollRectDirection Direction => ScrollRectUtil.GetDirection(scrollRect);

    private Vector2 ViewportSize => ScrollRectTransform?.Rect.Size ?? Vector2.Zero;

    // ---- layout ----------------------------------------------------------------------------------

    /// <summary>Lays the rows out again, returns every cell to its pool, clears the selection and shows the rows in view.</summary>
    public void ReloadData()
    {
        var handler = tableViewHandler;
        if (handler == null)
        {
            QPGUIDebug.LogWarning("QPTableView::ReloadData called without TableViewHandler!", this);
            return;
        }
        ReturnAllCells();
        DeselectAllCells();
        var size = LayOut(handler, Vector3.Zero);
        var direction = Direction;
        if (scrollRect != null)
        {
            if (direction is ScrollRectDirection.Vertical or ScrollRectDirection.Both) scrollRect.VerticalNormalizedPosition = 1f;
            else if (direction == ScrollRectDirection.Horizontal) scrollRect.HorizontalNormalizedPosition = 0f;
            oldPosition = scrollRect.Transform.LocalPosition;
        }
        if (cellContainer != null)
        {
            UpdateRectSize(cellContainer, size);
            cellContainer.LocalPosition = Vector3.Zero;
        }
        contentSize = size;
    }

    /// <summary>Places every row from <paramref name="start"/> and loads those in view; returns the content size (spacing not counted).</summary>
    private Vector2 LayOut(QPTableViewHandler handler, Vector3 start)
    {
        allCellPositions.Clear();
        rowSizes.Clear();
        int rows = Math.Max(0, handler.GetNumberOfRows(this));
        if (cellByRow.Length < rows) cellByRow = new QPTableViewCell?[Math.Max(rows, cellByRow.Length * 2)];
        else Array.Clear(cellByRow);
        var direction = Direction;
        var p = start;
        var s = Vector2.Zero;
        for (int i = 0; i < rows; i++)
        {
            var size = handler.GetSizeForRowAtIndex(this, i);
            rowSizes.Add(size);
            if (IsPositionInView(p, i)) LoadCellForIndex(i, p);
            allCellPositions.Add(p);
            if (direction == ScrollRectDirection.Horizontal)
            {
                p += new Vector3(size.X, 0f, 0f) + cellSpacing;
                s = new Vector2(s.X + size.X, size.Y);
            }
            else if (direction == ScrollRectDirection.Vertical)
            {
                p -= new Vector3(0f, size.Y, 0f) + cellSpacing;
                s = new Vector2(size.X, s.Y + size.Y);
            }
        }
        return s;
    }

    /// <summary>
    /// Whether a row's top-left corner (in content coordinates, the viewport at the origin) is near enough to be
    /// shown: horizontal lists load four cell widths ahead on each side, vertical lists two cell heights.
    /// </summary>
    private bool IsPositionInView(Vector3 position, int index)
    {
        var view = ViewportSize;
        var row = rowSizes[index];
        float x = position.X, y = position.Y;
        switch (Direction)
        {
            case ScrollRectDirection.Horizontal:
                return x >= -4f * row.X && x < view.X + 4f * row.X && y > -view.Y && y <= 0f;
            case ScrollRectDirection.Vertical:
                return x >= 0f && x < view.X && y > -view.Y - 2f * row.Y && y <= 2f * row.Y;
            default:
                return x >= 0f && x < view.X && y > -view.Y && y <= 0f;
        }
    }

    private void LoadCellForIndex(int index, Vector3 position)
    {
        var cell = tableViewHandler?.GetCellForRowAtIndex(this, index);
        if (cell == null)
        {
            QPGUIDebug.LogError("QPTableView::ReloadData received null for CellForRowAtIndex, for index " + index, this);
            return;
        }
        cell.Object.SetActive(true);
        cell.Transform.LocalPosition = position;
        bool selected = selectedCells.Contains(index);
        cell.Selected = selected;
        UpdateRectSize(cell.CellRectTransform, rowSizes[index]);
        if (selected && !SelectionUtil.IsSelected(cell.Object)) SelectionUtil.SetSelected(cell.Object);
        activeCells.Add(new ActiveCellContainer(index, cell));
        cellByRow[index] = cell;
    }

    /// <summary>Sizes a rectangle: both axes when its anchors coincide, else each unstretched axis (a stretched one gets 0).</summary>
    public static void UpdateRectSize(RectTransform rect, Vector2 size)
    {
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        if (min == max)
        {
            rect.SizeDelta = size;
            return;
        }
        rect.SizeDelta = new Vector2(min.X == max.X ? size.X : 0f, min.Y == max.Y ? size.Y : 0f);
    }

    // ---- cells -----------------------------------------------------------------------------------

    /// <summary>A cell for a row: the oldest pooled cell of the template's identifier, else a new copy under the container.</summary>
    public QPTableViewCell DequeueCellWithTemplate(QPTableViewCell cellTemplate, int index)
    {
        QPTableViewCell? cell = null;
        if (cellQueue.TryGetValue(cellTemplate.CellIdentifier, out var pool))
        {
            while (pool.Count > 0 && cell == null)
            {
                var pooled = pool.Dequeue();
                if (pooled.IsAlive) cell = pooled;
            }
        }
        if (cell == null)
        {
            cell = SceneObject.Instantiate(cellTemplate, cellContainer ?? Transform);
            cell.Transform.LocalPosition = Vector3.Zero;
            cell.Transform.LocalRotation = Quaternion.Identity;
            cell.Transform.LocalScale = Vector3.One;
        }
        cell.CellIndex = index;
        return cell;
    }

    public T DequeueCellWithTemplate<T>(T cellTemplate, int index) where T : QPTableViewCell => (T)DequeueCellWithTemplate((QPTableViewCell)cellTemplate, index);

    /// <summary>Takes a shown cell off the screen into the pool of its identifier.</summary>
    public void EnqueueCell(QPTableViewCell cell)
    {
        for (int i = 0; i < activeCells.Count; i++)
        {
            if (activeCells[i].cell != cell) continue;
            int row = activeCells[i].index;
            if (row < cellByRow.Length && cellByRow[row] == cell) cellByRow[row] = null;
            activeCells.RemoveAt(i);
            break;
        }
        if (!cellQueue.TryGetValue(cell.CellIdentifier, out var pool)) cellQueue[cell.CellIdentifier] = pool = new Queue<QPTableViewCell>();
        pool.Enqueue(cell);
        if (cell.IsAlive) cell.Object.SetActive(false);
    }

    private void ReturnAllCells()
    {
        for (int i = activeCells.Count - 1; i >= 0; i--)
            if (i < activeCells.Count) EnqueueCell(activeCells[i].cell);
    }

    public QPTableViewCell? GetCellAtIndex(int index) => index >= 0 && index < cellByRow.Length && index < allCellPositions.Count ? cellByRow[index] : null;

    public T? GetCellAtIndex<T>(int index) where T : QPTableViewCell => GetCellAtIndex(index) as T;

    public int GetIndexForCell(QPTableViewCell cell)
    {
        foreach (var entry in activeCells)
            if (entry.cell == cell) return entry.index;
        return -1;
    }

    /// <summary>Cells pooled under an identifier (for tests and tools).</summary>
    public int PooledCount(string identifier) => cellQueue.TryGetValue(identifier, out var pool) ? pool.Count : 0;

    // ---- frame -----------------------------------------------------------------------------------

    protected override void OnLateFrame()
    {
        if (cellContainer == null || tableViewHandler == null) return;
        var c = cellContainer.LocalPosition;
        if ((c - oldPosition).LengthSquared() == 0f) return;
        if (useInfiniteList && allCellPositions.Count >= 2) KeepEndless(c);
        c = cellContainer.LocalPosition;
        bool changed = false;
        for (int i = 0; i < allCellPositions.Count; i++)
        {
            bool visible = IsPositionInView(allCellPositions[i] + c, i);
            var shown = cellByRow[i];
            if (visible && shown == null)
            {
                LoadCellForIndex(i, allCellPositions[i]);
                changed = true;
            }
            else if (!visible && shown != null)
            {
                EnqueueCell(shown);
                changed = true;
            }
        }
        if (changed) OnVisibleCellsChanged.Invoke();
        oldPosition = cellContainer.LocalPosition;
    }

    private void KeepEndless(Vector3 c)
    {
        var view = ViewportSize;
        switch (Direction)
        {
            case ScrollRectDirection.Vertical:
                if (infiniteOffset.Y + c.Y < 0f) ReorderLastToFirst();
                if (c.Y > contentSize.Y - view.Y - infiniteOffset.Y) ReorderFirstToLast();
                break;
            case ScrollRectDirection.Horizontal:
                if (infiniteOffset.X + c.X > 0f) ReorderLastToFirst();
                if (c.X < view.X - contentSize.X - infiniteOffset.X) ReorderFirstToLast();
                break;
        }
    }

    private void ReorderLastToFirst() => Reorder(allCellPositions.Count - 1, 0, -1f);

    private void ReorderFirstToLast() => Reorder(0, allCellPositions.Count - 1, 1f);

    private void Reorder(int oldIndex, int newIndex, float sign)
    {
        tableViewHandler!.InfiniteListReorderIndex(this, oldIndex, newIndex);
        var step = allCellPositions[1] - allCellPositions[0];
        infiniteOffset += step * sign;
        ReturnAllCells();
        LayOut(tableViewHandler, infiniteOffset);
    }
}
