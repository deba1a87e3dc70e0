namespace TestSupport;

/// <summary>A fresh temporary folder, deleted (with everything in it) on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "kz-test")
    {
        Path = Directory.CreateTempSubdirectory(prefix + "-").FullName;
        owned = true;
    }

    private TempFolder(string path, bool owned)
    {
        Path = path;
        this.owned = owned;
    }

    private readonly bool owned;

    /// <summary>A folder that outlives this object (a restart over the same data): kept on dispose.</summary>
    public static TempFolder Existing(string path)
    {
        Directory.CreateDirectory(path);
        return new TempFolder(path, owned: false);
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public override string ToString() => Path;

    public static implicit operator string(TempFolder folder) => folder.Path;

    public void Dispose()
    {
        if (!owned) return;
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
