/*
 * Keeps a set of display flags for a field and answers questions about it by masking bits. Some
 * named modes are combinations that share bits with others, which decides how each may be tested.
 */
namespace Game.UIKitLegacy;

/// <summary>Tells the editor's reference picker which members to list (inert at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class PropertyReferenceDrawerAttribute : Attribute
{
    [Flags]
    public enum DisplayMode
    {
        None = 0,
        ShowFields = 1,
        ShowProperties = 2,
        ShowAll = 3,
        /// <summary>Hide members declared in the engine's own namespace.</summary>
        BlockEngineNamespace = 4,
        BlockInheritedProperties = 8,
        /// <summary>
        /// 10 = 2 + 8: ShowProperties with BlockInheritedProperties.
        /// </summary>
        OnlyInstanceProperties = 10,
        /// <summary>
        /// 22 = 16 + 4 + 2, so it includes ShowProperties and BlockEngineNamespace.
        /// </summary>
        BlockNonExposedProperties = 22,
        QPGUIMode = 30,
    }

    public DisplayMode displayMode;

    public PropertyReferenceDrawerAttribute(DisplayMode mode) => displayMode = mode;

    public bool ShowFields => (displayMode & DisplayMode.ShowFields) != 0;
    public bool ShowProperties => (displayMode & DisplayMode.ShowProperties) != 0;
    public bool BlockEngineNamespace => (displayMode & DisplayMode.BlockEngineNamespace) != 0;
    public bool BlockInheritedProperties => (displayMode & DisplayMode.BlockInheritedProperties) != 0;
    /// <summary>
    /// Compares the whole mask, because a test for any shared bit would also accept ShowAll: 3
    /// &amp; 22 = 2.
    /// </summary>
    public bool BlockNonExposedProperties => (displayMode & DisplayMode.BlockNonExposedProperties) == DisplayMode.BlockNonExposedProperties;
}
