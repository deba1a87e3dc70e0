using System.Text.RegularExpressions;
using Engine.Core;
using Game.Core.Composition;
using Game.Data.Manager;

namespace Game.Sdk;

/// <summary>The secret values that crash reports must not carry, besides those a "LoginToken" key names.</summary>
public interface ICrashReportSecrets
{
    IEnumerable<string?> Values();
}

/// <summary>The game's secrets: the loaded save's login token (none before a save is loaded).</summary>
public sealed class SaveLoginTokenSecrets : ICrashReportSecrets
{
    public IEnumerable<string?> Values()
    {
        if (DataManager.IsCreated && DataManager.HasPlayerData) yield return DataManager.playerData.LoginToken;
    }
}

/// <summary>Takes secrets out of crash reports: the login token as a value and wherever a "LoginToken" key carries one.</summary>
public static class CrashReportFilter
{
    public const string Redacted = "<redacted>";

    private static readonly Regex TokenPairs = new(
        @"(?<key>""?LoginToken""?\s*[:=]\s*""?)(?<value>[^""&\s,}]+)",
        RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>The text without its secrets: the keyed ones, and those of the running world's <see cref="ICrashReportSecrets"/>.</summary>
    public static string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var result = TokenPairs.Replace(text, m => m.Groups["key"].Value + Redacted);
        // Outside any world there is no save, so only the keyed secrets can show.
        if (!World.HasCurrent) return result;
        foreach (var secret in GameRoot.Current<ICrashReportSecrets>().Values())
        {
            if (string.IsNullOrEmpty(secret) || secret.Length < 4) continue;
            result = result.Replace(secret, Redacted, StringComparison.Ordinal);
            var escaped = Uri.EscapeDataString(secret);
            if (escaped != secret) result = result.Replace(escaped, Redacted, StringComparison.Ordinal);
        }
        return result;
    }
}
