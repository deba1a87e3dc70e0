/*
 * Keeps shader values in three dictionaries keyed by the id that Shader.PropertyToID gives for a
 * name; the overloads taking a name resolve it and then use the id. Floats, ints, colours and
 * vectors share one dictionary, so under one id the last one set replaces the others, while a
 * texture or array can sit beside it. Reading an id that was not set gives a default instead of
 * throwing.
 */
using Engine.Core;
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Named shader values by property id: floats and colours are stored as vectors.</summary>
public class PropertySheet
{
    internal readonly Dictionary<int, Vector4> vectors = new();
    internal readonly Dictionary<int, Texture?> textures = new();
    internal readonly Dictionary<int, Vector4[]> arrays = new();

    public void SetFloat(string name, float value) => SetFloat(Shader.PropertyToID(name), value);
    /// <summary>
    /// The value sits in X with the rest zero, so 0.5 read back as a vector is (0.5, 0, 0, 0).
    /// </summary>
    public void SetFloat(int id, float value) => vectors[id] = new Vector4(value, 0, 0, 0);
    /// <summary>
    /// Stored as a float, so large ints lose precision: 16777217 comes back as 16777216.
    /// </summary>
    public void SetInt(string name, int value) => SetFloat(name, value);
    public void SetVector(string name, Vector4 value) => SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => vectors[id] = value;
    public void SetColor(string name, Color value) => SetVector(Shader.PropertyToID(name), value.ToVector4());
    public void SetColor(int id, Color value) => SetVector(id, value.ToVector4());
    public void SetTexture(string name, Texture? value) => SetTexture(Shader.PropertyToID(name), value);
    /// <summary>
    /// A null is stored as an entry: HasProperty then answers true and IsEmpty false, though
    /// GetTexture returns null as for an unset id.
    /// </summary>
    public void SetTexture(int id, Texture? value) => textures[id] = value;
    public void SetVectorArray(string name, Vector4[] values) => SetVectorArray(Shader.PropertyToID(name), values);
    /// <summary>
    /// Cloned so that later edits to the caller's array don't change the sheet; a null array throws
    /// here.
    /// </summary>
    public void SetVectorArray(int id, Vector4[] values) => arrays[id] = (Vector4[])values.Clone();

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => vectors.TryGetValue(id, out var v) ? v.X : 0f;
    public int GetInt(string name) => (int)GetFloat(name);
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => vectors.TryGetValue(id, out var v) ? v : Vector4.Zero;
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => vectors.TryGetValue(id, out var v) ? Color.FromVector4(v) : Color.Clear;
    public Texture? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture? GetTexture(int id) => textures.TryGetValue(id, out var t) ? t : null;
    /// <summary>
    /// Hands out a copy, so edits to it take effect only through SetVectorArray.
    /// </summary>
    public Vector4[] GetVectorArray(string name) => arrays.TryGetValue(Shader.PropertyToID(name), out var a) ? (Vector4[])a.Clone() : Array.Empty<Vector4>();

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));
    /// <summary>
    /// Tells that some kind of value is set, not which: an id holding only a texture passes, yet
    /// GetFloat gives 0 for it.
    /// </summary>
    public bool HasProperty(int id) => vectors.ContainsKey(id) || textures.ContainsKey(id) || arrays.ContainsKey(id);

    /// <summary>True when nothing is set.</summary>
    public bool IsEmpty => vectors.Count == 0 && textures.Count == 0 && arrays.Count == 0;

    public void Clear()
    {
        vectors.Clear();
        textures.Clear();
        arrays.Clear();
    }

    internal void CopyInto(PropertySheet target)
    {
        // Merges into the target: equal ids are overwritten and its other entries stay. Texture
        // references are shared, arrays are cloned.
        foreach (var (k, v) in vectors) target.vectors[k] = v;
        foreach (var (k, v) in textures) target.textures[k] = v;
        foreach (var (k, v) in arrays) target.arrays[k] = (Vector4[])v.Clone();
    }
}

/// <summary>Per-renderer overrides of material values, applied without copying the material.</summary>
public sealed class MaterialPropertyBlock : PropertySheet
{
}
