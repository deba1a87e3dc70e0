using Engine.Platform;

namespace Game.Services.Headers;

/// <summary>
/// The extra request header of web requests to the publisher's backend: "Ph" with the backend's access token.
/// The token is a deployment setting (the environment variable <see cref="TokenVariable"/>, or <see cref="Token"/>
/// set by the program), never a constant in code and never logged.
/// </summary>
public static class CindralHeaders
{
    public const string HeaderName = "Ph";
    public const string TokenVariable = "KZ_PUBLISHER_ACCESS_TOKEN";

    private static string? token;
    private static bool warnedMissing;

    /// <summary>The configured access token; empty when none is configured.</summary>
    public static string Token
    {
        get => token ??= Environment.GetEnvironmentVariable(TokenVariable) ?? "";
        set => token = value ?? "";
    }

    /// <summary>A new dictionary holding exactly the "Ph" header; callers may add to it. A missing token is warned about once.</summary>
    public static Dictionary<string, string> getHeaders()
    {
        var value = Token;
        if (value.Length == 0 && !warnedMissing)
        {
            warnedMissing = true;
            Log.Warning("CindralHeaders::getHeaders no publisher access token configured (" + TokenVariable + "); the header is sent empty");
        }
        return new Dictionary<string, string> { [HeaderName] = value };
    }
}
