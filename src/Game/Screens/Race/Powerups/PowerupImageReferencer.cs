/*
 * Gives static access to the powerup pictures through one live component per world. The first read
 * of Instance loads and instantiates a template, whose OnCreated registers itself in the world's
 * Slot and loads the two superhero sprites. The static sprite properties go through Instance, so
 * any of them can trigger that creation, and they give null when it fails.
 */
using Engine.Core;
using Engine.UI;
using Game.Core.Resources;

namespace Game.Screens.Race.Powerups;

/// <summary>
/// The powerup sprites: one instance per scene set, made from a shared template on first use; a second copy
/// removes itself. It is not kept across scene loads, so a new scene makes a new one when it needs it.
/// </summary>
public sealed class PowerupImageReferencer : Component
{
    public const string REFERENCER_FILENAME = "GUI/Referencers/PowerupImageReferencer";
    public const string superboyImagePath = "GUI/Characters/Small/CH_SuperheroMan_Skin01";
    public const string supergirlImagePath = "GUI/Characters/Small/CH_SuperheroGirl_Skin01";

    /// <summary>
    /// Held as a world service, so the registration belongs to the current world and not to a
    /// static field.
    /// </summary>
    private sealed class Slot { public PowerupImageReferencer? instance; }

    public Sprite? shieldImage, shieldImageOstra, shieldImageBZ, coinDoublerImage;
    [NotCopied] public Sprite? superHeroImage_Boy, superHeroImage_Girl;

    private static Slot S => World.CurrentService<Slot>();

    public static PowerupImageReferencer? Instance
    {
        get
        {
            if (!World.HasCurrent) return null;
            // A destroyed component may still be referenced here, so IsAlive decides whether a new
            // one is made.
            if (S.instance is { IsAlive: true } live) return live;
            var template = KZResources.Load<SceneObject>(ResourceType.SHARED, REFERENCER_FILENAME);
            if (template == null)
            {
                Engine.Platform.Log.Error("PowerupImageReferencer::Instance could not load " + REFERENCER_FILENAME);
                return null;
            }
            SceneObject.Instantiate(template);
            // The instantiated object is not used directly: OnCreated must have registered it by
            // now, otherwise the result is null.
            return S.instance is { IsAlive: true } made ? made : null;
        }
    }

    public static Sprite? ShieldImage => Instance?.shieldImage;
    public static Sprite? ShieldImageOstra => Instance?.shieldImageOstra;
    public static Sprite? ShieldImageBZ => Instance?.shieldImageBZ;
    public static Sprite? CoinDoublerImage => Instance?.coinDoublerImage;
    public static Sprite? SuperHeroImage_Boy => Instance?.superHeroImage_Boy;
    public static Sprite? SuperHeroImage_Girl => Instance?.superHeroImage_Girl;

    protected override void OnCreated()
    {
        if (S.instance is { IsAlive: true } other && !ReferenceEquals(other, this))
        {
            // Leaves before registering, so the first live instance keeps its place and the
            // sprites are not loaded again.
            SceneObject.Destroy(Object);
            return;
        }
        S.instance = this;
        superHeroImage_Boy = KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, superboyImagePath);
        superHeroImage_Girl = KZResources.Load<Sprite>(ResourceType.IP_SPECIFIC, supergirlImagePath);
    }
}
