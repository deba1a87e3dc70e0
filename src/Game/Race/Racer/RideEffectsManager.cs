using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Game.Core;
using Game.Race.Controller;

namespace Game.Race.Racer;

/// <summary>
/// What a ride shows and sounds on water: contact particles, ripples, hover spray, wakes with their looping
/// sound, splash sounds, dive bubbles under water, and the boost's trail and effect. Each kind of emission is
/// throttled to at most one per its interval, whatever the number of contacts.
/// </summary>
public sealed class RideEffectsManager : Component
{
    public const string SOUND_WAKE = "sfx_player_ridewakemovement";
    public const string SOUND_SPLASH = "sfx_player_ridesplashimpact";
    public const string ANIMATED_SHADER_NAME = "Kelvan Zorra/Opaque HQ";
    public static readonly int SHADER_EMPARAM = Shader.PropertyToID("_EMParam");

    public ParticleSystem?[] hoverSystems = Array.Empty<ParticleSystem?>();
    public ParticleSystem? RippleSystem;
    public ParticleSystem? WakeSystem;
    public bool disableEffectsOnDeath = true;
    public ParticleSystem?[] ContactSystems = Array.Empty<ParticleSystem?>();
    public ParticleSystem? DiveBubbleSystem;
    public bool UseCustomWakeMeshEmitter;
    public TrailRenderer? TurboTrailSystem;
    public ParticleSystem? TurboSparkleSystem;
    public List<TrailRenderer?> rideTrailRenderers = new();
    public ParticleSystem? TurboEffectParticles;
    public Renderer? TurboEffectAnimatedShaderRenderer;
    public string pickupAudioIdentifier = "";
    /// <summary>Pitch offset of the boost sound, in cents.</summary>
    public int pitchOffset;
    /// <summary>Pitch steps in cents, climbed by quick successive plays of the boost sound.</summary>
    public List<int> scale = new();
    public float timeout = 1f;
    [NotCopied] public EmitParams hoverParams, rippleParams, wakeParams;
    [NotCopied] public int wakeAudio;
    [NotCopied] public float wakeVolume;
    [NotCopied] public float rippleTimeOut, hoverTimeOut, wakeTimeOut;
    [NotCopied] public bool ContactSystemsEnabled;
    public int TurboEffectAnimatedShaderRendererFPS = 8;

    // The boost sound's climb is shared by every ride.
    private sealed class ScaleState { public float scaleTimeStamp = float.NegativeInfinity; public int scaleIndex; }
    private static ScaleState Climb => World.CurrentService<ScaleState>();

    /// <summary>The pitch of the last boost sound (1 when none played), for tools and tests.</summary>
    [NotCopied] public float LastBoostPitch = 1f;

    /// <summary>The racer's rider is dead (the effects that stop on death check this).</summary>
    private static bool RiderIsDead => LevelManager.Instance?.PhysicalPlayer?.Character is { IsRiderAlive: false };

    private static float Uniform01() => Random.Shared.NextSingle();

    protected override void OnCreated()
    {
        hoverParams.Clear();
        rippleParams.Clear();
        wakeParams.Clear();
        // A landing splashes at more than one contact at once.
        AudioManager.Instance?.Preload(SOUND_SPLASH, 2);
        SplashBehaviour.PrepareCount();
    }

    protected override void OnEnabled() => ClearTrailRenderers();

    protected override void OnDisabled()
    {
        var audio = AudioManager.Instance;
        if (audio == null) return;
        audio.StopSound(SOUND_WAKE);
        wakeAudio = 0;
    }

    protected override void OnFrame()
    {
        // The pack preview's riders skip this while its screen shows (the preview screen's flag joins here).
        var audio = AudioManager.Instance;
        if (audio == null) return;
        if (wakeAudio != 0 && !audio.IsVoicePlaying(wakeAudio)) wakeAudio = 0;
        if (wakeAudio == 0 && IsActiveAndEnabled)
        {
            wakeAudio = audio.PlaySoundVoice(SOUND_WAKE, Object, 0f, true);
            if (wakeAudio != 0) audio.SetVoiceVolume(wakeAudio, 0f);
        }
        if (wakeAudio == 0) return;
        wakeVolume *= MathF.Exp(-4f * Time.DeltaTime);
        float volume = 1f - MathF.Exp(-0.002f * wakeVolume);
        audio.SetVoiceVolume(wakeAudio, volume);
        audio.SetVoicePitch(wakeAudio, volume + 0.5f);
    }

    public void PlayContactParticleSystems() => SetContactParticleSystems(true);

    public void StopContactParticleSystems() => SetContactParticleSystems(false);

    private void SetContactParticleSystems(bool on)
    {
        ContactSystemsEnabled = on;
        foreach (var system in ContactSystems)
        {
            if (system == null) continue;
            if (on) system.Play();
            else system.Stop();
        }
    }

    public void EmitRipple(Vector3 position, Quaternion rotation, float avgTimeOut)
    {
        if (RippleSystem == null || Time.GameTime < rippleTimeOut || (disableEffectsOnDeath && RiderIsDead)) return;
        rippleTimeOut = Time.GameTime + Uniform01() * avgTimeOut * 2f;
        float a = Uniform01() * MathF.Tau;
        var spin = new Quaternion(0f, 0f, MathF.Cos(a), MathF.Sin(a));
        rippleParams.rotation3D = MathX.ToEuler(rotation * spin);
        RippleSystem.Emit(rippleParams, 1);
    }

