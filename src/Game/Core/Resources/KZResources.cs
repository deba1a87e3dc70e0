/*
 * Loads assets by a resource type and a path relative to that type's folder. The overloads pass
 * through PathOf, which puts the folder prefix in front, and then hand the full path to the
 * engine's resource system. Load and LoadAll return their result directly, while LoadAsync returns
 * a request to be polled. Nothing is cached at this level; ResourceLoader adds that on top.
 */
using Engine.Core;

namespace Game.Core.Resources;

public enum ResourceType { SHARED = 0, IP_SPECIFIC = 1, NONE = 2 }

public static class ResourceTypeExtensions
{
    /// <summary>
    /// Each folder prefix ends in a slash because PathOf simply joins the strings: IP_SPECIFIC with
    /// "Icons/a" gives "IPSpecific/Icons/a". NONE leaves the path as given.
    /// </summary>
    public static string GetDirectoryPath(this ResourceType type) => type switch
    {
        ResourceType.SHARED => "CommonResources/",
        ResourceType.IP_SPECIFIC => "IPSpecific/",
        ResourceType.NONE => "",
        _ => throw new ArgumentException($"Trying to GetDirectoryPath with invalid ResourceType {type}"),
    };
}

/// <summary>Loads resources from the shared or the edition folder.</summary>
public static class KZResources
{
    private static string PathOf(ResourceType type, string path) => type.GetDirectoryPath() + path;

    public static object? Load(ResourceType type, string path) => Engine.Core.Resources.Load(PathOf(type, path), typeof(object));

    public static object? Load(ResourceType type, string path, Type assetType) => Engine.Core.Resources.Load(PathOf(type, path), assetType);

    public static T? Load<T>(ResourceType type, string path) where T : class => Engine.Core.Resources.Load<T>(PathOf(type, path));

    public static T[] LoadAll<T>(ResourceType type, string path) where T : class => Engine.Core.Resources.LoadAll<T>(PathOf(type, path));

    public static ResourceRequest LoadAsync(ResourceType type, string path) => Engine.Core.Resources.LoadAsync<object>(PathOf(type, path));

    public static ResourceRequest LoadAsync(ResourceType type, string path, Type assetType) => Engine.Core.Resources.LoadAsync(PathOf(type, path), assetType);

    public static ResourceRequest LoadAsync<T>(ResourceType type, string path) where T : class => Engine.Core.Resources.LoadAsync<T>(PathOf(type, path));
}
