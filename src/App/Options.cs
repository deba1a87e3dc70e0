/*
 * Turns the argument array into one settings object that the startup code reads to pick the data
 * folder, the backend, a windowed or headless run and when to stop. Parse walks the arguments
 * once, left to right, and its local functions take an option's value by moving the shared index
 * on. Rules that tie options together are checked after the walk, so the order on the command line
 * does not matter. Bad input throws ArgumentException, whose message the program prints before it
 * exits with code 2.
 */
using System.Globalization;

namespace App;

/// <summary>The command line of the program.</summary>
public sealed class Options
{
    /// <summary>Frames a headless run takes when <c>--frames</c> is not given.</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// Null when the option is absent; the folder then comes from the environment or the default.
    /// </summary>
    public string? DataDir;
    public bool Headless;
    /// <summary>Frames to run; -1 runs until the window closes.</summary>
    public int Frames = -1;
    public string? ScreenshotPath;
    /// <summary>
    /// Used only with a screenshot path, and not under --until-menu, where the menu's arrival picks
    /// the frame.
    /// </summary>
    public int ScreenshotFrame = 60;
    public string? BackendUrl;
    public bool UntilMenu;
    public bool Help;

    public const string HelpText = """
        KelvanZorra: a water-slide racing game.

        Usage: KelvanZorra [options]

          --data-dir DIR          where the save, preferences and the embedded backend's store go
                                  (default: $KZ_DATA_DIR, else $XDG_DATA_HOME/KelvanZorra,
                                  else ~/.local/share/KelvanZorra)
          --backend URL           the game backend to talk to (http or https); without it a stand-in
                                  backend starts inside the program on 127.0.0.1
          --headless              run without a window or sound (600 frames unless --frames says)
          --frames N              end after N frames (N above zero)
          --until-menu            end once the menu is up, printing how long that took (no consent screen, no promotions)
          --screenshot FILE.png   save a frame of the window as a PNG (needs a window)
          --screenshot-frame N    the frame --screenshot captures (default 60; with --until-menu, the menu)
          --help, -h              show this text

        Ctrl+C (or SIGTERM) quits, writing the save first; a second Ctrl+C ends at once.
        """;

    /// <summary>Reads the arguments; an <see cref="ArgumentException"/> names the option at fault.</summary>
    public static Options Parse(string[] args)
    {
        var options = new Options();
        // Tells an explicit "--screenshot-frame 60" from the untouched default of 60, which must
        // not trip the checks below.
        bool screenshotFrameGiven = false;
        for (int i = 0; i < args.Length; i++)
        {
            string option = args[i];
            // The increment consumes the value, so the loop does not read it again as an option.
            // An empty argument counts as a value, while a lone "-" counts as an option and is
            // refused.
            string Value(string needs) =>
                i + 1 < args.Length && !IsOption(args[i + 1]) ? args[++i] : throw new ArgumentException($"{option} needs {needs}");
            int Count(string needs)
            {
                string text = Value(needs);
                // NumberStyles.None takes digits only, so "-5", "+5" and " 5" fail here, as does a
                // number too large for an int. "-5" gets the above-zero message; "0" parses and is
                // refused by the next check.
                if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n))
                    throw new ArgumentException(IsSignedNumber(text) ? $"{option} needs a whole number above zero, not {text}" : $"{option} needs {needs}, not \"{text}\"");
                if (n <= 0) throw new ArgumentException($"{option} needs a whole number above zero, not {text}");
                return n;
            }
            switch (option)
            {
                case "--data-dir":
                    options.DataDir = Value("a folder");
                    if (options.DataDir.Trim().Length == 0) throw new ArgumentException("--data-dir needs a folder, not an empty name");
                    break;
                case "--headless": options.Headless = true; break;
                case "--until-menu": options.UntilMenu = true; break;
                case "--frames": options.Frames = Count("a whole number"); break;
                case "--screenshot": options.ScreenshotPath = Value("a file name (FILE.png)"); break;
                case "--screenshot-frame": options.ScreenshotFrame = Count("a whole number"); screenshotFrameGiven = true; break;
                case "--backend":
                    options.BackendUrl = Value("an http or https address");
                    if (!IsBackendUrl(options.BackendUrl)) throw new ArgumentException($"--backend needs an http or https address, not \"{options.BackendUrl}\"");
                    break;
                case "--help" or "-h": options.Help = true; break;
                default: throw new ArgumentException($"unknown option {option} (--help lists the options)");
            }
        }
        // Help skips the cross-option checks, but a bad option anywhere on the line has already
        // thrown.
        if (options.Help) return options;
        if (options.Headless && options.ScreenshotPath != null) throw new ArgumentException("--screenshot needs a window: it cannot be used with --headless");
        if (screenshotFrameGiven && options.ScreenshotPath == null) throw new ArgumentException("--screenshot-frame needs --screenshot");
        if (screenshotFrameGiven && options.Frames > 0 && options.ScreenshotFrame > options.Frames)
            throw new ArgumentException($"--screenshot-frame {options.ScreenshotFrame} comes after the last frame (--frames {options.Frames})");
        // Filled in last, so -1 still means "not given" above. A windowed run keeps -1; a headless
        // one has no window to close and needs a limit, even with --until-menu.
        if (options.Headless && options.Frames < 0) options.Frames = DefaultHeadlessFrames;
        return options;
    }

    // "-1" is a value (refused as a count with its own message), "--x" and "-h" are options.
    private static bool IsOption(string arg) => arg.StartsWith('-') && !IsSignedNumber(arg);

    /// <summary>
    /// The length test matters because All is true for an empty sequence, which would let "-" pass.
    /// </summary>
    private static bool IsSignedNumber(string text) => text.Length > 1 && text[0] == '-' && text.Skip(1).All(char.IsAsciiDigit);

    /// <summary>
    /// "localhost:8080" is refused because it parses with "localhost" as its scheme.
    /// </summary>
    private static bool IsBackendUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
