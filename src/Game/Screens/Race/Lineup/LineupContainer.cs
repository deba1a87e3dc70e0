/*
 * Fills one line-up slot from a racer's data. ApplyData stores the record and calls Refresh, which
 * rewrites the texts, flags and displays from it, so Refresh can be called again alone to redraw
 * the same racer.
 */
using Engine.Core;
using Engine.UI;
using Game.Core;
using Game.Data.Player;
using Game.Race.Ghosts;
using Game.Screens.Menu.Displays;

namespace Game.Screens.Race.Lineup;

/// <summary>One racer of the line-up: name, flag, character and (for a character without a fixed ride) ride.</summary>
public sealed class LineupContainer : Component
{
    public List<SceneObject?> localPlayerObjects = new();
    public List<SceneObject?> opponentObjects = new();
    public List<Text?> nameTexts = new();
    public List<Image?> flagImages = new();
    public CharacterDisplayLarge? characterDisplay;
    public RideDisplayLarge? rideDisplay;
    [NotCopied] public MultiplayerPlayerData? data;

    public void ApplyData(MultiplayerPlayerData racer)
    {
        data = racer;
        Refresh();
    }

    public void Refresh()
    {
        // Nothing is drawn until ApplyData has supplied a racer.
        if (data == null) return;
        // The two object lists are switched in opposition, so a slot reused for another kind of
        // racer leaves no stale markers.
        bool local = data.IsLocalPlayer;
        foreach (var obj in localPlayerObjects) obj?.SetActive(local);
        foreach (var obj in opponentObjects) obj?.SetActive(!local);
        foreach (var text in nameTexts) if (text != null) text.Value = data.Name;
        var flag = UserProfileModel.GetFlag(data.CountryId);
        foreach (var image in flagImages) if (image != null) image.Sprite = flag;

        // A ghost's ids come from a recording: an id the sheet does not know shows nothing rather than failing.
        var sheet = GameController.DataSheet;
        var character = sheet?.Characters.GetCharacterByIdentifier(data.CharacterId);
        // A ride is looked up only for a known character whose fixedRide is empty; an unknown
        // character therefore hides the ride too.
        var ride = character != null && string.IsNullOrEmpty(character.fixedRide) ? sheet?.Rides.GetRideByIdentifier(data.RideId) : null;
        if (characterDisplay != null)
        {
            // Visibility is set either way, so a slot hidden for one racer reappears for the next.
            characterDisplay.Object.SetActive(character != null);
            if (character != null) characterDisplay.SetData(character);
        }
        if (rideDisplay != null)
        {
            rideDisplay.Object.SetActive(ride != null);
            if (ride != null) rideDisplay.SetData(ride);
        }
    }
}
