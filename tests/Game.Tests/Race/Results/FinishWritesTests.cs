using Engine.Core;
using Engine.Platform;
using Game.Core;

namespace Game.Tests.Race.Results;

/// <summary>A race's finish leaves its files to the queues that write them off the frame.</summary>
public class FinishWritesTests
{
    [Fact]
    public void TheFinishWritesNoSaveOnTheMainThread()
    {
        using var f = new ResultsFixture();
        f.race.StartLevel(1);
        f.race.AttachBot();
        // A folder in the save's place: every write of the save fails and says so, on the thread that tried it.
        if (File.Exists(f.b.SaveFile)) File.Delete(f.b.SaveFile);
        Directory.CreateDirectory(f.b.SaveFile);
        var failedOnMain = new List<int>();
        int failedElsewhere = 0;
        void Listen(LogEntry e)
        {
            if (!e.Message.StartsWith("Exception for saving the file " + Game.Data.Manager.DataManager.playerDataLocalFileName, StringComparison.Ordinal)) return;
            if (World.IsMainThread) lock (failedOnMain) failedOnMain.Add(e.Frame);
            else Interlocked.Increment(ref failedElsewhere);
        }
        Log.MessageReceived += Listen;
        try
        {
            Assert.True(f.race.RaceToTheEnd(240f), "the bot did not finish level 1");
            Assert.Equal(1, GameController.PlayerData.PlayerStatistics.timesFinishedAnyRace);
            f.b.Host.Step(60);
        }
        finally { Log.MessageReceived -= Listen; }
        Assert.Empty(failedOnMain);
        Assert.True(failedElsewhere > 0, "the finish's save was never tried");
    }
}
