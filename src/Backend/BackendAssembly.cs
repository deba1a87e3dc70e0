namespace Backend;

/// <summary>Marks the stand-in game backend assembly.</summary>
public static class BackendAssembly
{
    public const string Name = "KelvanZorra.Backend";
}
