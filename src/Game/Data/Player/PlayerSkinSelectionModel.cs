using Game.Core;
using Game.Screens.Menu;

namespace Game.Data.Player;

/// <summary>The selected character skin or ride skin (the save holds one model of each).</summary>
public class PlayerSkinSelectionModel
{
    public PlayerSkinSelection? mainSelectedSkin;

    public string GetSelectedIdentifier() => mainSelectedSkin?.identifier ?? "";

    public bool HasSelectedIdentifier(string id) => string.Equals(GetSelectedIdentifier(), id, StringComparison.Ordinal);

    /// <summary>The sex of the selected character row; <see cref="Sex.Male"/> when the id is no character of the sheet.</summary>
    public Sex GetSelectedSex() => GameController.DataSheet?.Characters.GetCharacterByIdentifier(GetSelectedIdentifier())?.sex ?? Sex.Male;

    /// <summary>Selects a skin; a character with a fixed ride selects that ride too, a ride with a fixed character that character. Nothing is saved.</summary>
    public void SelectSkin(string id)
    {
        var sheet = GameController.DataSheet!;
        var player = GameController.PlayerData;
        var model = this;
        var current = id ?? "";
        for (int guard = 0; guard < 4; guard++)
        {
            if (model.HasSelectedIdentifier(current)) return;
            model.mainSelectedSkin = new PlayerSkinSelection(current);
            var character = sheet.Characters.GetCharacterByIdentifier(current);
            if (character != null)
            {
                if (string.IsNullOrEmpty(character.fixedRide)) return;
                model = player.RideSkinSelections;
                current = character.fixedRide;
                continue;
            }
            SelectedRideStats.SetIdentifierIfCreated(current);
            var ride = sheet.Rides.GetRideByIdentifier(current);
            if (ride == null || string.IsNullOrEmpty(ride.fixedCharacter)) return;
            model = player.CharacterSkinSelections;
            current = ride.fixedCharacter;
        }
    }

    /// <summary>The local selection.</summary>
    public static PlayerSkinSelectionModel Merge(PlayerSkinSelectionModel primary, PlayerSkinSelectionModel secondary) =>
        new() { mainSelectedSkin = primary.mainSelectedSkin };
}
