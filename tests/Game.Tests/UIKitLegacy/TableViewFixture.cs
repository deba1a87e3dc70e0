using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.UIKitLegacy;

namespace Game.Tests.UIKitLegacy;

/// <summary>A data source of fixed-size rows from one template, recording its hooks.</summary>
public class RowSource : QPTableViewHandler
{
    public int rows;
    public Vector2 size = new(400, 100);
    public QPTableViewCell? template;
    public readonly List<string> hooks = new();
    public int created;

    public override int GetNumberOfRows(QPTableView tableView) => rows;
    public override Vector2 GetSizeForRowAtIndex(QPTableView tableView, int index) => size;

    public override QPTableViewCell? GetCellForRowAtIndex(QPTableView tableView, int index)
    {
        int pooled = tableView.PooledCount(template!.CellIdentifier);
        var cell = tableView.DequeueCellWithTemplate(template, index);
        if (pooled == 0) created++;
        return cell;
    }

    public override void WillSelectCellAtIndex(QPTableView tableView, int index) => hooks.Add("will select " + index);
    public override void DidSelectCellAtIndex(QPTableView tableView, int index) => hooks.Add("did select " + index);
    public override void WillDeselectCellAtIndex(QPTableView tableView, int index) => hooks.Add("will deselect " + index);
    public override void DidDeselectCellAtIndex(QPTableView tableView, int index) => hooks.Add("did deselect " + index);
}

/// <summary>A legacy table over a vertical (or horizontal) scroll view on the fixture's canvas, with a button cell template.</summary>
internal static class TableViewFixture
{
    public static (QPTableView Table, RowSource Source) Build(Canvas canvas, int rows, Vector2 viewport, bool vertical = true, string identifier = "row")
    {
        var table = Content.Scenes.Legacy.LegacyTableBuilder.Table(canvas.Transform, "Table", viewport, vertical);
        var template = Content.Scenes.Legacy.LegacyTableBuilder.CellTemplate<QPTableViewCell>(canvas.Transform, "CellTemplate", identifier);
        var source = table.Object.AddComponent<RowSource>();
        source.rows = rows;
        source.template = template;
        if (!vertical) source.size = new Vector2(100, 300);
        table.tableViewHandler = source;
        return (table, source);
    }

    /// <summary>Scrolls the content to a position (positive y shows rows further down).</summary>
    public static void ScrollTo(QPTableView table, Vector2 position) => table.cellContainer!.LocalPosition = new Vector3(position, 0f);

    public static int[] ShownRows(QPTableView table) => table.ActiveCells.Select(c => c.index).OrderBy(i => i).ToArray();
}
