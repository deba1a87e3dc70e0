namespace Game.Race.Tracks;

/// <summary>A world's level-editor selection: the selected piece and the event its handles follow.</summary>
public sealed class PieceSelection
{
    private Piece? selected;

    /// <summary>Raised with the new selection before it is taken.</summary>
    public event Action<Piece?>? SelectionChanged;

    /// <summary>The selected piece, or none.</summary>
    public Piece? Selected
    {
        get => selected;
        set
        {
            SelectionChanged?.Invoke(value);
            selected = value;
        }
    }
}
