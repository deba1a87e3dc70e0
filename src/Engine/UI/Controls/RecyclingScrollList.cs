using System.Numerics;
using Engine.Core;

namespace Engine.UI;

/// <summary>Feeds a <see cref="RecyclingScrollList"/>: how many cells, each cell's size, and the cell view for an index.</summary>
public interface IRecyclingScrollListDataSource
{
    int GetNumberOfCells(RecyclingScrollList list);
    /// <summary>The cell's height (vertical lists) or width (horizontal lists).</summary>
    float GetCellViewSize(RecyclingScrollList list, int dataIndex);
    /// <summary>A filled cell view for the index: take one from <see cref="RecyclingScrollList.GetCellView"/>.</summary>
    RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex);
}

/// <summary>The base of a recycling list's cells. Cells of one <see cref="cellIdentifier"/> are reused for each other.</summary>
public class RecyclingCellView : UIBehaviour
{
    public string cellIdentifier = "";

    public int DataIndex { get; internal set; } = -1;
    public int CellIndex { get; internal set; } = -1;
    /// <summary>Whether the cell is shown (not waiting in the recycle pool).</summary>
    public bool Active { get; internal set; }

    /// <summary>Redraws the cell from its data (called by <see cref="RecyclingScrollList.RefreshActiveCellViews"/>).</summary>
    public virtual void RefreshCellView() { }
}

/// <summary>
/// A scroll list for long tables: it creates cells only for the rows in view, from templates, and
/// reuses cells that scroll out for rows that scroll in. It works with the <see cref="ScrollRect"/> on
/// its object (whose content holds the cells) and asks its <see cref="DataSource"/> for the rows.
/// </summary>
public class RecyclingScrollList : UIBehaviour
{
    public enum ScrollDirection { Vertical = 0, Horizontal = 1 }
    public enum TweenType { Immediate = 0, Linear = 1 }

    public ScrollDirection scrollDirection = ScrollDirection.Vertical;
    public float spacing;
    /// <summary>Space before the first cell (top or left) and after the last.</summary>
    public float paddingBefore, paddingAfter;
    public ScrollRect? scrollRect;
    /// <summary>Raised when a cell is shown or recycled.</summary>
    public UIEvent<RecyclingCellView> cellViewVisibilityChanged = new();

    private IRecyclingScrollListDataSource? dataSource;
    private float[] offsets = Array.Empty<float>();
    private float[] sizes = Array.Empty<float>();
    private int count;
    private float contentSize;
    private readonly Dictionary<int, RecyclingCellView> active = new();
    private readonly List<int> toRecycle = new();
    private readonly Dictionary<string, Stack<RecyclingCellView>> pool = new();
    private float lastPosition = float.NaN;
    private bool tweening;
    private float tweenFrom, tweenTo, tweenTime, tweenDuration;
    private Action? tweenDone;
    private bool listening;

    [NotCopied] private Action<Vector2>? onScroll;

    public IRecyclingScrollListDataSource? DataSource
    {
        get => dataSource;
        set { dataSource = value; }
    }

    public int NumberOfCells => count;

    /// <summary>The cells in view, by data index.</summary>
    public IReadOnlyDictionary<int, RecyclingCellView> ActiveCellViews => active;

    public RectTransform? Content => Scroll?.content;
    private ScrollRect? Scroll => scrollRect ??= GetComponent<ScrollRect>();
    private bool Vertical => scrollDirection == ScrollDirection.Vertical;

    /// <summary>The size of the visible area along the scroll axis.</summary>
    public float ScrollRectSize
    {
        get
        {
            var view = Scroll?.ViewRect.Rect ?? RectTransform.Rect;
            return Vertical ? view.Height : view.Width;
        }
    }

    /// <summary>How far the list can scroll.</summary>
    public float ScrollSize => MathF.Max(0f, contentSize - ScrollRectSize);

