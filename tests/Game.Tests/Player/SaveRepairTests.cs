/*
 * Checks that nulls inside a player save are mended on load, so that the game neither fails on
 * them nor sets the file aside. One theory puts each broken save on disk, boots to the menu and
 * plays on; another test loads, stores and relaunches to show that the mended save is what gets
 * written. The last two call PlayerDataRepair.Repair directly and compare its list of repairs and
 * the bytes it returns. In a booted game the repairs are seen through log messages starting with
 * "PlayerDataRepair: ", so that prefix is part of what is tested.
 */
using System.Text.Json.Nodes;
using Engine.Platform;
using Game.Core;
using Game.Data.Player;
using Game.Tests.Boot;

namespace Game.Tests.Player;

public class SaveRepairTests
{
    /// <summary>Saves that are valid JSON but hold null where a model, a list entry, a value or an id belongs.</summary>
    public static TheoryData<string> NullSaves() => new()
    {
        "{\"didPlayTutorial\":true,\"CharacterUnlocks\":null}",
        "{\"didPlayTutorial\":true,\"RideUnlocks\":null}",
        "{\"didPlayTutorial\":true,\"CharacterUnlocks\":{\"playerCharacterUnlocks\":[null]}}",
        "{\"didPlayTutorial\":true,\"RideUnlocks\":{\"playerRideUnlocks\":[null,{\"identifier\":null}],\"unlockableRides\":null}}",
        "{\"didPlayTutorial\":true,\"CharacterSkinSelections\":{\"mainSelectedSkin\":{\"identifier\":null}}}",
        "{\"didPlayTutorial\":true,\"RideSkinSelections\":null,\"CharacterSkinSelections\":{\"mainSelectedSkin\":null}}",
        "{\"PlayerDataGameVersion\":\"1.0.0\",\"didPlayTutorial\":true,\"WorldmapUnlocks\":null,\"LevelScores\":{\"levelScores\":[null]}}",
        "{\"didPlayTutorial\":true,\"PlayerStatistics\":null}",
        "{\"didPlayTutorial\":true,\"userProfileModel\":null}",
        "{\"didPlayTutorial\":true,\"Packs\":null,\"Achievements\":null,\"Powerups\":null,\"TryOuts\":null}",
        "{\"didPlayTutorial\":true,\"Experience\":{\"data\":null},\"Currencies\":{\"currencyData\":null},\"CooldownTimes\":null}",
        "{\"PlayerDataGameVersion\":null,\"LoginToken\":null,\"didPlayTutorial\":true,\"musicVolume\":null,\"lastBoughtOffersPerGameVersion\":[null,\"2.0.0\"]}",
        "{\"didPlayTutorial\":true,\"PreviousDailyChallengeLeaguesRanksUnlockedToday\":[null,1],\"DidUserSeeAppList\":[null],\"FirstChosenCharacterSex\":null}",
        EveryValueNull(),
    };

    /// <summary>A grown save with every value below the root replaced by null.</summary>
    private static string EveryValueNull()
    {
        // The keys come from serialising a fresh PlayerData, so a value newly added to the
        // serialised save is covered without editing this list.
        var save = JsonNode.Parse(JsonUtil.ToJson(new PlayerData { didPlayTutorial = true }))!.AsObject();
        // ToList copies the keys first, because the loop changes the object it would otherwise
        // still be enumerating. didPlayTutorial stays true, as the test asserts it after loading.
        foreach (var key in save.Select(p => p.Key).ToList())
            if (key != "didPlayTutorial") NullInside(save, key);
        return save.ToJsonString();

        static void NullInside(JsonObject owner, string key)
        {
            // Descends only into objects that have members; a plain value, an array or an empty
            // object is replaced as a whole. So {"a":{"b":1,"c":[2]}} becomes
            // {"a":{"b":null,"c":null}}: the models stay and their contents go.
            if (owner[key] is JsonObject model && model.Count > 0)
                foreach (var inner in model.Select(p => p.Key).ToList()) NullInside(model, inner);
            else owner[key] = null;
        }
    }

