using Engine.Core;
using Engine.UI;
using Game.Core.Constants;
using Game.Core.Resources;

namespace Game.Editor.LevelCreator;

/// <summary>One world a user level can belong to: its name key, its type and its icon.</summary>
[Serializable]
public sealed class LevelEditorWorld
{
    public string worldNameKey = "";
    public WorldType worldtype = WorldType.WORLD_1;
    public Sprite? worldIcon;
}

/// <summary>
/// The editor's worlds per edition (name, type, icon), from the shared resource of that name; also the world
/// thumbnails of the level-creator lists. One live copy per process.
/// </summary>
public sealed class WorldDataReferencer : Component
{
    public const string REFERENCER_FILENAME = "GUI/Referencers/WorldDataReferencer";

    /// <summary>The live copy of one world.</summary>
    private sealed class Slot
    {
        public WorldDataReferencer? Live;
    }

    private static WorldDataReferencer? instance
    {
        get => World.CurrentOrNull is { } world ? world.Service<Slot>().Live : null;
        set => World.CurrentService<Slot>().Live = value;
    }

    public List<LevelEditorWorld> lumoWorlds = new();
    public List<LevelEditorWorld> ostraWorlds = new();
    public List<LevelEditorWorld> brenvoltZorraWorlds = new();

    /// <summary>The live copy; made from the shared resource when there is none.</summary>
    public static WorldDataReferencer? Instance
    {
        get
        {
            if (instance != null && instance.IsAlive) return instance;
            instance = null;
            var template = KZResources.Load<SceneObject>(ResourceType.SHARED, REFERENCER_FILENAME);
            if (template == null)
            {
                Engine.Platform.Log.Error("WorldDataReferencer::Instance no resource " + REFERENCER_FILENAME);
                return null;
            }
            var copy = SceneObject.Instantiate(template);
            SceneObject.KeepAcrossLoads(copy);
            return instance;
        }
    }

    protected override void OnCreated()
    {
        if (instance != null && instance.IsAlive && !ReferenceEquals(instance, this))
        {
            SceneObject.Destroy(Object);
            return;
        }
        instance = this;
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>The worlds of the running edition; none for an edition without a list.</summary>
    public static List<LevelEditorWorld>? GetWorldsBasedOnGame()
    {
        var live = Instance;
        if (live == null) return null;
        return KZConstants.GAME_TYPE switch
        {
            GameType.Original => live.lumoWorlds,
            GameType.Ostra => live.ostraWorlds,
            GameType.BrenvoltZorra => live.brenvoltZorraWorlds,
            _ => null,
        };
    }

    /// <summary>The entry of a world number: 2 and 3 are themselves, any other number is world 1; none without an entry.</summary>
    public static LevelEditorWorld? GetGameWorld(int worldNumber)
    {
        var key = worldNumber is 2 or 3 ? (WorldType)worldNumber : WorldType.WORLD_1;
        var worlds = GetWorldsBasedOnGame();
        if (worlds == null) return null;
        foreach (var world in worlds)
            if (world.worldtype == key) return world;
        return null;
    }

    public static LevelEditorWorld? GetWorld(int worldNumber) => GetGameWorld(worldNumber);
}
