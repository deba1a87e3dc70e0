using System.Text.Json.Serialization;

namespace Game.Data.Player;

/// <summary>One owned ride or character, by its text id (written first, before a ride's counters).</summary>
public class PlayerSelectableUnlock
{
    [JsonPropertyOrder(-1)] public string identifier = "";
}

/// <summary>One owned character.</summary>
public class PlayerCharacterUnlock : PlayerSelectableUnlock
{
}

/// <summary>The selected character or ride skin.</summary>
public class PlayerSkinSelection
{
    public string identifier = "";

    public PlayerSkinSelection() { }

    public PlayerSkinSelection(string identifier) => this.identifier = identifier;
}
