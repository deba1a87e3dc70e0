namespace Game.Core.Web;

/// <summary>The backend's reply envelope as it arrives.</summary>
public class RawResponse<T>
{
    public string? result;
    public string? message;
    public T? content;
    public string? error;
    public string? error_description;
}
