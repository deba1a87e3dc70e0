using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>How a shader draws: lit by the sun and fog, or flat.</summary>
public enum ShaderKind { Lit = 0, Unlit = 1 }

/// <summary>
/// A named shader: which of the engine's two programs draws it and whether it blends. Also reaches the
/// current world's global shader values by name, which every material reads when it does not set the value itself.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> Ids = new();

    /// <summary>The shaders defined by name in one world, beside the engine's own.</summary>
    private sealed class Registry
    {
        public readonly Dictionary<string, Shader> Named = new(StringComparer.Ordinal);
    }

    /// <summary>The global values of one world.</summary>
    private sealed class GlobalValues
    {
        public readonly PropertySheet Sheet = new();
        public int MaximumLOD = int.MaxValue;
    }

    private static GlobalValues G => World.CurrentService<GlobalValues>();
    private static PropertySheet Globals => G.Sheet;

    public const string LitName = "Engine/Lit";
    public const string UnlitName = "Engine/Unlit";
    public const string TransparentName = "Engine/Transparent";
    public const string ParticleName = "Engine/Particle";

    public static readonly Shader Lit = new(LitName, ShaderKind.Lit, false);
    public static readonly Shader Unlit = new(UnlitName, ShaderKind.Unlit, false);
    public static readonly Shader Transparent = new(TransparentName, ShaderKind.Unlit, true);
    public static readonly Shader Particle = new(ParticleName, ShaderKind.Unlit, true);

    /// <summary>A shader of a name; <see cref="Find"/> finds it in the worlds it is defined in (<see cref="Define"/>).</summary>
    public Shader(string name, ShaderKind kind, bool transparent)
    {
        this.Name = name;
        Kind = kind;
        IsTransparent = transparent;
    }

    /// <summary>
    /// Defines a lit, blended shader that fades by a material value f (0 to 1): its opacity runs from
    /// <paramref name="opacityAtZero"/> to <paramref name="opacityAtOne"/> (clamped to 0..1), and the more
    /// see-through it is, the more its colour leans towards <paramref name="fadeTint"/> (by the tint's
    /// alpha). It writes depth, so a faded figure shows as one shell, not its inner faces.
    /// </summary>
    public Shader(string name, string fadeProperty, Color fadeTint, float opacityAtZero = 0f, float opacityAtOne = 1f) : this(name, ShaderKind.Lit, true)
    {
        FadeProperty = fadeProperty;
        FadePropertyId = PropertyToID(fadeProperty);
        FadeTint = fadeTint;
        FadeOpacity = new Vector2(opacityAtZero, opacityAtOne);
    }

    public string Name { get; }
    public ShaderKind Kind { get; }
    public bool IsTransparent { get; }

    /// <summary>The material value a fading shader reads (1 when the material lacks it), or null.</summary>
    public string? FadeProperty { get; }
    internal int FadePropertyId { get; }
    public Color FadeTint { get; }
    /// <summary>The opacity at fade 0 (x) and at fade 1 (y).</summary>
    public Vector2 FadeOpacity { get; }

    /// <summary>Draw queue: opaque shaders at 2000, blending ones at 3000.</summary>
    public int RenderQueue => IsTransparent ? 3000 : 2000;

    /// <summary>Defines (or replaces) the shader under its name in <paramref name="world"/>; other worlds do not see it.</summary>
    public static void Define(World world, Shader shader)
    {
        var named = world.Service<Registry>().Named;
        lock (named) named[shader.Name] = shader;
    }

    /// <summary>One of the engine's shaders, or the one the current world defined under the name; null for none.</summary>
    public static Shader? Find(string name)
    {
        foreach (var builtIn in BuiltIn)
            if (builtIn.Name == name) return builtIn;
        if (World.CurrentOrNull is not { } world) return null;
        var named = world.Service<Registry>().Named;
        lock (named) return named.TryGetValue(name, out var s) ? s : null;
    }

    private static readonly Shader[] BuiltIn = { Lit, Unlit, Transparent, Particle };

    /// <summary>A stable id for a property name.</summary>
    public static int PropertyToID(string name)
    {
        lock (Ids)
        {
            if (!Ids.TryGetValue(name, out int id)) Ids[name] = id = Ids.Count + 1;
            return id;
        }
    }

    /// <summary>The highest level of detail shaders may use (kept for the content's settings).</summary>
    public static int GlobalMaximumLOD { get => G.MaximumLOD; set => G.MaximumLOD = value; }

    public static void SetGlobalFloat(string name, float value) => Globals.SetFloat(name, value);
    public static void SetGlobalFloat(int id, float value) => Globals.SetFloat(id, value);
    public static void SetGlobalVector(string name, Vector4 value) => Globals.SetVector(name, value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.SetVector(id, value);
    public static void SetGlobalColor(string name, Color value) => Globals.SetColor(name, value);
    public static void SetGlobalColor(int id, Color value) => Globals.SetColor(id, value);
    public static void SetGlobalTexture(string name, Texture? value) => Globals.SetTexture(name, value);
    public static void SetGlobalTexture(int id, Texture? value) => Globals.SetTexture(id, value);

    public static float GetGlobalFloat(string name) => Globals.GetFloat(name);
    public static float GetGlobalFloat(int id) => Globals.GetFloat(id);
    public static Vector4 GetGlobalVector(string name) => Globals.GetVector(name);
    public static Vector4 GetGlobalVector(int id) => Globals.GetVector(id);
    public static Color GetGlobalColor(string name) => Globals.GetColor(name);
    public static Color GetGlobalColor(int id) => Globals.GetColor(id);
    public static Texture? GetGlobalTexture(string name) => Globals.GetTexture(name);
    public static Texture? GetGlobalTexture(int id) => Globals.GetTexture(id);
    internal static bool HasGlobal(int id) => Globals.HasProperty(id);

    public override string ToString() => Name;
}
