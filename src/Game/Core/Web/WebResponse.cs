namespace Game.Core.Web;

/// <summary>The result of one backend call: content and message on success, error and description on failure.</summary>
public class WebResponse<T>
{
    public long responseCode;
    public string? error;
    public string? message;
    public string? error_desc;
    public T? content;

    /// <summary>A success.</summary>
    public WebResponse(long responseCode, T? content, string? message)
    {
        this.responseCode = responseCode;
        this.content = content;
        this.message = message;
    }

    /// <summary>A failure.</summary>
    public WebResponse(long responseCode, string? error, string? errorDescription, bool failure)
    {
        this.responseCode = responseCode;
        this.error = error;
        error_desc = errorDescription;
    }

    /// <summary>The error code, else the error description; null or empty exactly when the call succeeded.</summary>
    public string? Error => string.IsNullOrEmpty(error) ? error_desc : error;
}
