/*
 * Checks the game controller and the audio settings applier against a headless TestHost, whose
 * Step call advances frames by hand. Most tests change GameController.PlayerData first, then
 * trigger the code by a step or a direct call and read the save or the host's recorded audio back.
 * Several things touched here are static, such as the player data, the legacy audio hook and the
 * scheduled notifications, so each test creates its own host before using them. The second class
 * covers the end of the tutorial, which runs the same version check that is called directly here.
 */
using Engine.Audio;
using Engine.Core;
using Engine.Platform;
using Game.Core;
using Game.Core.Audio;
using Game.Services.Notifications;
using Game.UIKitLegacy.QPGUIOld;
using Game.Progression.Tutorials;

namespace Game.Tests.Core;

public class ControllerAndAudioTests
{
    /// <summary>
    /// The values follow 20 * log10(linear): 0.1 gives -20 and 1 gives 0. Zero has no finite
    /// logarithm, so it maps to the floor of -80.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(0.1f, -20f)]
    public void LinearVolumesMapToDecibels(float linear, float db) =>
        Assert.Equal(db, PlayerAudioSettingApplier.LinearToDb(linear), 3);

    [Fact]
    public void TheApplierSetsBothBusesFromTheSaveWhenItsSceneStarts()
    {
        using var t = new TestHost();
        // The volumes have to be in the save before the step below, because that is when the
        // applier reads them.
        GameController.PlayerData.musicVolume = 0.1f;
        GameController.PlayerData.sfxVolume = 0f;
        new SceneObject("audio").AddComponent<PlayerAudioSettingApplier>();
        t.Host.Step();
        Assert.True(t.Host.Audio.GetFloat("Music-Volume", out var music));
        Assert.Equal(-20f, music, 3);
        Assert.True(t.Host.Audio.GetFloat("SFX-Volume", out var sfx));
        Assert.Equal(-80f, sfx);
    }

    [Fact]
    public void TheLegacyHookSkipsTheHoverSoundAndIsClearedWithEitherApplier()
    {
        using var t = new TestHost();
        AudioManager.Register("sfx_gui_buttonover", () => new AudioClip("sfx_gui_buttonover", new short[10], 22050));
        AudioManager.Register("sfx_gui_buttonclick", () => new AudioClip("sfx_gui_buttonclick", new short[10], 22050));
        new SceneObject("first").AddComponent<PlayerAudioSettingApplier>();
        // The hook is already set after AddComponent, without a frame in between. Both sounds are
        // registered, so the hover sound is missing from the played list because it was skipped
        // and not because it was unknown.
        QPPlayableAudioObject.onPlayAudio!("sfx_gui_buttonover");
        QPPlayableAudioObject.onPlayAudio!("sfx_gui_buttonclick");
        Assert.Equal(new[] { "sfx_gui_buttonclick" }, t.Host.Sound.Played);

        // The hook is one static delegate shared by both appliers, so the removal of the second
        // clears it although the first still exists.
        new SceneObject("second").AddComponent<PlayerAudioSettingApplier>(); // removes itself at frame end
        Assert.NotNull(QPPlayableAudioObject.onPlayAudio);
        t.Host.Step();
        Assert.Null(QPPlayableAudioObject.onPlayAudio);
    }

    [Fact]
    public void PlayTimeIsAddedEveryTenSecondsOfRealTime()
    {
        using var t = new TestHost(frameDelta: 0.5f);
        var gc = GameController.Instance!;
        float before = GameController.PlayerData.PlayerStatistics.totalPlayTime;
        // 19 frames of 0.5 s stay under the ten second mark; the next frame reaches it and adds 10
        // in one go. focusStartTime then moves to the current unscaled time, from which the next
        // ten seconds count.
        t.Host.Step(19); // 9.5 s
        Assert.Equal(before, GameController.PlayerData.PlayerStatistics.totalPlayTime);
        t.Host.Step();
        Assert.Equal(before + 10f, GameController.PlayerData.PlayerStatistics.totalPlayTime, 3);
        Assert.Equal(Time.UnscaledTime, gc.focusStartTime, 3);
    }

    [Fact]
    public void ANewAppVersionEmptiesTheBoughtOffersOnceAndStoresTheVersion()
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        var save = GameController.PlayerData;
        save.starterPackGameVersion = "0.1.0";
        save.lastBoughtOffersPerGameVersion.Add("offer");
        save.DidUserRateApp = true;
        gc.CheckIfUserHasNewGameVersion();
        Assert.Empty(save.lastBoughtOffersPerGameVersion);
        Assert.Equal(AppInfo.Version, save.starterPackGameVersion);
        Assert.False(save.DidUserRateApp);

        // The stored version now equals the running one, so the second check leaves the new offer
        // alone.
        save.lastBoughtOffersPerGameVersion.Add("offer");
        gc.CheckIfUserHasNewGameVersion();
        Assert.Single(save.lastBoughtOffersPerGameVersion);
    }

    [Fact]
    public void PopupsUnlockAfterEnoughFinishedLevelsAndStayOffDuringTheTutorial()
    {
        using var t = new TestHost();
        var gc = GameController.Instance!;
        var save = GameController.PlayerData;
        // CanShowPopups is true for both answers, so the tutorial flag alone makes the difference.
        save.didPlayTutorial = false;
        save.CanShowPopups = true;
        Assert.False(gc.MayShowPromosOrPopups);
        save.didPlayTutorial = true;
        Assert.True(gc.MayShowPromosOrPopups);
    }

    [Fact]
    public void CreationCancelsTheOldFreeRideReminders()
    {
        using var t = new TestHost();
        LocalNotifications.ScheduleNotification(5, "t", "b", 60);
        LocalNotifications.ScheduleNotification(12, "t", "b", 60);
        GameController.Init();
        Assert.False(LocalNotifications.ScheduledNotifications.ContainsKey(5));
        Assert.True(LocalNotifications.ScheduledNotifications.ContainsKey(12));
        // The notifications are reached statically, so the one that Init leaves in place is
        // cancelled here by hand.
        LocalNotifications.CancelScheduledNotification(12);
    }
}

public class TutorialEndTests
{
    [Fact]
    public void EndingTheTutorialMarksItPlayedAndRunsTheNewVersionCheck()
    {
        using var t = new TestHost();
        GameController.Init();
        var save = GameController.PlayerData;
        save.didPlayTutorial = false;
        // An older stored version gives the check something to do: EndTutorial must both store the
        // current version and empty the offers.
        save.starterPackGameVersion = "0.0.1";
        save.lastBoughtOffersPerGameVersion.Add("offer");
        var tutorial = Game.Progression.Tutorials.Tutorial.Instance!;
        tutorial.EndTutorial();
        Assert.True(save.didPlayTutorial);
        Assert.True(tutorial.WillGetDeleted);
        // Step is static and reads -1 once the tutorial has ended.
        Assert.Equal(-1, Game.Progression.Tutorials.Tutorial.Step);
        Assert.Equal(Engine.Platform.AppInfo.Version, save.starterPackGameVersion);
        Assert.Empty(save.lastBoughtOffersPerGameVersion);
    }
}
