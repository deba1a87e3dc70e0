/*
 * Turns shader property and animation names into integer ids and gathers the layer numbers beside
 * them, so that callers share one resolved value instead of repeating a name lookup. The readonly
 * fields are filled together by the static initialiser.
 */
using Engine.Animation;
using Engine.Core;
using Engine.Rendering;

namespace Game.Core;

/// <summary>The engine ids the game uses, resolved once when the class is first read.</summary>
public static class KelvanZorraHash
{
    public static readonly int SHADER_UNIVERSALFLAME = Shader.PropertyToID("_UniversalFlame");
    public static readonly int SHADER_REALTIME = Shader.PropertyToID("_RealTime");
    public static readonly int SHADER_PROBE_TEXTURE = Shader.PropertyToID("_PROBE_TEXTURE");
    public static readonly int SHADER_GLOBAL_COLOR = Shader.PropertyToID("_GLOBAL_COLOR");
    public static readonly int SHADER_GHOST_FADE = Shader.PropertyToID("_GhostFade");
    public static readonly int MATERIAL_TINTCOLOR = Shader.PropertyToID("_TintColor");

    /// <summary>
    /// These are copied from the layer classes at initialisation, so the numbers are defined there
    /// and not here.
    /// </summary>
    public static readonly int LAYER_TRACK = GameLayers.Track;
    public static readonly int LAYER_OBSTACLE = GameLayers.Obstacle;
    public static readonly int LAYER_DESTRUCTIBLE = GameLayers.Destructible;
    public static readonly int LAYER_CHARACTER = GameLayers.Character;
    public static readonly int LAYER_RIDE = GameLayers.Ride;
    public static readonly int LAYER_UI = Layers.UILayer;

    /// <summary>
    /// Being a constant, this text is compiled into its callers and needs no initialisation.
    /// </summary>
    public const string TAG_IGNORE_FORCES = "IgnoreForces";

    /// <summary>
    /// The hash comes from this exact text, so a rename in the animation data must be repeated
    /// here.
    /// </summary>
    public static readonly int ANIMATION_BLINK = Animator.StringToHash("Blink");
    public static readonly int ANIMATION_ANIMATION = Animator.StringToHash("Animation");
}
