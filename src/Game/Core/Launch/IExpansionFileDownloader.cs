namespace Game.Core.Launch;

/// <summary>The platform's expansion-file downloader: the four operations the boot uses.</summary>
public interface IExpansionFileDownloader
{
    /// <summary>The folder of the expansion files, or null when external storage is unavailable.</summary>
    string? GetExpansionFilePath();

    /// <summary>The main expansion file's path in the folder; null or empty while it is absent.</summary>
    string? GetMainOBBPath(string expansionPath);

    void FetchOBB();

    void DeleteOldOBBs(string expansionPath);
}
