/*
 * Proves that values which look static on the menu screens and both UI kits really live in the
 * current world. The theory sets one value inside a host, disposes that host, then reads the value
 * with no world at all and again in a new one. A separate test opens the store page through the
 * game's composition root.
 */
using Engine.Core;
using Engine.Platform;
using Game.Core.Composition;
using Game.Screens.Menu;
using Game.Services.Promo;
using Game.UIKitLegacy.QPGUIOld;
using KitDebug = Game.UIKit.QPGUI.QPGUIDebug;
using KitLevels = Game.UIKit.QPGUI.DebugLogLevels;
using LegacyDebug = Game.UIKitLegacy.QPGUIOld.QPGUIDebug;
using LegacyLevels = Game.UIKitLegacy.QPGUIOld.DebugLogLevels;

namespace Game.Tests.Screens;

/// <summary>The screens' and kits' shared state belongs to its world; the set-up gives the screens the game's store page.</summary>
public class WorldOwnedStateTests
{
    /// <summary>Each entry: sets its state away from a fresh world's, and reads whether it is still away.</summary>
    public static TheoryData<string> States => new()
    {
        "CanShowDailyLogin", "ShowPromo", "CanPlayTransition", "CurrentBackAction", "KitDebugLevel", "LegacyDebugLevel",
        "SelectIsAlsoHover", "LegacySoundHook",
    };

    /// <summary>
    /// Pairs the write and the read of one value under its name. A new value needs an entry both
    /// here and in States, because an unknown name throws.
    /// </summary>
    private static (Action Set, Func<bool> IsSet) State(string name) => name switch
    {
        "CanShowDailyLogin" => (() => MainMenuViewController.CanShowDailyLogin = true, () => MainMenuViewController.CanShowDailyLogin),
        "ShowPromo" => (() => MainMenuViewController.ShowPromo = true, () => MainMenuViewController.ShowPromo),
        "CanPlayTransition" => (() => PlayerStatsView.CanPlayTransition = true, () => PlayerStatsView.CanPlayTransition),
        "CurrentBackAction" => (() => PlayerStatsView.SetBackAction(() => { }), () => PlayerStatsView.CurrentBackAction != null),
        "KitDebugLevel" => (() => KitDebug.DebugLevel = KitLevels.All, () => KitDebug.DebugLevel != 0),
        "LegacyDebugLevel" => (() => LegacyDebug.DebugLevel = LegacyLevels.All, () => LegacyDebug.DebugLevel != 0),
        "SelectIsAlsoHover" => (() => QPEffectsGroup.SelectIsAlsoHover = true, () => QPEffectsGroup.SelectIsAlsoHover),
        "LegacySoundHook" => (() => QPPlayableAudioObject.onPlayAudio = _ => { }, () => QPPlayableAudioObject.onPlayAudio != null),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(States))]
    public void StateSetInOneWorldIsNeitherSeenOutsideItNorInTheNextWorld(string name)
    {
        var (set, isSet) = State(name);
        using (new TestHost())
        {
            set();
            // Shows that the write took effect; without this the checks for false below could pass
            // on a value that was never set.
            Assert.True(isSet());
        }
        // With no world left, the read must still work and give the default instead of throwing.
        Assert.False(World.HasCurrent);
        Assert.False(isSet());
        using var next = new TestHost();
        Assert.False(isSet());
    }

    [Fact]
    public void TheStorePageOpensTheGamesStoreAddress()
    {
        using var host = new GameTestHost();
        GameRoot.Get<IGameStorePage>(host.World).Open();
        // The most recent entry is the one compared, so earlier openings would not disturb the
        // check.
        Assert.Equal(RateAppView.AppStoreAddress(), AppInfo.OpenedUrls[^1]);
    }
}