    /// <summary>The scroll offset from the start of the list, in canvas units.</summary>
    public float ScrollPosition
    {
        get
        {
            var content = Content;
            if (content == null) return 0f;
            var p = content.AnchoredPosition;
            return Vertical ? p.Y : -p.X;
        }
        set
        {
            var content = Content;
            if (content == null) return;
            value = Math.Clamp(value, 0f, ScrollSize);
            var p = content.AnchoredPosition;
            if (Vertical) p.Y = value; else p.X = -value;
            content.AnchoredPosition = p;
            UpdateVisible();
        }
    }

    /// <summary>Whether the user can scroll the list.</summary>
    public bool ScrollEnabled
    {
        get => Scroll?.Enabled ?? false;
        set { if (Scroll != null) Scroll.Enabled = value; }
    }

    // ---- cells -----------------------------------------------------------------------------------

    /// <summary>A cell of the template's kind: a recycled one, or a new copy of the template under the content.</summary>
    public RecyclingCellView GetCellView(RecyclingCellView template)
    {
        if (pool.TryGetValue(template.cellIdentifier, out var stack) && stack.Count > 0)
        {
            var cell = stack.Pop();
            if (cell.IsAlive)
            {
                cell.Object.SetActive(true);
                return cell;
            }
        }
        var copy = SceneObject.Instantiate(template, Content ?? RectTransform);
        copy.cellIdentifier = template.cellIdentifier;
        copy.Object.SetActive(true);
        return copy;
    }

    /// <summary>Re-reads the data source, recycles every cell and shows the rows at the position (0 = start, 1 = end).</summary>
    public void ReloadData(float scrollPositionFactor = 0f)
    {
        StopTween();
        foreach (var (_, cell) in active) Recycle(cell);
        active.Clear();
        count = dataSource?.GetNumberOfCells(this) ?? 0;
        if (offsets.Length < count) { offsets = new float[count]; sizes = new float[count]; }
        float pos = paddingBefore;
        for (int i = 0; i < count; i++)
        {
            sizes[i] = MathF.Max(0f, dataSource!.GetCellViewSize(this, i));
            offsets[i] = pos;
            pos += sizes[i] + (i < count - 1 ? spacing : 0f);
        }
        contentSize = pos + paddingAfter;
        SetUpContent();
        Scroll?.StopMovement();
        lastPosition = float.NaN;
        ScrollPosition = Math.Clamp(scrollPositionFactor, 0f, 1f) * ScrollSize;
    }

    /// <summary>Redraws every cell in view.</summary>
    public void RefreshActiveCellViews()
    {
        foreach (var (_, cell) in active) cell.RefreshCellView();
    }

