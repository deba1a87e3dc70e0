using Game.Core;

namespace Game.Data.Pending;

/// <summary>Seam for the selected character skin or ride skin.</summary>
public sealed class PlayerSkinSelectionModel
{
    private readonly bool isCharacter;
    private string selected = "";

    public PlayerSkinSelectionModel(bool isCharacter) => this.isCharacter = isCharacter;

    public void SelectSkin(string identifier) => selected = identifier ?? "";

    public string GetSelectedIdentifier() => selected;

    public bool HasSelectedIdentifier(string identifier) => string.Equals(selected, identifier, StringComparison.Ordinal);

    /// <summary>The sex of the selected character row; <see cref="Sex.Unknown"/> for rides or no row.</summary>
    public Sex GetSelectedSex()
    {
        if (!isCharacter) return Sex.Unknown;
        var row = GameController.DataSheet?.Characters.GetCharacterByIdentifier(selected);
        return row?.sex ?? Sex.Unknown;
    }
}
