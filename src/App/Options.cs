namespace App;

/// <summary>The command line of the program.</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    public int Frames = -1;
    public string? ScreenshotPath;
    public int ScreenshotFrame = 60;
    public string? BackendUrl;
    public bool UntilMenu;

    public static Options Parse(string[] args)
    {
        var options = new Options();
        for (int i = 0; i < args.Length; i++)
        {
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
            switch (args[i])
            {
                case "--data-dir": options.DataDir = Next(); break;
                case "--headless": options.Headless = true; break;
                case "--until-menu": options.UntilMenu = true; break;
                case "--frames": options.Frames = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--screenshot": options.ScreenshotPath = Next(); break;
                case "--backend": options.BackendUrl = Next(); break;
                case "--screenshot-frame": options.ScreenshotFrame = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--help" or "-h":
                    Console.WriteLine("KelvanZorra [--data-dir DIR] [--backend URL] [--headless] [--frames N] [--until-menu] [--screenshot FILE.png [--screenshot-frame N]]");
                    Environment.Exit(0);
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (options.BackendUrl != null && !IsBackendUrl(options.BackendUrl)) throw new ArgumentException("--backend needs an http or https address");
        if (options.Headless && options.Frames < 0) options.Frames = 600;
        return options;
    }

    private static bool IsBackendUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
}
