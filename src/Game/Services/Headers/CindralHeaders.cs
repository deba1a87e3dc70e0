using Engine.Core;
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

    /// <summary>The token of one world's run and whether its absence was warned about.</summary>
    private sealed class State
    {
        public string? token;
        public bool warnedMissing;
    }

    private static string FromEnvironment() => Environment.GetEnvironmentVariable(TokenVariable) ?? "";

    /// <summary>The configured access token of the running world; empty when none is configured.</summary>
    public static string Token
    {
        get => World.CurrentOrNull is { } world ? world.Service<State>().token ??= FromEnvironment() : FromEnvironment();
        set => World.Current.Service<State>().token = value ?? "";
    }

    /// <summary>A new dictionary holding exactly the "Ph" header; callers may add to it. A missing token is warned about once a run.</summary>
    public static Dictionary<string, string> getHeaders()
    {
        var value = Token;
        var state = World.CurrentOrNull is { } world ? world.Service<State>() : null;
        if (value.Length == 0 && state?.warnedMissing != true)
        {
            if (state != null) state.warnedMissing = true;
            Log.Warning("CindralHeaders::getHeaders no publisher access token configured (" + TokenVariable + "); the header is sent empty");
        }
        return new Dictionary<string, string> { [HeaderName] = value };
    }
}
