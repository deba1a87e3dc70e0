using System.Globalization;
using Engine.Hosting;
using Engine.Platform;
using Game.Core;
using Game.Core.Files;
using Game.Data.Manager;

namespace Game.Tests.Core.Files;

/// <summary>
/// Saves handed to the data folder's writer (the player's save from the main thread, the queued saves from their
/// worker): read back newest at once, never older after newer, and all of it on disk once the host has ended.
/// </summary>
public class SaveWritingTests
{
    private static string Text(int n) => n.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void QueuedAndDirectSavesOfAFileReadBackNewestEveryFrameAndTheLastIsOnDiskAfterTheHostEnds()
    {
        using var dir = new TempFolder();
        int value = 0, lastDirect = 0;
        var results = new List<bool>();
        using (var host = new HeadlessHost(dir.Path, workerFrames: 3))
        {
            var io = IOUtil.Instance!;
            bool Write(Stream s)
            {
                s.Write(System.Text.Encoding.UTF8.GetBytes(Text(value)));
                return true;
            }
            int seen = 0;
            for (int frame = 0; frame < 120; frame++)
            {
                // A coin's save every frame (a burst waiting is written once), a direct save every tenth frame.
                value++;
                io.SaveUtf8Coalesced("Progress", "Player", Write, results.Add);
                if (frame % 10 == 9)
                {
                    value++;
                    Assert.True(io.SaveUtf8("Progress", "Player", value, static (s, v) => s.Write(System.Text.Encoding.UTF8.GetBytes(Text(v)))));
                    lastDirect = value;
                    // Read back at once: the direct save's text, not one on its way before it.
                    Assert.Equal(Text(lastDirect), IOUtil.LoadText("Progress", "Player"));
                }
                host.Step();
                // Nothing before the first queued save has been taken on its worker.
                int read = IOUtil.LoadText("Progress", "Player") is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : 0;
                Assert.True(read >= seen, $"frame {frame}: {read} read after {seen}");
                Assert.True(read >= lastDirect, $"frame {frame}: {read} read after the direct save of {lastDirect}");
                seen = read;
            }
            value++;
            io.SaveUtf8Coalesced("Progress", "Player", Write, results.Add);
            host.World.Quit();
        }
        // The host's end waits for the writer: the newest text is on disk, whole, with no temporary file beside it.
        Assert.Equal(new byte[] { 0xEF, 0xBB, 0xBF }.Concat(System.Text.Encoding.UTF8.GetBytes(Text(value))), File.ReadAllBytes(dir["Player/Progress.txt"]));
        Assert.Equal(["Progress.txt"], Directory.GetFiles(dir["Player"]).Select(Path.GetFileName));
        Assert.NotEmpty(results);
        Assert.All(results, Assert.True);
    }

    [Fact]
    public void TheGamesSaveIsHandedOverReadBackNewestAndLoadedNewestAfterARelaunch()
    {
        using var host = new GameTestHost();
        var save = GameTestHost.Save;
        save.didPlayTutorial = true;
        for (int gold = 1; gold <= 5; gold++)
        {
            save.Currencies.AddGold(100, "r", "l", saveAutomatically: false);
            Assert.True(GameController.SaveLocalPlayerData());
            Assert.Contains("\"goldAmount\":" + (gold * 100), IOUtil.LoadText(DataManager.playerDataLocalFileName, DataManager.playerDataLocalSubPath));
        }
        var expected = new System.Text.UTF8Encoding(true).GetPreamble().Concat(System.Text.Encoding.UTF8.GetBytes(DataManager.ToSaveJson(save))).ToArray();
        GameTestHost.Relaunch();
        Assert.Equal(500, GameTestHost.Save.Currencies.Gold);
        Assert.Equal(expected, File.ReadAllBytes(host.SaveFile));
    }
}
