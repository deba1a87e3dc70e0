namespace Engine.Core;

/// <summary>
/// The 32 named layers of the current world. The engine names its built-in ones (index 0 is "Default");
/// the program names the rest with <see cref="Define"/> when it sets up a world.
/// </summary>
public static class Layers
{
    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public const int UILayer = 5;

    /// <summary>The names of one world.</summary>
    private sealed class Table
    {
        public readonly string?[] Names = new string?[32];

        public Table()
        {
            Names[DefaultLayer] = "Default";
            Names[1] = "TransparentFX";
            Names[IgnoreRaycastLayer] = "Ignore Raycast";
            Names[4] = "Water";
            Names[UILayer] = "UI";
        }
    }

    private static string?[] Names => World.CurrentService<Table>().Names;

    /// <summary>The index of a named layer, or -1.</summary>
    public static int NameToLayer(string name)
    {
        var names = Names;
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] ?? "" : "";

    /// <summary>Names a layer slot (the program calls this for its own layers).</summary>
    public static void Define(int layer, string name)
    {
        if (layer is < 0 or >= 32) throw new ArgumentOutOfRangeException(nameof(layer));
        Names[layer] = name;
    }

    /// <summary>The bit mask of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0) mask |= 1 << layer;
        }
        return mask;
    }

    public const int AllLayers = ~0;
}
