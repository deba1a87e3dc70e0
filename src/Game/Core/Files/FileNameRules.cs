namespace Game.Core.Files;

/// <summary>
/// What file access accepts: a file name is one path component (not rooted, no separator, not "." or "..");
/// a sub-folder is relative, with no "." or ".." component and no backslash.
/// </summary>
internal static class FileNameRules
{
    public static bool IsFileName(string? name) =>
        !string.IsNullOrEmpty(name)
        && name != "." && name != ".."
        && name.IndexOfAny(new[] { '/', '\\', '\0' }) < 0
        && !Path.IsPathRooted(name);

    public static bool IsSubFolder(string? subPath)
    {
        if (subPath == null) return false;
        if (subPath.Length == 0) return true;
        if (Path.IsPathRooted(subPath) || subPath.IndexOfAny(new[] { '\\', '\0' }) >= 0) return false;
        foreach (var part in subPath.Split('/'))
            if (part == "." || part == "..") return false;
        return !subPath.StartsWith('/');
    }

    /// <summary>An absolute folder for a custom save path: rooted, no "." or ".." component.</summary>
    public static bool IsCustomFolder(string? folder)
    {
        if (string.IsNullOrEmpty(folder) || !Path.IsPathRooted(folder) || folder.Contains('\0')) return false;
        foreach (var part in folder.Split('/', '\\'))
            if (part == "." || part == "..") return false;
        return true;
    }
}
