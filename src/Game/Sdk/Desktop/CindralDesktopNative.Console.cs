using System.Globalization;
using System.Text;
using Engine.Platform;

namespace Game.Sdk.Desktop;

// The stand-in's debug-console command: recent call-outs and events, the answer mode, the kept state.
public sealed partial class CindralDesktopNative
{
    public const string ConsoleCommand = "sdk";

    private DebugConsole? attachedConsole;

    /// <summary>Registers the "sdk" command in the running world's debug console (once per console).</summary>
    public void AttachConsole()
    {
        // With no console yet this does nothing, so it can be called again later. The comparison
        // is by instance: a new console gets the command, while the one already attached is not
        // registered twice.
        var console = DebugConsole.Instance;
        if (console == null || console == attachedConsole) return;
        attachedConsole = console;
        console.Register(ConsoleCommand, "the publisher SDK's stand-in: sdk calls|events|crashes [n], sdk mode normal|errors|silent, sdk privacy accept|refuse, sdk age 0-12|13-15|16+, sdk state, sdk wallet, sdk fail-transaction n|off, sdk decline-card on|off", RunCommand);
    }

    /// <summary>Runs one "sdk" command line (without the command word) and returns the answer.</summary>
    public string RunCommand(string[] args)
    {
        var sub = args.Length > 0 ? args[0].ToLowerInvariant() : "calls";
        // A count that is missing, unreadable, too large for an int, zero or negative becomes 20:
        // "calls 5" lists five, "calls 0" and "calls x" list twenty.
        int count = args.Length > 1 && int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 20;
        switch (sub)
        {
            case "calls":
                return List("call-outs", RecentCalls.Select(c => c.ToString()), count);
            case "events":
                return List("events", Events.Select(e => $"{e.name} {e.parameters ?? "null"}"), count);
            case "crashes":
                return List("crash reports", Crashes.Select(c => $"{c.name}: {c.reason} {c.frames}"), count);
            case "mode":
                if (args.Length > 1)
                {
                    // TryParse also accepts digits, even a number that no mode has, so IsDefined
                    // is needed to refuse those. Without a second word the mode is only reported.
                    if (!Enum.TryParse<CindralNativeMode>(args[1], true, out var mode) || !Enum.IsDefined(mode)) return "modes: normal, errors, silent";
                    Mode = mode;
                }
                return "answers: " + Mode.ToString().ToLowerInvariant();
            case "privacy":
                // Only the first word is lower-cased, so the values must match exactly: "Accept"
                // gets the usage line and changes nothing.
                if (args.Length < 2 || args[1] is not ("accept" or "refuse")) return "sdk privacy accept|refuse";
                Change(s => s.privacyAccepted = args[1] == "accept");
                return "the privacy dialog answers " + (State.privacyAccepted ? "accepted" : "refused");
            case "age":
                if (args.Length < 2 || args[1] is not ("0-12" or "13-15" or "16+")) return "sdk age 0-12|13-15|16+";
                Change(s => s.ageGateAge = args[1]);
                return "the age gate answers " + args[1];
            case "state":
                var s = State;
                return $"plugin {s.pluginName} {s.pluginVersion}, init x{s.initCount} (privacy {s.initWithPrivacyPolicy}, coppa {s.initCoppa}), " +
                       $"registered {s.registrations} ({s.registeredStore}), privacy {(s.privacyAccepted ? "accepted" : "refused")}, privacy value {s.privValue}, " +
                       $"age {s.ageGateAge}, user {s.userId}, last fps {s.lastFps.ToString(CultureInfo.InvariantCulture)}, " +
                       $"wallet {string.Join(" ", s.wallet.Select(p => p.Key + "=" + p.Value))}, inventory {s.inventory.Count} item(s), mode {Mode.ToString().ToLowerInvariant()}";
            case "decline-card":
                if (args.Length < 2 || args[1] is not ("on" or "off")) return "sdk decline-card on|off";
                DesktopStore.Instance.ShowsDeclineButton = args[1] == "on";
                return "the purchase confirmation " + (DesktopStore.Instance.ShowsDeclineButton ? "offers" : "does not offer") + " \"Decline card\"";
            case "wallet":
            case "fail-transaction":
                return RunPlayerDataCommand(sub, args);
            default:
                return "sdk calls|events|crashes [n], sdk mode normal|errors|silent, sdk privacy accept|refuse, sdk age 0-12|13-15|16+, sdk state, sdk wallet, sdk fail-transaction n|off, sdk decline-card on|off";
        }
    }

    private static string List(string what, IEnumerable<string> lines, int count)
    {
        // The lines are taken once, so the header and the list agree. With 50 lines and a count of
        // 20 it skips 30 and says "last 20 of 50"; with 5 lines it skips none and says "last 5 of
        // 5".
        var all = lines.ToList();
        if (all.Count == 0) return "no " + what + " yet";
        var sb = new StringBuilder().Append(what).Append(" (last ").Append(Math.Min(count, all.Count)).Append(" of ").Append(all.Count).Append("):");
        foreach (var line in all.Skip(Math.Max(0, all.Count - count))) sb.Append('\n').Append(line);
        return sb.ToString();
    }
}
