using Game.Core;
using Game.Core.Identifiers;

namespace Game.Data.Player;

/// <summary>The sex of the character skin selected in the player's save, for code that picks by sex.</summary>
public sealed class SelectedCharacterSex
{
    /// <summary>The selected character row's sex; <see cref="Sex.Male"/> when the selection is no character of the sheet.</summary>
    public Sex Sex => GameController.PlayerData.CharacterSkinSelections.GetSelectedSex();
}
