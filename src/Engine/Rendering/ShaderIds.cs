/*
 * Resolves each property name to its id once, at type initialisation, so code using these fields
 * skips the locked name lookup in Shader.
 */
namespace Engine.Rendering;

/// <summary>Ids of the properties the engine's own programs read.</summary>
internal static class ShaderIds
{
    /// <summary>
    /// Ids are handed out in order of first request, so a value can differ between runs and must
    /// not be saved.
    /// </summary>
    public static readonly int Color = Shader.PropertyToID("_Color");
    public static readonly int TintColor = Shader.PropertyToID("_TintColor");
    public static readonly int MainTex = Shader.PropertyToID("_MainTex");
    public static readonly int MainTexST = Shader.PropertyToID("_MainTex_ST");
    public static readonly int ScrollSpeed = Shader.PropertyToID("_ScrollSpeed");
    public static readonly int RealTime = Shader.PropertyToID("_RealTime");
    public static readonly int GlobalColor = Shader.PropertyToID("_GLOBAL_COLOR");
    public static readonly int TopColor = Shader.PropertyToID("_TopColor");
    public static readonly int HorizonColor = Shader.PropertyToID("_HorizonColor");
    public static readonly int BottomColor = Shader.PropertyToID("_BottomColor");
}
