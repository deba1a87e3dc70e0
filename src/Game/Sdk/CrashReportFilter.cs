using System.Text.RegularExpressions;
using Game.Data.Manager;

namespace Game.Sdk;

/// <summary>Takes secrets out of crash reports: the login token as a value and wherever a "LoginToken" key carries one.</summary>
public static class CrashReportFilter
{
    public const string Redacted = "<redacted>";

    private static readonly Regex TokenPairs = new(
        @"(?<key>""?LoginToken""?\s*[:=]\s*""?)(?<value>[^""&\s,}]+)",
        RegexOptions.Compiled | RegexOptions.IgnoreCase);

    /// <summary>The secret values to take out besides the keyed ones; by default the save's login token when a save is loaded.</summary>
    public static Func<IEnumerable<string?>> Secrets { get; set; } = DefaultSecrets;

    private static IEnumerable<string?> DefaultSecrets()
    {
        if (DataManager.IsCreated && DataManager.HasPlayerData) yield return DataManager.playerData.LoginToken;
    }

    public static string Scrub(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var result = TokenPairs.Replace(text, m => m.Groups["key"].Value + Redacted);
        foreach (var secret in Secrets())
        {
            if (string.IsNullOrEmpty(secret) || secret.Length < 4) continue;
            result = result.Replace(secret, Redacted, StringComparison.Ordinal);
            var escaped = Uri.EscapeDataString(secret);
            if (escaped != secret) result = result.Replace(escaped, Redacted, StringComparison.Ordinal);
        }
        return result;
    }
}
