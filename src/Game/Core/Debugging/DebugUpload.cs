namespace Game.Core.Debugging;

/// <summary>The upload of debug files, which this build does not offer.</summary>
public static class DebugUpload
{
    public sealed class ResultInternal
    {
        public int status;
        public string? error, url, id, ofn, ext, thumb;
    }

    public sealed class Result
    {
        public ResultInternal Internal = new();

        public string? PublicURL => Internal.url;
    }

    /// <summary>Uploads nothing; answers at once with status 0 and the reason.</summary>
    public static void UploadFile(string UploadedFileName, byte[] data, Action<Result> Callback)
    {
        ArgumentNullException.ThrowIfNull(Callback);
        Callback(new Result { Internal = { status = 0, error = "Debug upload only supported in dev builds" } });
    }
}
