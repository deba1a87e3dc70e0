using Engine.Core;
using Engine.Platform;
using Game.Core.Constants;

namespace Game.Race.Racer;

/// <summary>The scene's racer object (rider and ride), rebuilt from character and ride templates by id.</summary>
public sealed class Player : Component
{
    private static Player? playerReference;

    /// <summary>The scene's player object, or null when none exists.</summary>
    public static Player? PlayerReference
    {
        get => playerReference != null && playerReference.IsAlive ? playerReference : null;
        private set => playerReference = value;
    }

    public string characterIdentifier = "";
    public string rideIdentifier = "";
    private SceneObject? character, ride;

    protected override void OnCreated() => PlayerReference = this;

    protected override void OnDestroyed()
    {
        if (playerReference == this) playerReference = null;
    }

    /// <summary>
    /// Rebuilds the racer from the templates "Player/Characters/" + id and "Player/Rides/" + id, falling back
    /// to the data settings' default ids when a template is missing.
    /// </summary>
    public void InitByIds(string characterId, string rideId)
    {
        characterIdentifier = characterId;
        rideIdentifier = rideId;
        if (character != null) SceneObject.Destroy(character);
        if (ride != null) SceneObject.Destroy(ride);
        character = Spawn(KZConstants.C_PATH_PLAYER_CHARACTERS, characterId, Game.Data.Settings.DataSettingIdentifier.FallbackCharacterIdentifier);
        ride = Spawn(KZConstants.C_PATH_PLAYER_RIDES, rideId, Game.Data.Settings.DataSettingIdentifier.FallbackRideIdentifier);
    }

    private SceneObject? Spawn(string folder, string id, Game.Data.Settings.DataSettingIdentifier fallbackKey)
    {
        // Ids come from the save and from opponents' data: only a plain identifier reaches a resource path.
        var template = IsPlainId(id) ? Engine.Core.Resources.Load<SceneObject>(folder + id) : null;
        if (template == null)
        {
            var fallback = Game.Core.GameController.DataSheet?.Settings.GetString(fallbackKey) ?? "";
            template = IsPlainId(fallback) ? Engine.Core.Resources.Load<SceneObject>(folder + fallback) : null;
        }
        if (template == null)
        {
            Log.Warning($"Player::InitByIds no template for '{id}' under \"{folder}\"");
            return null;
        }
        return SceneObject.Instantiate(template, Transform);
    }

    private static bool IsPlainId(string id) =>
        id.Length > 0 && id.All(c => char.IsLetterOrDigit(c) || c == '_' || c == '-');
}
