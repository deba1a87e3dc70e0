/*
 * Gives static access to the reward sprites stored on a template component. Each getter asks the
 * base class for the current world's copy, which is made on demand, and returns null when there is
 * none.
 */
using Engine.UI;
using Game.Core.Resources;

namespace Game.Screens.Menu.Effects;

/// <summary>The gold, diamond, experience and prize-wheel sprites, from a shared template loaded on first use.</summary>
public sealed class RewardImageReferencer : TemplateReferencer<RewardImageReferencer>
{
    public const string REFERENCER_FILENAME = "GUI/Referencers/RewardImageReferencer";

    public Sprite? goldImage;
    public Sprite? diamondImage;
    public Sprite? experienceImage;
    public Sprite? prizewheelImage;

    public static Sprite? GoldImage => Instance?.goldImage;
    public static Sprite? DiamondImage => Instance?.diamondImage;
    public static Sprite? ExperienceImage => Instance?.experienceImage;
    public static Sprite? PrizewheelImage => Instance?.prizewheelImage;

    /// <summary>
    /// The file name constant is relative to the shared resource directory, whose path is put in
    /// front here.
    /// </summary>
    private static readonly string ResourcePath = ResourceType.SHARED.GetDirectoryPath() + REFERENCER_FILENAME;

    /// <summary>
    /// Looked up on each access, because the copy belongs to a world and may have been destroyed
    /// since the last call.
    /// </summary>
    private static RewardImageReferencer? Instance => GetInstance(ResourcePath);
}
