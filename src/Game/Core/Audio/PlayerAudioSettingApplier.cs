using Engine.Audio;
using Engine.Core;
using Game.Core.Constants;
using Game.Core.Singletons;
using Game.Data.Player;
using Game.UIKitLegacy.QPGUIOld;

namespace Game.Core.Audio;

/// <summary>
/// One per scene: applies the player's saved music and effects volumes to the two audio buses when its
/// scene starts, and plays the legacy kit's button sounds.
/// </summary>
public sealed class PlayerAudioSettingApplier : SingleSceneSingleton<PlayerAudioSettingApplier>
{
    public const string audio_exposed_music = "Music-Volume";
    public const string audio_exposed_sfx = "SFX-Volume";

    /// <summary>The engine's audio bus set the volumes go to; the running host's when not set.</summary>
    public AudioManager? musicAudioMixer;
    public AudioManager? sfxAudioMixer;

    public static PlayerData PlayerData => GameController.PlayerData;

    protected override void OnCreated()
    {
        base.OnCreated();
        // Every copy installs the hook, so it belongs to the one created last (a second copy removes itself at frame end).
        QPPlayableAudioObject.onPlayAudio = PlayLegacySound;
    }

    protected override void OnStarted() => UpdateAudioVolume();

    protected override void OnDestroyed()
    {
        QPPlayableAudioObject.onPlayAudio = null;
        base.OnDestroyed();
    }

    /// <summary>Applies the saved volumes through the scene's applier.</summary>
    public static void UpdateAudioVolume()
    {
        var applier = Instance;
        if (applier == null) return;
        var save = PlayerData;
        (applier.musicAudioMixer ?? AudioManager.Instance)?.SetFloat(audio_exposed_music, LinearToDb(save.musicVolume));
        (applier.sfxAudioMixer ?? AudioManager.Instance)?.SetFloat(audio_exposed_sfx, LinearToDb(save.sfxVolume));
    }

    /// <summary>-80 dB for silence, else 20·log10(v).</summary>
    public static float LinearToDb(float v) => v == 0f ? -80f : 20f * MathF.Log10(v);

    public static float DbToLinear(float dB) => MathF.Pow(10f, dB / 20f);

    private static void PlayLegacySound(string soundName)
    {
        // The hover sound is an editor-only nicety.
        if (soundName == "sfx_gui_buttonover" && !KZConstants.IS_EDITOR) return;
        AudioManager.Instance?.PlaySound(soundName);
    }
}
