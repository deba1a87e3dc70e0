namespace App;

/// <summary>The command line of the program.</summary>
public sealed class Options
{
    public string? DataDir;
    public bool Headless;
    public int Frames = -1;
    public string? ScreenshotPath;
    public int ScreenshotFrame = 60;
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
                case "--screenshot-frame": options.ScreenshotFrame = int.Parse(Next(), System.Globalization.CultureInfo.InvariantCulture); break;
                case "--help" or "-h":
                    Console.WriteLine("KelvanZorra [--data-dir DIR] [--headless] [--frames N] [--until-menu] [--screenshot FILE.png [--screenshot-frame N]]");
                    Environment.Exit(0);
                    break;
                default: throw new ArgumentException($"unknown option {args[i]}");
            }
        }
        if (options.Headless && options.Frames < 0) options.Frames = 600;
        return options;
    }
}
