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
