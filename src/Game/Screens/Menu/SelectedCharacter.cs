/*
 * Holds the identifier of the character on the menu rider and a lock flag derived from the save's
 * unlocks, as observables on a service of the current world. The first use of a static member
 * builds the model from the saved selection. From then on a write to Identifier passes
 * CheckIdentifier, and its change handler recomputes the lock. Refresh recomputes it for the same
 * character, for example after an unlock.
 */
using Engine.Core;
using Game.Core;
using Game.Core.Observables;

namespace Game.Screens.Menu;

/// <summary>The character shown on the menu rider and whether the player lacks it; one model per running world.</summary>
public sealed class SelectedCharacter
{
    private readonly ControlledEventVariable<SelectedCharacter, string> identifier;
    private readonly EventVariable<SelectedCharacter, bool> locked;
    private readonly EventVariable<SelectedCharacter, bool>.EventDelegate onLockedChanged;

    private static SelectedCharacter instance => World.Current.Service(static _ => new SelectedCharacter());

    private SelectedCharacter()
    {
        // Starts as true without asking the save; Refresh or a change of identifier computes the
        // real state.
        locked = new EventVariable<SelectedCharacter, bool>(this, true);
        onLockedChanged = OnValueChanged_Locked;
        // A save naming a character the sheet lacks starts on the sheet's first available one.
        var saved = GameController.PlayerData.CharacterSkinSelections.GetSelectedIdentifier();
        identifier = new ControlledEventVariable<SelectedCharacter, string>(this, IsCharacter(saved) ? saved : FirstAvailableCharacter(), CheckIdentifier);
        identifier.onValueChangeImmediate += OnValueChanged_Identifier;
        locked.onValueChange += onLockedChanged;
    }

    public static ControlledEventVariable<SelectedCharacter, string> Identifier => instance.identifier;
    public static EventVariable<SelectedCharacter, bool> Locked => instance.locked;

    public static void Refresh() => instance.RefreshInternal();

    internal static void Reset()
    {
        if (World.CurrentOrNull is { } world) world.RemoveService<SelectedCharacter>();
    }

    private void OnValueChanged_Identifier(string oldValue, string newValue)
    {
        if (newValue == null) return;
        // The save handler is detached while the lock is recomputed, so browsing characters does
        // not write the save through it; Refresh leaves it attached.
        locked.onValueChange -= onLockedChanged;
        RefreshInternal();
        locked.onValueChange += onLockedChanged;
    }

    private void RefreshInternal() => locked.value = !GameController.PlayerData.CharacterUnlocks.IsOwned(identifier.value);

    private static void OnValueChanged_Locked(bool oldValue, bool newValue) => GameController.SaveLocalPlayerData();

    /// <summary>
    /// Turns down a name the sheet lacks by returning the current one: with "A" shown, writing an
    /// unknown "B" keeps "A".
    /// </summary>
    private string CheckIdentifier(string value)
    {
        if (IsCharacter(value)) return value;
        // identifier is unset only while the constructor builds it.
        var current = identifier?.value;
        return string.IsNullOrEmpty(current) ? FirstAvailableCharacter() : current;
    }

    private static bool IsCharacter(string? value) => !string.IsNullOrEmpty(value) && GameController.DataSheet!.Characters.HasCharacter(value);

    /// <summary>
    /// Gives an empty string when the sheet offers no available character.
    /// </summary>
    private static string FirstAvailableCharacter()
    {
        var characters = GameController.DataSheet!.Characters.AvailableCharacters;
        return characters.Count > 0 ? characters[0].identifier : "";
    }
}