    /// <summary>The scroll position at which a row sits at <paramref name="scrollerOffset"/> of the view (0 top, 0.5 centre), aligned at <paramref name="cellOffset"/> of the row.</summary>
    public float GetScrollPositionForDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, bool useSpacing = true)
    {
        if (count == 0) return 0f;
        dataIndex = Math.Clamp(dataIndex, 0, count - 1);
        float start = offsets[dataIndex], size = sizes[dataIndex];
        if (useSpacing && dataIndex > 0) { start -= spacing; size += spacing; }
        return Math.Clamp(start + cellOffset * size - scrollerOffset * ScrollRectSize, 0f, ScrollSize);
    }

    /// <summary>Scrolls to a row, at once or linearly over <paramref name="tweenTime"/> seconds of real time.</summary>
    public void JumpToDataIndex(int dataIndex, float scrollerOffset = 0f, float cellOffset = 0f, bool useSpacing = true,
        TweenType tweenType = TweenType.Immediate, float tweenTime = 0f, Action? jumpComplete = null)
    {
        float target = GetScrollPositionForDataIndex(dataIndex, scrollerOffset, cellOffset, useSpacing);
        Scroll?.StopMovement();
        if (tweenType == TweenType.Immediate || tweenTime <= 0f)
        {
            StopTween();
            ScrollPosition = target;
            jumpComplete?.Invoke();
            return;
        }
        tweening = true;
        tweenFrom = ScrollPosition;
        tweenTo = target;
        tweenDuration = tweenTime;
        this.tweenTime = 0f;
        tweenDone = jumpComplete;
    }

    private void StopTween()
    {
        tweening = false;
        tweenDone = null;
    }

    // ---- frame -----------------------------------------------------------------------------------

    protected internal override void OnEnabled()
    {
        if (Scroll != null && !listening)
        {
            onScroll ??= _ => UpdateVisible();
            Scroll.onValueChanged.AddListener(onScroll);
            listening = true;
        }
    }

    protected internal override void OnDisabled()
    {
        if (Scroll != null && listening && onScroll != null) Scroll.onValueChanged.RemoveListener(onScroll);
        listening = false;
    }

    protected internal override void OnLateFrame()
    {
        if (tweening)
        {
            tweenTime += Time.UnscaledDeltaTime;
            float t = tweenDuration <= 0f ? 1f : Math.Clamp(tweenTime / tweenDuration, 0f, 1f);
            ScrollPosition = tweenFrom + (tweenTo - tweenFrom) * t;
            if (t >= 1f)
            {
                var done = tweenDone;
                StopTween();
                done?.Invoke();
            }
        }
        if (ScrollPosition != lastPosition) UpdateVisible();
    }

    private void SetUpContent()
    {
        var content = Content;
        if (content == null) return;
        if (Vertical)
        {
            content.AnchorMin = new Vector2(0f, 1f);
            content.AnchorMax = new Vector2(1f, 1f);
            content.Pivot = new Vector2(0.5f, 1f);
            content.SizeDelta = new Vector2(0f, contentSize);
        }
        else
        {
            content.AnchorMin = new Vector2(0f, 0f);
            content.AnchorMax = new Vector2(0f, 1f);
            content.Pivot = new Vector2(0f, 0.5f);
            content.SizeDelta = new Vector2(contentSize, 0f);
        }
    }

    /// <summary>Recycles the cells that left the view and asks for the rows that entered it.</summary>
    private void UpdateVisible()
    {
        if (dataSource == null || Content == null) return;
        float position = ScrollPosition;
        lastPosition = position;
        int first = 0, last = -1;
        if (count > 0)
        {
            float end = position + ScrollRectSize;
            first = FirstEndingAfter(position);
            last = first;
            while (last + 1 < count && offsets[last + 1] < end) last++;
        }
        toRecycle.Clear();
        foreach (var (index, _) in active)
            if (index < first || index > last) toRecycle.Add(index);
        foreach (int index in toRecycle)
        {
            Recycle(active[index]);
            active.Remove(index);
        }
        for (int i = first; i <= last && i < count; i++)
        {
            if (active.ContainsKey(i)) continue;
            var cell = dataSource.GetCellView(this, i, i);
            if (cell == null) continue;
            cell.DataIndex = i;
            cell.CellIndex = i;
            cell.Active = true;
            Place(cell, i);
            active[i] = cell;
            cellViewVisibilityChanged.Invoke(cell);
        }
    }

    private int FirstEndingAfter(float position)
    {
        int lo = 0, hi = count - 1;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (offsets[mid] + sizes[mid] <= position) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private void Place(RecyclingCellView cell, int index)
    {
        var rt = cell.RectTransform;
        if (rt.Parent != Content) rt.SetParent(Content, false);
        if (Vertical)
        {
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(1f, 1f);
            rt.Pivot = new Vector2(0.5f, 1f);
            rt.SizeDelta = new Vector2(0f, sizes[index]);
            rt.AnchoredPosition = new Vector2(0f, -offsets[index]);
        }
        else
        {
            rt.AnchorMin = new Vector2(0f, 0f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 0.5f);
            rt.SizeDelta = new Vector2(sizes[index], 0f);
            rt.AnchoredPosition = new Vector2(offsets[index], 0f);
        }
    }

    private void Recycle(RecyclingCellView cell)
    {
        if (!cell.IsAlive) return;
        cell.Active = false;
        cell.DataIndex = -1;
        cell.Object.SetActive(false);
        if (!pool.TryGetValue(cell.cellIdentifier, out var stack)) pool[cell.cellIdentifier] = stack = new Stack<RecyclingCellView>();
        stack.Push(cell);
        cellViewVisibilityChanged.Invoke(cell);
    }
}
