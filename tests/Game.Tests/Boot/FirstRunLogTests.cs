using Game.Tests.Race.Racing;
using Xunit.Abstractions;

namespace Game.Tests.Boot;

/// <summary>The log of a fresh first run: one line per event worth knowing, none repeated per frame, coin or save.</summary>
public sealed class FirstRunLogTests(ITestOutputHelper output)
{
    [Fact]
    public void AFirstRunWithARaceRepeatsNoLogLine()
    {
        using var log = new LogCapture();
        using var race = new RaceFixture();
        race.StartLevel(1);
        race.AttachBot();
        race.RaceToTheEnd(40f);
        race.b.Host.StepSeconds(12f);
        var repeated = log.Entries.GroupBy(e => Shape(e.Message)).Select(g => (line: g.Key, count: g.Count()))
            .Where(x => x.count > 5).OrderByDescending(x => x.count).ToList();
        foreach (var (line, count) in repeated) output.WriteLine(count + " x " + line);
        Assert.Empty(repeated);
    }

    [Fact]
    public void AFreshBootIntoTheTutorialRepeatsNoLogLine()
    {
        using var log = new LogCapture();
        using var host = new GameTestHost();
        host.BootToMenu();
        host.Host.StepSeconds(30f);
        var repeated = log.Entries.GroupBy(e => Shape(e.Message)).Select(g => (line: g.Key, count: g.Count()))
            .Where(x => x.count > 5).OrderByDescending(x => x.count).ToList();
        foreach (var (line, count) in repeated) output.WriteLine(count + " x " + line);
        Assert.Empty(repeated);
    }

    // A line with its numbers taken out, so that a line per coin or per step counts as one line repeated.
    private static string Shape(string line) => System.Text.RegularExpressions.Regex.Replace(line, "[0-9]+([.,][0-9]+)?(E-?[0-9]+)?", "#");
}
