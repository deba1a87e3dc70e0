namespace Game.Data.Pending;

/// <summary>Seam for the owned characters of the save.</summary>
public sealed class PlayerCharacterUnlockModel
{
    private readonly HashSet<string> owned = new(StringComparer.Ordinal);

    public bool IsOwned(string identifier) => owned.Contains(identifier);

    public bool UnlockCharacter(string identifier, string reason = "", string location = "") => owned.Add(identifier);
}
