using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Selectables;

namespace Game.Screens.Menu.Selection;

/// <summary>The unlock-level badge of a locked cell.</summary>
public sealed class CellLockIcons : Component
{
    public enum IdentifierType { Character = 0, Ride = 1 }

    public SceneObject? objectLevelContainer;
    public Text? textUnlockLevel;

    /// <summary>Shows the record's unlock level while the item is not owned and the player is below it; never on an exclusive item.</summary>
    public void SetValues(IdentifierType type, string identifier, bool isPackExclusiveCell)
    {
        bool show = false;
        int level = 0;
        if (!isPackExclusiveCell)
        {
            var sheet = GameController.DataSheet!;
            var save = GameController.PlayerData;
            DataSelectable? record = type == IdentifierType.Ride ? sheet.Rides.GetRideByIdentifier(identifier) : sheet.Characters.GetCharacterByIdentifier(identifier);
            bool owned = type == IdentifierType.Ride ? save.RideUnlocks.OwnsRide(identifier) : save.CharacterUnlocks.IsOwned(identifier);
            if (record != null)
            {
                level = record.goldUnlockLevel;
                show = !owned && level > 0 && save.Experience.PlayerLevel < level;
            }
        }
        Show(show ? level.ToString() : null);
    }

    /// <summary>Shows the badge with the level text, or hides it for null.</summary>
    public void Show(string? levelText)
    {
        bool show = levelText != null;
        if (objectLevelContainer != null && objectLevelContainer.ActiveSelf != show) objectLevelContainer.SetActive(show);
        if (show && textUnlockLevel != null) textUnlockLevel.Value = levelText!;
    }
}
