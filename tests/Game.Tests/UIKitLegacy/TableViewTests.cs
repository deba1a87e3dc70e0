using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;
using Game.UIKitLegacy;

namespace Game.Tests.UIKitLegacy;

public class TableViewTests
{
    [Fact]
    public void AVerticalListLoadsTheRowsInViewAndTwoCellHeightsAhead()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        Assert.Equal(new[] { 0, 1, 2, 3, 4 }, TableViewFixture.ShownRows(table));
        Assert.Equal(new Vector3(0, -400, 0), table.GetCellAtIndex(4)!.Transform.LocalPosition);
        Assert.Null(table.GetCellAtIndex(5));
        Assert.Equal(new Vector2(400, 2000), table.ContentSize);
        Assert.Equal(new Vector2(400, 2000), table.cellContainer!.SizeDelta);
    }

    [Fact]
    public void ARowScrolledOutGoesToItsPoolAndComesBackAsTheSameCell()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        int changes = 0;
        table.OnVisibleCellsChanged.AddListener(() => changes++);
        // Near the end rows only leave when scrolling on, so their cells wait in the pool.
        TableViewFixture.ScrollTo(table, new Vector2(0, 1700));
        f.Host.Step();
        Assert.Equal(new[] { 15, 16, 17, 18, 19 }, TableViewFixture.ShownRows(table));
        var leaving = table.GetCellAtIndex(15)!;
        TableViewFixture.ScrollTo(table, new Vector2(0, 1800));
        f.Host.Step();
        Assert.Null(table.GetCellAtIndex(15));
        Assert.False(leaving.Object.ActiveSelf);
        Assert.Equal(1, table.PooledCount("row"));
        Assert.Equal(2, changes);
        TableViewFixture.ScrollTo(table, new Vector2(0, 1700));
        f.Host.Step();
        Assert.Same(leaving, table.GetCellAtIndex(15));
        Assert.True(leaving.Object.ActiveSelf);
        Assert.Equal(0, table.PooledCount("row"));
    }

    [Theory]
    [InlineData(true, 400f, 100f, 7)] // rows whose tops lie in (-300 - 200, 200]: up to 3 in view plus 2 above and 2 below
    [InlineData(false, 100f, 300f, 12)] // columns from -4 widths to 400 + 4 widths
    public void ALongListKeepsNoMoreLiveCellsThanFitPlusTheSpare(bool vertical, float w, float h, int most)
    {
        using var f = new LegacyFixture();
        var (table, source) = TableViewFixture.Build(f.Canvas, 1000, new Vector2(400, 300), vertical);
        source.size = new Vector2(w, h);
        table.ReloadData();
        int peak = 0;
        for (float offset = 0; offset < 1000 * (vertical ? h : w) - 400; offset += 37f)
        {
            TableViewFixture.ScrollTo(table, vertical ? new Vector2(0, offset) : new Vector2(-offset, 0));
            f.Host.Step();
            peak = Math.Max(peak, table.ActiveCells.Count);
            foreach (var entry in table.ActiveCells)
            {
                Assert.True(entry.cell.Object.ActiveSelf);
                Assert.Equal(entry.index, entry.cell.CellIndex);
            }
        }
        Assert.True(peak <= most, $"{peak} live cells");
        Assert.True(source.created <= most + 1, $"{source.created} cells made");
    }

    [Fact]
    public void SingleSelectionDeselectsFirstAndRunsTheHooksInOrder()
    {
        using var f = new LegacyFixture();
        var (table, source) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        Assert.True(table.SelectCell(1));
        Assert.True(table.SelectCell(3));
        Assert.Equal(new[] { "will select 1", "did select 1", "will deselect 1", "did deselect 1", "will select 3", "did select 3" }, source.hooks);
        Assert.True(table.GetCellAtIndex(3)!.Selected);
        Assert.False(table.GetCellAtIndex(1)!.Selected);
        source.hooks.Clear();
        table.SelectCell(3);
        Assert.Equal(new[] { "will deselect 3", "did deselect 3", "will select 3", "did select 3" }, source.hooks);
        Assert.False(table.SelectCell(20));
        Assert.Equal(3, table.SelectedCellIndex);
    }

    [Fact]
    public void MultipleSelectionTogglesARowAndTheSelectionSurvivesScrolling()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.allowMultipleSelection = true;
        table.ReloadData();
        table.SelectCell(0);
        table.SelectCell(2);
        table.SelectCell(0);
        Assert.Equal(new List<int> { 2 }, table.GetSelectedCellIndices());
        TableViewFixture.ScrollTo(table, new Vector2(0, 1200));
        f.Host.Step();
        TableViewFixture.ScrollTo(table, Vector2.Zero);
        f.Host.Step();
        Assert.True(table.GetCellAtIndex(2)!.Selected);
        Assert.False(table.GetCellAtIndex(0)!.Selected);
    }

    [Fact]
    public void EnsureVisibleScrollsOnlyForAPartlyHiddenRowAndASecondMoveKeepsTheFirstStart()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        f.Host.Step();
        table.EnsureCellIsVisible(1);
        Assert.False(table.IsAnimatingCellMovement);
        Assert.False(table.IsCellVisible(3));
        table.EnsureCellIsVisible(3);
        Assert.True(table.IsAnimatingCellMovement);
        f.Host.Step(3);
        float midway = table.cellContainer!.LocalPosition.Y;
        Assert.True(midway is > 0f and < 100f, $"{midway}");
        table.EnsureCellIsVisible(4);
        f.Host.StepSeconds(0.5f);
        Assert.False(table.IsAnimatingCellMovement);
        Assert.Equal(new Vector3(0, 200, 0), table.cellContainer.LocalPosition); // row 4's bottom on the viewport's bottom
        Assert.True(table.IsCellVisible(4));
    }

    [Fact]
    public void ACellWithoutIdentifierIsPooledUnderItsClassName()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300), identifier: "");
        table.ReloadData();
        TableViewFixture.ScrollTo(table, new Vector2(0, 1700));
        f.Host.Step();
        TableViewFixture.ScrollTo(table, new Vector2(0, 1800));
        f.Host.Step();
        Assert.Equal(1, table.PooledCount(nameof(QPTableViewCell)));
    }

    [Fact]
    public void ADataSourceWithoutOverridesGivesAnEmptyTableAndAReferenceRectSizesRows()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 0, new Vector2(400, 300));
        var plain = table.Object.AddComponent<QPTableViewHandler>();
        var reference = LegacyFixture.Rect(f.Canvas.Transform, "Reference", new Vector2(120, 45));
        plain.referenceCellSize = reference;
        table.tableViewHandler = plain;
        table.ReloadData();
        Assert.Equal(0, table.NumberOfRows);
        Assert.Empty(table.ActiveCells);
        Assert.Equal(new Vector2(120, 45), plain.GetSizeForRowAtIndex(table, 3));
        table.tableViewHandler = null;
        table.ReloadData();
        Assert.True(f.Logged("QPTableView::ReloadData called without TableViewHandler!"));
    }

    [Fact]
    public void ClickingACellsButtonSelectsItsRow()
    {
        using var f = new LegacyFixture();
        var (table, source) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        f.Host.Step();
        table.GetCellAtIndex(2)!.SelectionButton!.onClick.Invoke();
        Assert.Equal(2, table.SelectedCellIndex);
        Assert.Equal(new[] { "will select 2", "did select 2" }, source.hooks);
    }

    [Fact]
    public void ACellSelectedWhileNothingIsSelectsRowZero()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        table.ReloadData();
        f.EventSystem.SetSelectedObject(table.GetCellAtIndex(2)!.Object);
        Assert.Equal(0, table.SelectedCellIndex);
    }

    [Fact]
    public void KeysMoveTheSelectionFromCellToCellAndTheTableFollows()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 20, new Vector2(400, 300));
        var navigation = table.Object.AddComponent<QPTableViewNavigation>();
        table.ReloadData();
        f.Host.Step();
        navigation.OnSelect(true);
        Assert.Equal(0, table.SelectedCellIndex);
        Assert.Equal(table.GetCellAtIndex(0)!.Object, f.EventSystem.CurrentSelectedObject);
        for (int expected = 1; expected <= 3; expected++)
        {
            f.Host.Input.Press(Key.DownArrow);
            f.Host.Step();
            f.Host.Input.Release(Key.DownArrow);
            f.Host.StepSeconds(0.3f);
            Assert.Equal(expected, table.SelectedCellIndex);
            Assert.Equal(table.GetCellAtIndex(expected)!.Object, f.EventSystem.CurrentSelectedObject);
        }
        Assert.True(table.IsCellVisible(3));
        f.Host.Input.Press(Key.UpArrow);
        f.Host.Step();
        f.Host.Input.Release(Key.UpArrow);
        f.Host.StepSeconds(0.3f);
        Assert.Equal(2, table.SelectedCellIndex);
    }

    [Fact]
    public void TableNavigationOnAnEmptyTableDoesNothing()
    {
        using var f = new LegacyFixture();
        var (table, _) = TableViewFixture.Build(f.Canvas, 0, new Vector2(400, 300));
        var navigation = table.Object.AddComponent<QPTableViewNavigation>();
        table.ReloadData();
        navigation.OnSelect(true);
        Assert.Equal(-1, table.SelectedCellIndex);
        Assert.Null(f.EventSystem.CurrentSelectedObject);
    }

    [Fact]
    public void AnEndlessListMovesTheLastRowToTheTopWhenScrolledPastTheStart()
    {
        using var f = new LegacyFixture();
        var (table, source) = TableViewFixture.Build(f.Canvas, 10, new Vector2(400, 300));
        var moves = new List<(int, int)>();
        var endless = table.Object.AddComponent<ReorderRecorder>();
        endless.rows = 10;
        endless.template = source.template;
        endless.moves = moves;
        table.tableViewHandler = endless;
        table.useInfiniteList = true;
        table.ReloadData();
        TableViewFixture.ScrollTo(table, new Vector2(0, -30));
        f.Host.Step();
        Assert.Equal(new[] { (9, 0) }, moves);
        Assert.Equal(new Vector3(0, 100, 0), table.GetCellAtIndex(0)!.Transform.LocalPosition); // one row above the old start
        TableViewFixture.ScrollTo(table, new Vector2(0, 800));
        f.Host.Step();
        Assert.Equal((0, 9), moves[^1]);
    }

    public sealed class ReorderRecorder : RowSource
    {
        public List<(int, int)> moves = new();
        public override void InfiniteListReorderIndex(QPTableView tableView, int oldIndex, int newIndex) => moves.Add((oldIndex, newIndex));
    }
}
