using Engine.UI;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>One row of the piece palette: a piece template and how many of it a level may hold (-1: any number).</summary>
public sealed class TrackPieceViewData
{
    public readonly string id;
    public readonly string name;
    public readonly Sprite? icon;
    public readonly int maxAmount;
    public readonly Piece pieceRef;

    public TrackPieceViewData(Piece template, int maxAmount)
    {
        id = template.Name;
        name = template.UIName;
        icon = template.Icon;
        this.maxAmount = maxAmount;
        pieceRef = template;
    }
}
