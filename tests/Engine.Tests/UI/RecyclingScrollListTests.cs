/*
 * Checks that a scrolling list shows just the rows in view and reuses its cells for them. Build
 * sets up a 200 high view with a data source of 100 rows, where Rows gives the sizes and notes in
 * each cell the row it was bound to. Expected works out the visible rows independently from the
 * same sizes, and Shown reads what the list has active; the tests compare the two after scrolling,
 * jumping and reloading. The sizes in Rows and Expected must stay in step.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Engine.Tests.UI;

public class RecyclingScrollListTests
{
    private sealed class Cell : RecyclingCellView
    {
        /// <summary>
        /// Starts at -1, which is no row's index, so a cell that was never bound cannot pass for
        /// row 0.
        /// </summary>
        public int shown = -1;
        public override void RefreshCellView() { }
    }

    private sealed class Rows : IRecyclingScrollListDataSource
    {
        public Cell template = null!;
        public int count = 100;
        public int GetNumberOfCells(RecyclingScrollList list) => count;
        public float GetCellViewSize(RecyclingScrollList list, int dataIndex) => dataIndex % 10 == 9 ? 100f : 50f;
        public RecyclingCellView GetCellView(RecyclingScrollList list, int dataIndex, int cellIndex)
        {
            // The list may hand back a cell that showed another row before, so shown has to be
            // written on each call.
            var cell = (Cell)list.GetCellView(template);
            cell.shown = dataIndex;
            return cell;
        }
    }

    private static (RecyclingScrollList list, Rows rows) Build(UIFixture ui)
    {
        var view = UIFixture.Rect(ui.Canvas.Transform, "list", Vector2.Zero, new Vector2(300, 200));
        view.Object.AddComponent<RectMask2D>();
        view.Object.AddComponent<HitArea>();
        var scroll = view.Object.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.content = UIFixture.Rect(view, "content", Vector2.Zero, new Vector2(300, 10));
        var list = view.Object.AddComponent<RecyclingScrollList>();
        list.spacing = 10f;

        // The template hangs under the view, not the content, so it does not count among the
        // content's children. It is switched off so that it is not seen as a row itself.
        var templateRt = UIFixture.Rect(view, "cell", Vector2.Zero, new Vector2(300, 50));
        templateRt.Object.AddComponent<Image>();
        var template = templateRt.Object.AddComponent<Cell>();
        template.cellIdentifier = "row";
        templateRt.Object.SetActive(false);
        var rows = new Rows { template = template };
        list.DataSource = rows;
        list.ReloadData();
        return (list, rows);
    }

    /// <summary>The rows whose extent overlaps [from, from + 200), for rows of 50 (every tenth 100) and spacing 10.</summary>
    private static int[] Expected(float from)
    {
        // Rows start at 0, 60, 120, 180 and 240. From 0 this gives rows 0 to 3; from 74 row 0,
        // ending at 50, has left and row 4 has entered, giving 1 to 4. The gap of 10 belongs to no
        // row.
        var result = new List<int>();
        float pos = 0f;
        for (int i = 0; i < 100; i++)
        {
            float size = i % 10 == 9 ? 100f : 50f;
            if (pos + size > from && pos < from + 200f) result.Add(i);
            pos += size + 10f;
        }
        return result.ToArray();
    }

    /// <summary>
    /// Sorted because the order of the active cells says nothing about their place in the list.
    /// </summary>
    private static int[] Shown(RecyclingScrollList list) =>
        list.ActiveCellViews.Values.Select(c => ((Cell)c).shown).OrderBy(i => i).ToArray();

    [Fact]
    public void KeepsTheCellsInViewWhileScrolledAndAfterAJump()
    {
        using var ui = new UIFixture();
        var (list, rows) = Build(ui);
        ui.Host.Step();
        Assert.Equal(Expected(0f), Shown(list));
        foreach (var (index, cell) in list.ActiveCellViews) Assert.Equal(index, cell.DataIndex);

        // Scroll by moving the content, as a drag does.
        for (int step = 1; step <= 40; step++)
        {
            list.Content!.AnchoredPosition = new Vector2(0, step * 37f);
            ui.Host.Step();
            Assert.Equal(Expected(step * 37f), Shown(list));
        }
        // Cells are recycled: no more exist than fit in view at once (plus one).
        int cells = list.Content!.ChildCount;
        Assert.InRange(cells, 4, 7);

        // Ten rows with their gaps take 650, so row 60 starts at 3900 and its middle is at 3925.
        // Half the view is 100, which puts the scroll position at 3825.
        list.JumpToDataIndex(60, scrollerOffset: 0.5f, cellOffset: 0.5f, useSpacing: false);
        ui.Host.Step();
        float expected = list.GetScrollPositionForDataIndex(60, 0.5f, 0.5f, useSpacing: false);
        Assert.Equal(expected, list.ScrollPosition, 2);
        Assert.Equal(Expected(expected), Shown(list));
        Assert.Contains(60, Shown(list));
        // Row 60 sits centred in the view: its middle is at the view's middle.
        var cell60 = list.ActiveCellViews[60].RectTransform.GetWorldCorners();
        Assert.Equal(360f, (cell60[0].Y + cell60[1].Y) / 2f, 1);
        // The jump skips many rows, yet it must be served by the cells that already exist.
        Assert.Equal(cells, list.Content!.ChildCount);
    }

    [Fact]
    public void LinearJumpArrivesAfterItsTimeAndReloadKeepsThePool()
    {
        using var ui = new UIFixture();
        var (list, rows) = Build(ui);
        ui.Host.Step();
        bool done = false;
        list.JumpToDataIndex(99, tweenType: RecyclingScrollList.TweenType.Linear, tweenTime: 0.5f, jumpComplete: () => done = true);
        // Ten steps must leave the half-second jump under way and 35 must finish it, so both
        // counts depend on the host's step length.
        ui.Host.Step(10);
        Assert.False(done);
        Assert.InRange(list.ScrollPosition, 1f, list.ScrollSize - 1f);
        ui.Host.Step(25);
        Assert.True(done);
        // Row 99 starts at 6390, but content 6490 long in a view of 200 scrolls no further than
        // 6290, so the jump stops at the end of the range.
        Assert.Equal(list.ScrollSize, list.ScrollPosition, 2);
        Assert.Contains(99, Shown(list));

        int children = list.Content!.ChildCount;
        // Three rows take 170 and fit the view whole, so the list must also come back from its far
        // scroll position to show them.
        rows.count = 3;
        list.ReloadData();
        ui.Host.Step();
        Assert.Equal(new[] { 0, 1, 2 }, Shown(list));
        // Cells no longer needed are kept for reuse, not destroyed, so the number of children
        // stays the same.
        Assert.Equal(children, list.Content!.ChildCount);
    }
}
