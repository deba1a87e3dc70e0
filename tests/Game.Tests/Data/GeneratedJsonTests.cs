using Engine.Platform;
using Game.Core;
using Game.Data;
using Game.Data.Player;
using Game.Data.Sheet;

namespace Game.Tests.Data;

/// <summary>The generated contracts of the save and the sheet write and read exactly what the engine's reflection rules do.</summary>
public class GeneratedJsonTests
{
    [Fact]
    public void TheSaveWritesTheSameTextAndReadsBackTheSame()
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        save.LoginToken = "token \"quoted\" ü";
        save.didPlayTutorial = true;
        save.Currencies.AddGold(1234, "test", "test", saveAutomatically: false);
        save.LevelScores.GetById(3);

        var generated = GameJson.ToJson(save);
        Assert.Equal(JsonUtil.ToJson(save), generated);
        var back = GameJson.FromJson<PlayerData>(generated)!;
        Assert.Equal(generated, JsonUtil.ToJson(back));
        Assert.Equal(generated, GameJson.ToJson(JsonUtil.FromJson<PlayerData>(generated)!));
    }

    [Fact]
    public void TheSavesLevelListsAreWrittenByHandWithTheReflectionSerialisersBytes()
    {
        using var host = new GameTestHost(loadData: true);
        var save = GameController.PlayerData;
        float[] times = { 0f, -0f, 31.37f, float.Epsilon, float.MaxValue, -1.5e-7f, float.NaN, float.PositiveInfinity, float.NegativeInfinity };
        for (int i = 0; i < times.Length; i++)
        {
            var score = save.LevelScores.GetById(100 + i);
            (score.highScore, score.fastestTime, score.didCollectDiamond, score.levelFinishedBefore) = (i % 2 == 0 ? long.MaxValue - i : -i, times[i], i % 3 == 0, i % 2 == 1);
            (score.starsGained, score.previousStarsGained, score.starsUnlocked) = (i % 4, int.MinValue + i, i % 5 == 0);
            save.WorldmapUnlocks.GetById(100 + i).isUnlocked = i % 2 == 0;
        }
        save.LevelScores.levelScores.Add(null!);
        save.WorldmapUnlocks.data.Add(null!);
        // The rest of a grown save around them.
        for (int i = 0; i < 5; i++)
        {
            save.RideUnlocks.playerRideUnlocks.Add(new PlayerRideUnlock($"RI_Fixture_Skin{i:00}"));
            save.CharacterUnlocks.playerCharacterUnlocks.Add(new PlayerCharacterUnlock { identifier = $"CH_Fixture_Skin{i:00}" });
            save.CooldownTimes.SetCooldown("offer_" + i, new DateTime(2026, 1, 1).AddHours(i));
        }
        save.Powerups.GetById("PU_Shield").powerupAmount = 5;
        save.LoginToken = "token \"quoted\" ü <&>";

        Assert.True(GameJson.SaveListsWrittenByHand);
        var reflected = JsonUtil.ToJson(save);
        Assert.Equal(reflected, GameJson.ToJson(save));
        using var stream = new MemoryStream();
        GameJson.WriteJson(stream, save);
        Assert.Equal(System.Text.Encoding.UTF8.GetBytes(reflected), stream.ToArray());
        // Read back by the general contract: the same records.
        var back = GameJson.FromJson<PlayerData>(reflected)!;
        Assert.Equal(reflected, JsonUtil.ToJson(back));
        Assert.True(float.IsNegativeInfinity(back.LevelScores.GetById(108).fastestTime));
    }

    [Fact]
    public void TheSheetAndItsCacheReadAndWriteAsByReflection()
    {
        using var host = new GameTestHost();
        var json = Engine.Core.Resources.Load<Engine.Core.TextAsset>(DataSheetReader.BuiltInPath)!.Text;
        var generated = GameJson.FromJson<RawDataSheet>(json)!;
        var reflected = JsonUtil.FromJson<RawDataSheet>(json)!;
        Assert.Equal(JsonUtil.ToJson(reflected), JsonUtil.ToJson(generated));

        var sheet = new ParsedDataSheet(generated);
        var cached = DataSheetReader.ToCachedJson(sheet);
        Assert.Equal(JsonUtil.ToJson(sheet), cached);
        Assert.Equal(cached, DataSheetReader.ToCachedJson(DataSheetReader.FromCachedJson(cached)!));
    }
}
