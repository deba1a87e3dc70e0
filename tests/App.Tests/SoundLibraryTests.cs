/*
 * Checks that the sound names the game uses are registered, that every library clip can be played,
 * and that clips are ready before a race needs them. The first tests create a TestHost and then
 * call SoundLibrary.Register themselves. The last one boots the whole game instead and measures
 * memory allocation to tell whether a clip was already made.
 */
using Content.Audio;
using Engine.Audio;

namespace App.Tests;

public class SoundLibraryTests
{
    /// <summary>The names the game's code plays.</summary>
    public static readonly TheoryData<string> NamesTheGamePlays = new()
    {
        "music_MainTheme", "music_LevelComplete", "music_LevelFailed", "music_World01", "music_World02", "music_World03", "music_World04",
        "sfx_booster_speed", "sfx_game_checkpoint", "sfx_game_levelcompleted", "sfx_game_levelfailed", "sfx_gui_buttonover",
        "sfx_gui_levelselect", "sfx_gui_levelstart", "sfx_gui_levelunlock", "sfx_gui_popup", "sfx_gui_wheeltick", "sfx_gui_wheelprize", "sfx_player_ridehitimpact",
        "sfx_player_ridesplashimpact", "sfx_player_ridewakemovement",
    };

    [Theory]
    [MemberData(nameof(NamesTheGamePlays))]
    public void EveryNameTheGamePlaysIsRegistered(string name)
    {
        using var host = new TestSupport.TestHost();
        SoundLibrary.Register();
        Assert.True(AudioManager.IsRegistered(name), name);
    }

    [Fact]
    public void ClipsAreAudibleAndMusicIsLongEnoughToLoop()
    {
        using var host = new TestSupport.TestHost();
        SoundLibrary.Register();
        foreach (var name in SoundLibrary.SoundNames.Concat(SoundLibrary.MusicNames))
        {
            Assert.True(host.Audio.PlaySound(name), name);
        }
        // Equal counts mean that each call reached the sound output exactly once, on top of having
        // returned true.
        Assert.Equal(SoundLibrary.SoundNames.Count() + SoundLibrary.MusicNames.Count(), host.Sound.Played.Count);
        var music = new AudioClip("m", Synth.Tune(new[] { 0, 5, 7, 5 }, false, 120), Synth.SampleRate);
        Assert.True(music.Length >= 7.9f, $"music loop of {music.Length} s");
        // One sample beyond 3000 in either direction is enough to rule out silence. The cast to
        // int comes first because Math.Abs throws on the smallest value of a short.
        Assert.Contains(music.Samples!, s => Math.Abs((int)s) > 3000);
    }

    /// <summary>The race's sounds and music: played first in a race, by then they are made.</summary>
    public static readonly TheoryData<string> RaceSounds = new()
    {
        "music_World04", "music_LevelComplete", "sfx_pickup_coin", "sfx_game_levelcompleted", "sfx_countdown_go", "sfx_destructible_break",
    };

    [Theory]
    [MemberData(nameof(RaceSounds))]
    public void TheBootSynthesisesTheSoundsBeforeTheirFirstPlay(string name)
    {
        using var host = new TestSupport.GameTestHost();
        host.BootToMenu();
        // The boot's synthesis has landed by now: the first play takes the made samples instead of making them.
        host.StepUntil(() => false, 240);
        // The counter covers this thread only, so background work does not disturb it. Making a
        // clip inside PlaySound would allocate its sample array here and go well past 4096 bytes.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.True(host.Audio.PlaySound(name), name);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes < 4096, $"the first play of {name} allocated {bytes} bytes");
    }
}
