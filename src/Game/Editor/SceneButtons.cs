using Engine.Core;
using Engine.UI;
using Game.Race.Tracks;

namespace Game.Editor;

/// <summary>A small scene button of the editor: a tap saves the edited track (no popup).</summary>
public sealed class SaveButton : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => TrackManager.Instance?.Save();
}

/// <summary>A small scene button of the editor: a tap removes every piece that may go.</summary>
public sealed class ClearButton : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => TrackManager.Instance?.Clear();
}

/// <summary>
/// A small scene button of the editor: a tap deletes the selected piece through the track manager, so a persistent
/// piece stays and the piece counts stay true.
/// </summary>
public sealed class DeleteButton : Component, IPointerClickHandler
{
    public void OnPointerClick(PointerEventData eventData) => TrackManager.Instance?.Delete();
}
