using System.Text.Json.Serialization;
using Engine.Platform;

namespace Game.Core.Web;

/// <summary>The base of every backend request record: it carries the login token.</summary>
public class BaseRequest
{
    [JsonPropertyOrder(-1)] public string LoginToken = "";

    /// <summary>The compact JSON of the record, one key per public field, <c>LoginToken</c> included; the empty text for none.</summary>
    public static string GetDataString(HttpRequestMethod requestMethod, BaseRequest? request) =>
        request == null ? "" : JsonUtil.ToJson(request);

    /// <summary>The query of a GET call: "?LoginToken=..." (the token is already escaped when set by the client).</summary>
    public virtual string GetUrlParameterString(HttpRequestMethod requestMethod) => string.Format("?LoginToken={0}", LoginToken);
}

/// <summary>A GET call with one text parameter.</summary>
public class StringRequest : BaseRequest
{
    public string data = "";

    public override string GetUrlParameterString(HttpRequestMethod requestMethod) =>
        base.GetUrlParameterString(requestMethod) + "&data=" + WebCall.EscapeURL(data ?? "");
}

/// <summary>A GET call with one number parameter.</summary>
public class IntRequest : BaseRequest
{
    public int data;

    public override string GetUrlParameterString(HttpRequestMethod requestMethod) =>
        base.GetUrlParameterString(requestMethod) + "&data=" + WebCall.EscapeURL(data.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

/// <summary>Carries an access token; no call builds it.</summary>
public class LoginRequest : BaseRequest
{
    public string access_token = "";
}
