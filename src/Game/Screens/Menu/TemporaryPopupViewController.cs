namespace Game.Screens.Menu;

/// <summary>A popup view that adds nothing to the base view; a class of its own for the scene's plain messages.</summary>
public sealed class TemporaryPopupViewController : PopupViewController { }
