/*
 * Drives the debug console through a headless host: key presses and typed text are queued on the
 * host's input and take effect at the next Step, while Execute is called directly. Each test gives
 * its host a temporary folder, where the exported files are then looked for.
 */
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class DebugConsoleTests
{
    [Fact]
    public void TheBackQuoteOpensItAndATypedCommandRuns()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        var console = host.Console;
        int runs = 0;
        console.Register("ping", "answers pong", args => { runs++; return "pong " + string.Join(",", args); });

        host.Input.Press(Key.BackQuote);
        host.Step();
        host.Input.Release(Key.BackQuote);
        Assert.True(console.IsVisible);

        // Typed text only waits in InputLine. Enter's frame runs it, split at spaces: "ping a b"
        // calls ping with a and b, which prints "pong a,b".
        host.Input.Type("ping a b");
        host.Step();
        Assert.Equal("ping a b", console.InputLine);
        host.Input.Press(Key.Enter);
        host.Step();
        host.Input.Release(Key.Enter);
        Assert.Equal(1, runs);
        Assert.Contains("pong a,b", console.Lines);
        Assert.Equal("", console.InputLine);

        Assert.StartsWith("unknown command", console.Execute("nothing"));
        Log.Info("a logged line");
        Assert.Contains("a logged line", console.Lines);
    }

    [Fact]
    public void ExportWritesEveryProvidersFiles()
    {
        using var dir = new TempFolder();
        using var host = new HeadlessHost(dir.Path);
        // An entry with text lands as .json, one with bytes as .bytes. In the second name each
        // character of "../" becomes an underscore, giving "___DC_Bronze".
        Func<List<ConsoleFile>> provider = () => new List<ConsoleFile>
        {
            new("Player Save Data", "{\"a\":1}", null),
            new("../DC_Bronze", null, new byte[] { 1, 2, 3 }),
        };
        // The list is static and outlives the host, so the finally block removes this same
        // delegate.
        DebugConsole.SaveFileProviders.Add(provider);
        try
        {
            host.Console.Execute("export");
            var folder = Path.Combine(dir.Path, DebugConsole.ExportFolder);
            Assert.Equal("{\"a\":1}", File.ReadAllText(Path.Combine(folder, "Player Save Data.json")));
            Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(Path.Combine(folder, "___DC_Bronze.bytes")));
        }
        finally { DebugConsole.SaveFileProviders.Remove(provider); }
    }
}
