using System.Collections;
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Core.Resources;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>
/// Fills the piece palette: every piece template that the data sheet shows to players, with the sheet's amount,
/// one cell each under the scroll view's content (cells are made from the cell template).
/// </summary>
public sealed class LevelEditorTableViewHandler : Component
{
    public float cellViewSize = 240f;
    public ScrollRect? enhancedScroller;
    public LevelEditorViewController? viewController;
    public LevelEditorTableViewCell? cellTemplate;
    /// <summary>The piece templates the palette may offer, in the resource system's order.</summary>
    public List<string> pieceNames = new();
    [NotCopied] public List<TrackPieceViewData> cellData = new();
    [NotCopied] public readonly List<LevelEditorTableViewCell> cells = new();

    protected override void OnEnabled()
    {
        StartRoutine(FillRoutine());
    }

    // Templates not yet made are built one a frame (each builds its meshes and icon), so opening the editor never stalls a frame.
    private IEnumerator FillRoutine()
    {
        yield return null;
        foreach (var name in pieceNames)
        {
            KZResources.Load<Piece>(ResourceType.IP_SPECIFIC, TrackManager.PIECES_PATH + name);
            yield return null;
        }
        Fill();
    }

    /// <summary>Reads the templates and the sheet again and rebuilds the cells from the top.</summary>
    public void Fill()
    {
        cellData.Clear();
        var sheet = GameController.DataSheet?.TrackPieces;
        foreach (var name in pieceNames)
        {
            var template = KZResources.Load<Piece>(ResourceType.IP_SPECIFIC, TrackManager.PIECES_PATH + name);
            if (template == null || sheet == null || !sheet.IsVisibleToUser(template.Name)) continue;
            var row = sheet.GetById(template.Name);
            if (row != null) cellData.Add(new TrackPieceViewData(template, row.amount));
        }
        ReloadData();
    }

    private void ReloadData()
    {
        foreach (var cell in cells) SceneObject.Destroy(cell.Object);
        cells.Clear();
        var content = enhancedScroller?.content;
        if (cellTemplate == null || content == null) return;
        for (int i = 0; i < cellData.Count; i++)
        {
            var copy = SceneObject.Instantiate(cellTemplate.Object, content);
            copy.Name = "Cell " + cellData[i].id;
            var rect = (RectTransform)copy.Transform;
            rect.AnchoredPosition = new System.Numerics.Vector2(0f, -cellViewSize * (i + 0.5f));
            copy.SetActive(true);
            var cell = copy.GetComponent<LevelEditorTableViewCell>()!;
            cell.ViewController = viewController;
            cell.UpdateCellVisuals(cellData[i]);
            cells.Add(cell);
        }
        content.SizeDelta = new System.Numerics.Vector2(content.SizeDelta.X, cellViewSize * cellData.Count);
        enhancedScroller!.VerticalNormalizedPosition = 1f;
    }
}
