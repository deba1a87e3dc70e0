namespace Game.UIKitLegacy.QPGUIOld;

/// <summary>Marks a member as offered to the scene editor's reference pickers (inert at run time).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class Exposed : Attribute
{
    public string exposedDescriptor = "";
    public bool ignoreInInspector;

    public Exposed() { }
    public Exposed(string descriptor) => exposedDescriptor = descriptor;
    public Exposed(bool ignoreInInspector) => this.ignoreInInspector = ignoreInInspector;
    public Exposed(string descriptor, bool ignoreInInspector)
    {
        exposedDescriptor = descriptor;
        this.ignoreInInspector = ignoreInInspector;
    }
}

/// <summary>Shows a serialised field without letting the editor change it (inert at run time).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }
