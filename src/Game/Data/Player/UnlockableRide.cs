namespace Game.Data.Player;

public partial class PlayerRideUnlockModel
{
    /// <summary>A ride id kept in the save's list of unlockable rides.</summary>
    public class UnlockableRide
    {
        public string unlockableRideIdentifier = "";
    }
}
