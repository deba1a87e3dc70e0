namespace Game.Core.Composition;

/// <summary>
/// What the program decides about a run before the game starts (the backend's address, whether someone is
/// there to answer the consent screen or close a promotion). Handed to <see cref="GameRoot.Install"/> and
/// kept in the world; the game reads it instead of statics the program would set.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The game backend's base address without a trailing slash; empty when none is configured.</summary>
    public string ServerUrl { get; set; } = "";

    /// <summary>The launch shows the built-in consent screen (off for unattended runs).</summary>
    public bool BuiltInConsentScreen { get; init; } = true;

    /// <summary>Promotions may open on their own on returns to the menu (off for unattended runs).</summary>
    public bool ShowUnaskedPromotions { get; init; } = true;

    /// <summary>Opens web links; the default starts no browser and only keeps the addresses (the program hands the system's browser to a run with someone at the screen).</summary>
    public Engine.Platform.IUrlOpener UrlOpener { get; init; } = new Engine.Platform.RecordingUrlOpener();

    /// <summary>The settings of a run with no one at the screen (tests, benchmarks, headless runs).</summary>
    public static GameSettings Unattended(string serverUrl = "") =>
        new() { ServerUrl = serverUrl, BuiltInConsentScreen = false, ShowUnaskedPromotions = false };
}
