/*
 * Gives static access to the default and neon UI materials stored on a template component. The
 * getters go through the base class's copy for the current world and return null when no copy can
 * be had.
 */
using Engine.UI;

namespace Game.Screens.Menu.Effects;

/// <summary>The UI materials of the shading types, from a template loaded on first use.</summary>
public sealed class ShadingMaterialReferencer : TemplateReferencer<ShadingMaterialReferencer>
{
    public const string REFERENCER_LOCATION = "CommonResources/GUI/Referencers/{0}";
    public const string REFERENCER_FILENAME = "ShadingMaterialReferencer";

    public UIMaterial? defaultMaterial;
    public UIMaterial? neonMaterial;

    public static UIMaterial? DefaultMaterial => Instance?.defaultMaterial;
    public static UIMaterial? NeonMaterial => Instance?.neonMaterial;

    /// <summary>
    /// Gives "CommonResources/GUI/Referencers/ShadingMaterialReferencer"; the template must stay at
    /// that path to be found.
    /// </summary>
    private static readonly string ResourcePath = string.Format(REFERENCER_LOCATION, REFERENCER_FILENAME);

    private static ShadingMaterialReferencer? Instance => GetInstance(ResourcePath);
}
