using Engine.UI;
using Game.Core.Identifiers;

namespace Game.Screens.Menu.Effects;

public static class ShadingTypeExtensions
{
    /// <summary>The UI material of the shading type: neon has its own, the others the default one.</summary>
    public static UIMaterial? GetMaterial(this ShadingType type) => type switch
    {
        ShadingType.Default or ShadingType.Christmas => ShadingMaterialReferencer.DefaultMaterial,
        ShadingType.NEON => ShadingMaterialReferencer.NeonMaterial,
        _ => throw new MissingMemberException(string.Format("Material for ShadingType {0} not found.", type)),
    };
}
