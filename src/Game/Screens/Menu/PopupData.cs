namespace Game.Screens.Menu;

/// <summary>The texts of one popup view, set by its scene.</summary>
[Serializable]
public sealed class PopupData
{
    public string identifier = "";
    public string title = "";
    public string message = "";
    public string yesMessage = "";
    public string noMessage = "";
    public string closeMessage = "";
}
