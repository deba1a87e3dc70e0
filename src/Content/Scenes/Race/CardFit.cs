using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Content.Scenes.Race;

/// <summary>
/// Sizes a card to what it shows: its full height while the optional part is shown, its short height while
/// that part is hidden, so that no empty band is left where the part would be. Its header and buttons keep
/// to the card's top and bottom edges.
/// </summary>
public sealed class CardFit : Component
{
    public SceneObject? optionalPart;
    public float fullHeight, shortHeight;

    private bool? fittedFull;

    protected override void OnLateFrame()
    {
        bool full = optionalPart is { ActiveSelf: true };
        if (fittedFull == full || Transform is not RectTransform rect) return;
        fittedFull = full;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, full ? fullHeight : shortHeight);
    }
}
