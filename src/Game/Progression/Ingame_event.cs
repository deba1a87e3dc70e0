namespace Game.Progression;

/// <summary>The coin event's targets: coins collected in races until its first and its second prize.</summary>
public sealed class Ingame_event
{
    public int eventTarget = 250;
    public int eventTarget2 = 2000;
}
