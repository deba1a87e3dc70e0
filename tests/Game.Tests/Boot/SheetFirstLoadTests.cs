/*
 * Covers how the data sheet gets from a background load into the data manager, and when its cache
 * files are written. The tests boot a host, use DataSheetCache.IsPreparing to see whether the load
 * is still under way, and then compare GameTestHost.Sheet with the files under the data folder.
 * They differ in what happens during the load: nothing special, an early read of the sheet, or a
 * newer sheet saved over it. Log lines are counted to show that the raw sheet was parsed only
 * once.
 */
using Engine.Core;
using Game.Core;
using Game.Data.Manager;
using Game.Data.Sheet;

namespace Game.Tests.Boot;

/// <summary>The boot loads the data sheet on a worker; the data manager takes that load when it starts.</summary>
public class SheetFirstLoadTests
{
    /// <summary>
    /// False starts without a newer cache, so the built-in sheet is parsed and then cached; true
    /// starts with a higher version in the cache, which must win and be left untouched.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheDataManagerStartsWithTheSheetLoadedOnAWorker(bool newerCache)
    {
        using var b = new GameTestHost();
        int builtIn = -1;
        if (newerCache)
        {
            // A newer sheet cached by an earlier run, then a fresh start.
            var cached = GameTestHost.Sheet;
            builtIn = cached.versionNumber;
            // The live sheet is edited in place and then saved, so the cache holds a version four
            // above the built-in one. The relaunch drops the edited object, and only the files can
            // bring the change back.
            cached.versionNumber = builtIn + 4;
            cached.identifier = "from-cache";
            GameController.DataManager.TestSaveDatasheet();
            GameTestHost.Relaunch();
        }
        var cacheFile = b.Folder["data/datasheet_parsed.txt"];
        // Kept for the comparison after the boot; null when no cache file exists yet.
        var cacheBefore = File.Exists(cacheFile) ? File.ReadAllText(cacheFile) : null;

        b.Boot();
        b.Step();
        Assert.True(DataSheetCache.IsPreparing);
        bool createdWhilePreparing = false;
        Assert.True(b.StepUntil(() =>
        {
            // Checked on each step, because an overlap between a created manager and a running
            // load would no longer be visible once the menu is up.
            createdWhilePreparing |= DataManager.IsCreated && DataSheetCache.IsPreparing;
            return GameTestHost.MenuIsUp;
        }, 2000));
        Assert.False(createdWhilePreparing);

        if (newerCache)
        {
            Assert.Equal("from-cache", GameTestHost.Sheet.identifier);
            Assert.Equal(builtIn + 4, GameTestHost.Sheet.versionNumber);
            // Identical text shows that loading from the cache did not write a different sheet
            // back over it.
            Assert.Equal(cacheBefore, File.ReadAllText(cacheFile));
        }
        else
        {
            // The parse is cached once its text, made on a worker, has landed.
            Assert.True(b.StepUntil(() => File.Exists(cacheFile), 120));
            // A byte order mark left at the start of the text is trimmed, as it would make equal
            // version numbers compare as different.
            Assert.Equal(GameTestHost.Sheet.versionNumber.ToString(), File.ReadAllText(b.Folder["data/datasheetVersion.txt"]).TrimStart('\uFEFF'));
            Assert.Equal(1, b.Host.Log.Count(e => e.Message == "DataManager::Constructor - Parsed rawdatasheet: SUCCESS!"));
        }
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void AnAccessBeforeTheLoadLandsTakesItWithoutASecondParse()
    {
        using var b = new GameTestHost();
        b.Boot();
        b.Step();
        Assert.True(DataSheetCache.IsPreparing);

        // Read while the worker's load is still pending. No step lies between this and the next
        // check, so the access itself must complete the load and take its result.
        var sheet = GameTestHost.Sheet;
        Assert.False(DataSheetCache.IsPreparing);
        Assert.True(sheet.Characters.AvailableCharacters.Count > 0);
        Assert.NotEqual("", GameTestHost.Save.CharacterSkinSelections.GetSelectedIdentifier());

        Assert.True(b.StepUntil(() => GameTestHost.MenuIsUp, 2000));
        // The same instance shows that the rest of the boot kept the sheet taken early and did not
        // load another.
        Assert.Same(sheet, GameTestHost.Sheet);
        Assert.Equal(1, b.Host.Log.Count(e => e.Message == "DataManager::Constructor - Parsed rawdatasheet: SUCCESS!"));
        Assert.Empty(b.Errors);
    }

    [Fact]
    public void ANewerSheetArrivingBeforeTheFirstCacheWriteKeepsItsCache()
    {
        using var b = new GameTestHost();
        b.Boot();
        // Stops as soon as the manager exists, well before waiting for the menu, to get in ahead
        // of the first sheet's cache write.
        Assert.True(b.StepUntil(() => DataManager.IsCreated, 600));

        // A newer sheet replaces the first one and writes its cache before the first one's text has landed.
        var newer = DataSheetReader.FromCachedJson(DataSheetReader.ToCachedJson(GameTestHost.Sheet))!;
        // The copy was made by a round trip through JSON, so raising its version leaves the first
        // sheet's number alone.
        newer.versionNumber = GameTestHost.Sheet.versionNumber + 1;
        DataManager.DataSheet = newer;
        GameController.DataManager.TestSaveDatasheet();

        // Long enough for the first sheet's pending text to land. If it overwrote the newer files,
        // the version read below would be one too low.
        b.Step(120);
        Assert.Equal(newer.versionNumber.ToString(), File.ReadAllText(b.Folder["data/datasheetVersion.txt"]).TrimStart('\uFEFF'));
        Assert.Equal(newer.versionNumber, DataSheetReader.FromCachedJson(File.ReadAllText(b.Folder["data/datasheet_parsed.txt"]))!.versionNumber);
    }
}
