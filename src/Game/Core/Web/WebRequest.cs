using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Game.Core.Web;

/// <summary>
/// One call to the game backend, sent on construction and polled each frame; a routine can wait on it.
/// The reply is read from the backend's envelope into a <see cref="WebResponse{T}"/>.
/// </summary>
public class WebRequest<T> : KeepWaitingInstruction
{
    public const string INVALID_ACCESS_TOKEN = "invalid_access_token";

    private WebCall? currentRequest;
    private AsyncOperation? currentRequestOperation;
    private WebResponse<T>? currentWebResponse;

    /// <summary>The backend's base address (a build setting).</summary>
    public static string server_url => BackendSettings.server_url;

    public WebRequest(string subUrlPath, HttpRequestMethod requestMethod, BaseRequest? request, bool loginRequired, int timeout = 0)
    {
        if (loginRequired)
        {
            request ??= new BaseRequest();
            var token = LoginTokenParameter();
            if (token.Length > 0) request.LoginToken = token;
        }
        var body = BaseRequest.GetDataString(requestMethod, request);
        var query = requestMethod == HttpRequestMethod.GET && request != null ? request.GetUrlParameterString(requestMethod) : "";
        var address = ConstructURL(requestMethod, subUrlPath, query);
        switch (requestMethod)
        {
            case HttpRequestMethod.GET:
                currentRequest = WebCall.Get(address);
                break;
            case HttpRequestMethod.POST:
                currentRequest = WebCall.PostJson(address, body);
                break;
            case HttpRequestMethod.PUT:
                currentRequest = new WebCall("PUT", address, System.Text.Encoding.UTF8.GetBytes(body));
                break;
            case HttpRequestMethod.DELETE:
                currentRequest = new WebCall("DELETE", address);
                break;
            default:
                Log.Error("unsupported request method!");
                return;
        }
        if (timeout != 0) currentRequest.TimeoutSeconds = timeout;
        currentRequestOperation = currentRequest.Send();
    }

    private WebRequest(WebCall call)
    {
        currentRequest = call;
        currentRequestOperation = call.Send();
    }

    /// <summary>
    /// A POST of a body already written as JSON (UTF-8) into a buffer the caller keeps: the buffer is lent to the
    /// call, not copied, and the caller leaves it untouched until <see cref="BodyReleased"/>.
    /// </summary>
    public static WebRequest<T> PostLentJson(string subUrlPath, ReadOnlyMemory<byte> jsonBody)
    {
        return new WebRequest<T>(WebCall.PostLentJson(PostAddresses.Of(subUrlPath), jsonBody));
    }

    /// <summary>Whether the call is done with a body lent to it (sent, failed or aborted, and no longer read).</summary>
    public bool BodyReleased => currentRequest == null || currentRequest.BodyReleased;

    /// <summary>The save's login token as a request carries it (escaped for a URL); empty without one.</summary>
    public static string LoginTokenParameter()
    {
        var token = GameController.PlayerData.LoginToken;
        return string.IsNullOrEmpty(token) ? "" : World.CurrentService<EscapedToken>().Of(token);
    }

    /// <summary>The last token escaped, kept while the save's token stays the same (each finish posts it twice).</summary>
    private sealed class EscapedToken
    {
        private string? token, escaped;

        public string Of(string current)
        {
            if (!ReferenceEquals(current, token) && !string.Equals(current, token, StringComparison.Ordinal))
            {
                escaped = WebCall.EscapeURL(current);
                token = current;
            }
            return escaped!;
        }
    }

    /// <summary>The address the call went to.</summary>
    public string? Url => currentRequest?.Url;

    public bool IsDone() => currentRequestOperation != null && currentRequest != null && currentRequest.IsDone;

    public override bool KeepWaiting => !IsDone();

    /// <summary>Lower-case alias of <see cref="KeepWaiting"/>.</summary>
    public bool keepWaiting => KeepWaiting;

    /// <summary>Null while running or when the reply is no readable envelope; otherwise the parsed (cached) response.</summary>
    public WebResponse<T>? GetResponse()
    {
        if (!IsDone()) return currentWebResponse;
        if (currentWebResponse == null)
        {
            var call = currentRequest!;
            WebResponse<T>? result = call.Error != null
                ? new WebResponse<T>(call.StatusCode, call.Error, null, failure: true)
                : ParseResponse(call.StatusCode, call.Text);
            if (result != null) currentWebResponse = result;
        }
        if (currentWebResponse != null && currentWebResponse.Error == INVALID_ACCESS_TOKEN)
        {
            Log.Info("Invalid token detected. Clearing access token to force new login.");
            GameController.PlayerData.SetLoginToken("");
        }
        return currentWebResponse;
    }

    /// <summary>Aborts the transfer; the call never reports done again.</summary>
    public void Abort()
    {
        if (currentRequest != null)
        {
            if (!currentRequest.IsDone) currentRequest.Abort();
            currentRequest.Dispose();
        }
        currentRequestOperation = null;
        currentWebResponse = null;
    }

    public static string ConstructURL(HttpRequestMethod requestMethod, string subUrlPath, string urlParams) =>
        requestMethod == HttpRequestMethod.GET
            ? string.Format("{0}/{1}{2}", server_url, subUrlPath, urlParams)
            : string.Format("{0}/{1}", server_url, subUrlPath);

    public static WebResponse<T>? ParseResponse(long responseCode, string text)
    {
        try
        {
            var raw = JsonUtil.FromJson<RawResponse<T>>(text) ?? throw new JsonException("the reply is null");
            return string.IsNullOrEmpty(raw.error)
                ? new WebResponse<T>(responseCode, raw.content, raw.message)
                : new WebResponse<T>(responseCode, raw.error, raw.error_description, failure: true);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Error("WebRequest::ParseResponse exception! " + e.Message);
            return null;
        }
    }
}

/// <summary>
/// The addresses of the POST calls a world makes again and again (a race's finish posts its score and the save),
/// made once for the world's backend address and kept; <see cref="WebRequest{T}.ConstructURL"/> gives the same text.
/// </summary>
internal sealed class PostAddresses
{
    private string? server;
    private readonly Dictionary<string, string> bySubPath = new(StringComparer.Ordinal);

    public static string Of(string subUrlPath) => World.CurrentService<PostAddresses>().Address(subUrlPath);

    private string Address(string subUrlPath)
    {
        string url = BackendSettings.server_url;
        if (!string.Equals(server, url, StringComparison.Ordinal))
        {
            server = url;
            bySubPath.Clear();
        }
        if (!bySubPath.TryGetValue(subUrlPath, out var address))
            bySubPath[subUrlPath] = address = WebRequest<BoolResponse>.ConstructURL(HttpRequestMethod.POST, subUrlPath, "");
        return address;
    }
}