    public void EmitHover(Vector3 position, Vector3 rotation, float avgTimeOut, bool isAlive)
    {
        if (hoverSystems.Length == 0 || Time.GameTime < hoverTimeOut || (disableEffectsOnDeath && !isAlive)) return;
        hoverTimeOut = Time.GameTime + Uniform01() * avgTimeOut * 2f;
        hoverParams.rotation3D = rotation;
        foreach (var system in hoverSystems) system?.Emit(hoverParams, 1);
    }

    public void EmitWake(Vector3 position, Vector3 normal, float magnitude, float avgTimeOut)
    {
        if (WakeSystem == null || Time.GameTime < wakeTimeOut) return;
        if (LevelManager.Instance != null && disableEffectsOnDeath && RiderIsDead) return;
        wakeTimeOut = Time.GameTime + avgTimeOut;
        wakeVolume += magnitude;
        if (!UseCustomWakeMeshEmitter) wakeParams.position = WakeSystem.simulationSpace == ParticleSystemSimulationSpace.World ? position : WakeSystem.Transform.InverseTransformPoint(position);
        wakeParams.startSize = WakeStartSize(magnitude, 0.25f + Uniform01());
        WakeSystem.Emit(wakeParams, 1);
    }

    /// <summary>A wake particle's size for a magnitude and a draw in 0.25..1.25.</summary>
    public static float WakeStartSize(float magnitude, float draw) => MathF.Sqrt(0.4f * magnitude) * draw;

    /// <summary>The splash sound of an impact: muted while more than nine splash objects live.</summary>
    public void EmitSplash(Vector3 position, Quaternion rotation, float magnitude, bool deep)
    {
        if (SplashBehaviour.count > 9) return;
        var audio = AudioManager.Instance;
        if (audio == null) return;
        int voice = audio.PlaySoundVoice(SOUND_SPLASH);
        if (voice == 0) return;
        audio.SetVoiceVolume(voice, (1f - MathF.Exp(-0.1f * magnitude)) * 2f);
        if (deep) audio.SetVoicePitch(voice, 0.75f);
    }

    public void EmitDiveBubbles() => DiveBubbleSystem?.Play();

    public void StopDiveBubbles() => DiveBubbleSystem?.Stop();

    /// <summary>The boost trail on or off (hidden for good once the rider is dead).</summary>
    public void SetTrail(bool isEnabled)
    {
        if (TurboTrailSystem == null) return;
        TurboTrailSystem.Clear();
        if (disableEffectsOnDeath && RiderIsDead)
        {
            TurboTrailSystem.Object.SetActive(false);
            return;
        }
        TurboTrailSystem.Enabled = isEnabled;
        TurboTrailSystem.emitting = isEnabled;
        if (TurboSparkleSystem == null) return;
        if (isEnabled) TurboSparkleSystem.Play(false);
        else TurboSparkleSystem.Stop(false);
    }

    /// <summary>The boost effect on or off; its sound climbs a pitch step when it follows the last one within <see cref="timeout"/>.</summary>
    public void SetTurboEffect(bool enable)
    {
        Material? animated = null;
        if (TurboEffectAnimatedShaderRenderer != null)
            foreach (var material in TurboEffectAnimatedShaderRenderer.SharedMaterials)
                if (material?.shader?.Name == ANIMATED_SHADER_NAME) animated = material;
        if (TurboEffectParticles != null)
        {
            TurboEffectParticles.Object.SetActive(enable);
            animated?.SetVector(SHADER_EMPARAM, enable ? new Vector4(TurboEffectAnimatedShaderRendererFPS, 0f, 0f, 0f) : Vector4.Zero);
        }
        if (string.IsNullOrEmpty(pickupAudioIdentifier)) return;
        var audio = AudioManager.Instance;
        int voice = audio?.PlaySoundVoice(pickupAudioIdentifier) ?? 0;
        if (voice == 0 || scale.Count == 0) return;
        LastBoostPitch = NextBoostPitch(Time.GameTime);
        audio!.SetVoicePitch(voice, LastBoostPitch);
    }

    /// <summary>Climbs the shared pitch scale for a boost sound played at <paramref name="now"/>.</summary>
    public float NextBoostPitch(float now)
    {
        var climb = Climb;
        if (now - climb.scaleTimeStamp > timeout) climb.scaleIndex = 0;
        else if (climb.scaleIndex < scale.Count - 1) climb.scaleIndex++;
        climb.scaleTimeStamp = now;
        return MathF.Pow(2f, (pitchOffset + scale[Math.Min(climb.scaleIndex, scale.Count - 1)]) / 1200f);
    }

    /// <summary>Fades the trail's tint with the speed; for authored bindings.</summary>
    public void UpdateTrail(Vector3 velocity)
    {
        if (TurboTrailSystem?.SharedMaterial is not { } material) return;
        var tint = material.GetColor(KelvanZorraHash.MATERIAL_TINTCOLOR);
        tint.A = Math.Clamp(velocity.Length() * 0.1f - 1f, 0f, 1f) * 0.5f;
        material.SetColor(KelvanZorraHash.MATERIAL_TINTCOLOR, tint);
    }

    public void ClearTrailRenderers()
    {
        foreach (var trail in rideTrailRenderers) trail?.Clear();
    }
}