    [Theory]
    [MemberData(nameof(NullSaves))]
    public void SaveWithNullsBootsToTheMenuRunsAndIsRepairedNotKeptAside(string save)
    {
        using var b = new GameTestHost(dir =>
        {
            // The save has to be on disk before BootToMenu, under the folder and name the game
            // loads it from.
            Directory.CreateDirectory(Path.Combine(dir, "Player"));
            File.WriteAllText(Path.Combine(dir, "Player", "PlayerData.txt"), save);
        });
        b.BootToMenu();
        // Long enough for the controller's play-time store (every 10 s of real time) to run.
        b.Host.Step(660);

        // A repair may be logged as a warning but not as an error, and every case holds at least
        // one null that must be reported.
        Assert.Empty(b.Host.Errors);
        Assert.Contains(b.Host.Log, e => e.Level == LogLevel.Warning && e.Message.StartsWith("PlayerDataRepair: ", StringComparison.Ordinal));
        // A PlayerData.corrupt-* file would mean the save was put aside as unreadable and the
        // player's progress with it.
        Assert.Empty(Directory.GetFiles(Path.Combine(b.Dir, "Player"), "PlayerData.corrupt-*"));
        var loaded = GameController.PlayerData;
        Assert.True(loaded.didPlayTutorial);
        // Some cases null the selected skin or its identifier, so both selections are checked for
        // not ending up empty.
        Assert.NotEqual("", loaded.CharacterSkinSelections.GetSelectedIdentifier());
        Assert.NotEqual("", loaded.RideSkinSelections.GetSelectedIdentifier());
        Assert.DoesNotContain(loaded.CharacterUnlocks.playerCharacterUnlocks, u => u == null);
    }

    [Fact]
    public void RepairedSaveIsWrittenWholeAndLoadsWithoutRepairs()
    {
        using var host = new GameTestHost();
        // A null list entry and a null model sit beside an ordinary value; the 4 shows that the
        // rest of the save survives the repair.
        host.WriteSave("{\"didPlayTutorial\":true,\"timesApplicationStarted\":4,\"CharacterUnlocks\":{\"playerCharacterUnlocks\":[null]},\"PlayerStatistics\":null}");
        Assert.Equal(4, GameTestHost.Save.timesApplicationStarted);
        Assert.True(GameController.SaveLocalPlayerData());
        // A null mainSelectedSkin is a value the save may hold, so it is cut out before the
        // search. The search runs over the raw text, so a null left anywhere else fails it.
        Assert.DoesNotContain("null", host.ReadSave().Replace("\"mainSelectedSkin\":null", ""));

        GameTestHost.Relaunch();
        // The log may already hold warnings from the first load, so counts are compared around the
        // next read of the save instead of expecting none.
        int warnings = host.Host.Log.Count(e => e.Message.StartsWith("PlayerDataRepair: ", StringComparison.Ordinal));
        Assert.Equal(4, GameTestHost.Save.timesApplicationStarted);
        Assert.Equal(warnings, host.Host.Log.Count(e => e.Message.StartsWith("PlayerDataRepair: ", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Each case holds exactly one null, since Assert.Single fails on none or on two. The place is
    /// a dotted path with a zero-based index into the list as it was saved: in [{},null] the
    /// dropped entry is [1].
    /// </summary>
    [Theory]
    [InlineData("{\"CharacterUnlocks\":null}", "CharacterUnlocks was null; it keeps its default")]
    [InlineData("{\"CharacterUnlocks\":{\"playerCharacterUnlocks\":[{},null]}}", "CharacterUnlocks.playerCharacterUnlocks[1] was null; the entry is dropped")]
    [InlineData("{\"RideSkinSelections\":{\"mainSelectedSkin\":{\"identifier\":null}}}", "RideSkinSelections.mainSelectedSkin.identifier was null; it keeps its default")]
    public void EachRepairIsNamedByItsPlace(string save, string repair)
    {
        PlayerDataRepair.Repair(save, out var repairs);
        Assert.Equal(repair, Assert.Single(repairs));
    }

    /// <summary>
    /// The first case holds a null the save allows and one under a key it does not know; the second
    /// holds no null.
    /// </summary>
    [Theory]
    [InlineData("{\"CharacterSkinSelections\":{\"mainSelectedSkin\":null},\"notASaveKey\":null}")]
    [InlineData("{\"CharacterUnlocks\":{\"playerCharacterUnlocks\":[]},\"didPlayTutorial\":true}")]
    public void NullsTheSaveMayHoldAndWholeSavesAreLeftAsTheyAre(string save)
    {
        var repaired = PlayerDataRepair.Repair(save, out var repairs);
        Assert.Empty(repairs);
        // Compared as text, so a repair that reordered keys or filled in missing defaults would
        // fail even if it meant the same.
        Assert.Equal(save, System.Text.Encoding.UTF8.GetString(repaired.Span));
    }
}
