/*
 * Tests the game's side of the debug console: the cheat switches, the canvas that blocks the UI,
 * the export of the save and the refused upload. The switches and the canvas need the DebugConsole
 * that comes with a test host, and KZDebugConsole connects to it once its object has been created
 * and stepped. The upload needs no host at all.
 */
using System.Text.Json.Nodes;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Debugging;

namespace Game.Tests.Core.Debugging;

public class DebugConsoleHookTests
{
    [Fact]
    public void TheStarCheatValueHoldsOnlyWhileAConsoleExists()
    {
        // No host exists yet, so the assignment has no effect and the value reads back as 0.
        KelvanZorraConsoleCommands.StarCountCheatValue = 3;
        Assert.Equal(0, KelvanZorraConsoleCommands.StarCountCheatValue);
        using (var t = new TestHost())
        {
            KelvanZorraConsoleCommands.StarCountCheatValue = 3;
            Assert.Equal(3, KelvanZorraConsoleCommands.StarCountCheatValue);
            KelvanZorraConsoleCommands.CHEAT_SHOW_SCORE = CheatStatus.ForcedEnabled;
            KelvanZorraConsoleCommands.RECORDGHOST_ENABLED = true;
        }
        // Disposing the host resets the switches, although they are reached through static
        // members.
        Assert.Equal(CheatStatus.DisableCheat, KelvanZorraConsoleCommands.CHEAT_SHOW_SCORE);
        Assert.False(KelvanZorraConsoleCommands.RECORDGHOST_ENABLED);
        // The switches belong to their world: the next run starts with none set.
        using (var next = new TestHost())
        {
            Assert.Equal(0, KelvanZorraConsoleCommands.StarCountCheatValue);
            Assert.Equal(CheatStatus.DisableCheat, KelvanZorraConsoleCommands.CHEAT_SHOW_SCORE);
            Assert.False(KelvanZorraConsoleCommands.RECORDGHOST_ENABLED);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBlockingCanvasFollowsTheConsoleOnlyWhenTheSettingIsOn(bool disableUi)
    {
        using var t = new TestHost();
        var console = DebugConsole.Instance!;
        console.DisableUIWhileOpen = disableUi;
        var canvas = new SceneObject("UIBlockingCanvas");
        // The canvas is assigned before the first step, in which the component first acts on it.
        new SceneObject("KZDebugConsole").AddComponent<KZDebugConsole>().uiBlockingCanvas = canvas;
        t.Host.Step();
        // With the setting on, the canvas is shown exactly while the console is visible, so it
        // starts hidden. With the setting off it keeps the active state it was created with,
        // through opening and closing alike.
        Assert.Equal(!disableUi, canvas.ActiveSelf);

        console.IsVisible = true;
        t.Host.Step();
        Assert.True(canvas.ActiveSelf);
        console.IsVisible = false;
        t.Host.Step();
        Assert.Equal(!disableUi, canvas.ActiveSelf);
    }

    [Fact]
    public void TheSaveExportHoldsOnlyTheSaveWithoutItsLoginToken()
    {
        using var t = new GameTestHost();
        new SceneObject("KZDebugConsole").AddComponent<KZDebugConsole>();
        t.Host.Step();
        GameController.PlayerData.LoginToken = "secret/token+1";
        GameController.PlayerData.PlayerStatistics.numberOfTimesStartedAnyRace = 7;

        var files = KZDebugConsole.OnSave();
        var file = Assert.Single(files);
        Assert.Equal("Player Save Data", file.Name);
        var json = JsonNode.Parse(file.Json!)!.AsObject();
        Assert.False(json.ContainsKey("LoginToken"));
        // The search uses the plain letters of the token, because a JSON writer may escape
        // characters such as / and +, and a search for the whole token could then miss it.
        Assert.DoesNotContain("secret", file.Json);
        // Apart from the token it is the save file's own form, and reads back as the save.
        var saved = JsonNode.Parse(Game.Data.Manager.DataManager.ToSaveJson(GameController.PlayerData))!.AsObject();
        saved.Remove("LoginToken");
        Assert.True(JsonNode.DeepEquals(saved, json));
        var readBack = JsonUtil.FromJson<Game.Data.Player.PlayerData>(file.Json!)!;
        Assert.Equal(7, readBack.PlayerStatistics.numberOfTimesStartedAnyRace);
        // The missing property leaves the token at its default, the empty string, so loading an
        // export gives a save without a login.
        Assert.Equal("", readBack.LoginToken);
        // The token is removed at the top level alone; a property of the same name in a nested
        // object stays, and so does the order of the rest.
        Assert.Equal("{\"a\":1,\"b\":{\"LoginToken\":\"inner\"}}", KZDebugConsole.WithoutLoginToken("{\"LoginToken\":\"secret\",\"a\":1,\"b\":{\"LoginToken\":\"inner\"}}"));

        // The console's export writes it under the data folder, once however often the scene started.
        new SceneObject("KZDebugConsole2").AddComponent<KZDebugConsole>();
        t.Host.Step();
        Assert.Equal("exported 1 file(s) to " + Path.Combine(DataFolder.Root, DebugConsole.ExportFolder), DebugConsole.Instance!.Export());
    }

    [Fact]
    public void TheDebugUploadAnswersAtOnceWithItsRefusal()
    {
        DebugUpload.Result? result = null;
        // The callback runs before UploadFile returns, so the result can be checked without
        // stepping frames.
        DebugUpload.UploadFile("log.txt", new byte[] { 1 }, r => result = r);
        Assert.NotNull(result);
        Assert.Equal(0, result!.Internal.status);
        Assert.Equal("Debug upload only supported in dev builds", result.Internal.error);
        Assert.Null(result.PublicURL);
    }
}
