using Engine.Audio;

namespace Content.Audio;

/// <summary>Every sound and music the game plays by name, synthesised on first use.</summary>
public static class SoundLibrary
{
    private static readonly Dictionary<string, Func<short[]>> Sounds = new()
    {
        ["sfx_gui_buttonover"] = () => Synth.Sweep(1400, 1600, 0.04f, 0.25f),
        ["sfx_gui_buttonclick"] = () => Synth.Sweep(900, 600, 0.07f, 0.4f, Synth.Wave.Triangle),
        ["sfx_gui_popup"] = () => Synth.Sweep(500, 900, 0.18f, 0.4f, Synth.Wave.Triangle),
        ["sfx_gui_levelselect"] = () => Synth.Arpeggio(new[] { 3, 10 }, 0.08f),
        ["sfx_gui_levelstart"] = () => Synth.Arpeggio(new[] { 3, 7, 10, 15 }, 0.09f),
        ["sfx_gui_levelunlock"] = () => Synth.Arpeggio(new[] { 0, 4, 7, 12, 16 }, 0.08f, 0.4f, Synth.Wave.Square),
        // The prize wheel: a short dry click per slice passed, a rising chime when it lands.
        ["sfx_gui_wheeltick"] = () => Synth.Sweep(2000, 1300, 0.025f, 0.3f, Synth.Wave.Triangle),
        ["sfx_gui_wheelprize"] = () => Synth.Arpeggio(new[] { 7, 12, 16, 19, 24 }, 0.07f, 0.4f),
        ["sfx_game_checkpoint"] = () => Synth.Arpeggio(new[] { 12, 19 }, 0.1f),
        ["sfx_game_levelcompleted"] = () => Synth.Arpeggio(new[] { 0, 4, 7, 12, int.MinValue, 12, 16, 19, 24 }, 0.11f, 0.45f),
        ["sfx_game_levelfailed"] = () => Synth.Arpeggio(new[] { 7, 6, 5, 4, int.MinValue, 0 }, 0.16f, 0.4f, Synth.Wave.Square),
        ["sfx_booster_speed"] = () => Synth.Concat(Synth.Sweep(200, 900, 0.35f, 0.45f, Synth.Wave.Square), Synth.Noise(0.2f, 0.4f, 0.3f, 2)),
        ["sfx_player_ridehitimpact"] = () => Synth.Concat(Synth.Sweep(160, 60, 0.12f, 0.6f), Synth.Noise(0.15f, 0.2f, 0.4f, 3, 8f)),
        ["sfx_player_ridesplashimpact"] = () => Synth.Noise(0.5f, 0.35f, 0.5f, 4, 6f),
        ["sfx_player_ridewakemovement"] = () => Synth.Noise(1.5f, 0.08f, 0.35f, 5, 0.5f),
        ["sfx_pickup_coin"] = () => Synth.Arpeggio(new[] { 19, 24 }, 0.06f, 0.35f, Synth.Wave.Square),
        ["sfx_pickup_diamond"] = () => Synth.Arpeggio(new[] { 24, 28, 31 }, 0.06f, 0.35f),
        ["sfx_countdown_tick"] = () => Synth.Sweep(880, 880, 0.15f, 0.4f, Synth.Wave.Triangle),
        ["sfx_countdown_go"] = () => Synth.Sweep(1320, 1320, 0.4f, 0.45f, Synth.Wave.Triangle),
        ["sfx_reward_chest"] = () => Synth.Arpeggio(new[] { 0, 7, 12, 16, 19, 24 }, 0.07f),
        ["sfx_destructible_break"] = () => Synth.Noise(0.35f, 0.6f, 0.5f, 6, 7f),
        ["sfx_gadget_watercannon"] = () => Synth.Concat(Synth.Sweep(90, 180, 0.15f, 0.35f, Synth.Wave.Square), Synth.Noise(1.0f, 0.2f, 0.35f, 7, 1.5f)),
        ["sfx_game_fireworks"] = () => Synth.Concat(Synth.Sweep(300, 1500, 0.4f, 0.25f), Synth.Noise(0.7f, 0.3f, 0.55f, 11, 4f), Synth.Noise(0.6f, 0.35f, 0.4f, 12, 5f)),
        ["sfx_gadget_geyser"] = () => Synth.Concat(Synth.Noise(0.3f, 0.5f, 0.2f, 8, 0.5f), Synth.Noise(1.1f, 0.15f, 0.4f, 9, 2f)),
    };

    private static readonly Dictionary<string, Func<short[]>> Music = new()
    {
        ["music_MainTheme"] = () => Synth.Tune(new[] { 3, -2, 0, -4 }, false, 112),
        ["music_LevelComplete"] = () => Synth.Tune(new[] { 3, 8, 10, 3 }, false, 126),
        ["music_LevelFailed"] = () => Synth.Tune(new[] { 0, -4, -7, -5 }, true, 84),
        ["music_World01"] = () => Synth.Tune(new[] { 0, 5, 7, 5 }, false, 120),
        ["music_World02"] = () => Synth.Tune(new[] { 2, -3, 0, -5 }, true, 116),
        ["music_World03"] = () => Synth.Tune(new[] { -2, 3, 5, 0 }, false, 128),
        ["music_World04"] = () => Synth.Tune(new[] { 5, 0, 3, -2 }, true, 132),
        ["music_Editor"] = () => Synth.Tune(new[] { 0, -3, -5, -7 }, false, 96),
    };

    public static IEnumerable<string> SoundNames => Sounds.Keys;
    public static IEnumerable<string> MusicNames => Music.Keys;

    /// <summary>The music the menu starts with as the boot ends.</summary>
    public const string MenuTheme = "music_MainTheme";

    // The menu's theme is synthesised on a worker from the first registration on, once per process (its samples
    // are always the same), so that the frame the menu starts its music in does not synthesise it.
    private static readonly Lazy<Task<short[]>> MenuThemeSamples = new(() =>
    {
        using (ExecutionContext.SuppressFlow()) return Task.Run(Music[MenuTheme]);
    });

    public static void Register()
    {
        _ = MenuThemeSamples.Value;
        foreach (var (name, make) in Sounds.Concat(Music))
            AudioManager.Register(name, () => new AudioClip(name, Samples(name, make), Synth.SampleRate));
    }

    // Each clip gets its own samples: a world's clip never shares them with another's.
    private static short[] Samples(string name, Func<short[]> make) =>
        name == MenuTheme ? (short[])MenuThemeSamples.Value.GetAwaiter().GetResult().Clone() : make();
}
