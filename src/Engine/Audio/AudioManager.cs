using Engine.Core;
using Engine.Platform;

namespace Engine.Audio;

/// <summary>What an audio device does with clips.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Starts a clip; returns a handle for later calls.</summary>
    int Play(AudioClip clip, float volume, bool loop, float startTime);
    void Stop(int handle);
    void SetVolume(int handle, float volume);
    /// <summary>Playback speed and pitch (1 = as recorded).</summary>
    void SetPitch(int handle, float pitch) { }
    bool IsPlaying(int handle);
    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();
}

/// <summary>
/// No device: plays nothing, remembers what was asked (tests read <see cref="Played"/>). The record keeps the
/// latest <see cref="RecordLimit"/> entries, so a long session without a device does not grow without end; its
/// room is taken once at the start, so that playing sounds allocates nothing.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    /// <summary>How many entries <see cref="Played"/> and <see cref="Pitches"/> keep (the oldest half goes when full).</summary>
    public const int RecordLimit = 4096;

    private int next;
    private readonly HashSet<int> loops = new();
    public List<string> Played { get; } = new(RecordLimit);
    /// <summary>The pitches set, with the sound's name, in order; setting a voice's pitch again to the same value is not a change.</summary>
    public List<(string Name, float Pitch)> Pitches { get; } = new(RecordLimit);
    // The sound and last pitch of the latest handles, each in the slot of its handle modulo the limit.
    private readonly (int Handle, string Name, float Pitch)[] handles = new (int, string, float)[RecordLimit];

    public int Play(AudioClip clip, float volume, bool loop, float startTime)
    {
        Keep(Played, clip.Name);
        int handle = ++next;
        handles[handle % RecordLimit] = (handle, clip.Name, float.NaN);
        if (loop) loops.Add(handle);
        return handle;
    }

    public void Stop(int handle) => loops.Remove(handle);
    public void SetVolume(int handle, float volume) { }
    public bool IsPlaying(int handle) => loops.Contains(handle);

    public void SetPitch(int handle, float pitch)
    {
        ref var entry = ref handles[(uint)handle % RecordLimit];
        bool known = handle > 0 && entry.Handle == handle;
        if (known && entry.Pitch == pitch) return;
        if (known) entry.Pitch = pitch;
        Keep(Pitches, (known ? entry.Name : "", pitch));
    }

    public void Update() { }
    public void Dispose() { }

    private static void Keep<T>(List<T> record, T entry)
    {
        if (record.Count >= RecordLimit) record.RemoveRange(0, RecordLimit / 2);
        record.Add(entry);
    }
}

/// <summary>
/// Plays sounds and music by name with fades, over two buses ("Music-Volume" and "SFX-Volume", in
/// decibels). Clips are registered by the content; an unknown name logs a warning and plays nothing.
/// </summary>
public sealed class AudioManager : IFrameSystem
{
    /// <summary>The clips the content registered in one world, by name.</summary>
    private sealed class ClipLibrary { public readonly Dictionary<string, Func<AudioClip>> Clips = new(StringComparer.Ordinal); }

    private static Dictionary<string, Func<AudioClip>> Library => World.CurrentService<ClipLibrary>().Clips;
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.Ordinal);
    private readonly List<Voice> voices = new();
    /// <summary>Sound voices that ended, kept for the next sounds (a race plays one per coin).</summary>
    private readonly Stack<Voice> spareVoices = new();
    private Voice? music;
    // Room for a music fading out while the next fades in, and a few stopped in a row.
    private readonly List<Voice> fadingMusic = new(4);
    // Music voices that have stopped, taken by the next music so that starting one allocates nothing.
    private readonly Stack<Voice> spareMusic = new();

    public AudioManager(IAudioBackend backend) => Backend = backend;

    public IAudioBackend Backend { get; }

    /// <summary>The manager of the running world, or null when there is none.</summary>
    public static AudioManager? Instance => World.HasCurrent ? World.Current.GetSystem<AudioManager>() : null;

    /// <summary>Registers a clip by name in the current world; the clip is made on first use.</summary>
    public static void Register(string name, Func<AudioClip> create) => Library[name] = create;

    public static bool IsRegistered(string name) => Library.ContainsKey(name);

    public static IEnumerable<string> RegisteredNames => Library.Keys;

    /// <summary>The music bus level in decibels (0 full, -80 silent).</summary>
    public float MusicVolumeDb { get; set; }
    public float SfxVolumeDb { get; set; }

    /// <summary>The level everything is heard at, 0 (silent) to 1, over both buses (<see cref="AudioListener.volume"/>).</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = Math.Clamp(value, 0f, 1f);
    }

    private float masterVolume = 1f;

    /// <summary>Sets an exposed bus parameter by name ("Music-Volume", "SFX-Volume").</summary>
    public bool SetFloat(string parameter, float decibels)
    {
        switch (parameter)
        {
            case "Music-Volume": MusicVolumeDb = decibels; return true;
            case "SFX-Volume": SfxVolumeDb = decibels; return true;
            default: return false;
        }
    }

    public bool GetFloat(string parameter, out float decibels)
    {
        decibels = parameter switch { "Music-Volume" => MusicVolumeDb, "SFX-Volume" => SfxVolumeDb, _ => 0f };
        return parameter is "Music-Volume" or "SFX-Volume";
    }

    public static float DbToLinear(float db) => db <= -80f ? 0f : MathF.Pow(10f, db / 20f);

    /// <summary>The name of the music playing (or fading in), or null.</summary>
    public string? CurrentMusic => music?.Clip.Name;

    private AudioClip? Clip(string name)
    {
        if (clips.TryGetValue(name, out var clip)) return clip;
        if (!Library.TryGetValue(name, out var create))
        {
            Log.Warning($"AudioManager::Play unknown sound '{name}'");
            return null;
        }
        clip = create();
        // Room for every registered clip at the first miss, so that later first plays do not grow the table.
        if (clips.Count == 0) clips.EnsureCapacity(Library.Count);
        clips[name] = clip;
        return clip;
    }

    /// <summary>
    /// Makes the clip of a registered sound ahead of its first play (at load), so that the play allocates nothing;
    /// an unknown name is left for the play to report. <paramref name="voices"/> voices are kept ready for it, for a
    /// sound that plays that many times at once.
    /// </summary>
    public void Preload(string name, int voices = 1)
    {
        if (name.Length == 0 || !Library.ContainsKey(name)) return;
        var clip = Clip(name)!;
        // Voices kept ready for each sound preloaded, so that sounds first played together make none.
        if (!preloaded.Add(name)) return;
        for (int i = 0; i < voices; i++) spareVoices.Push(new Voice(clip, 1f, false));
        this.voices.EnsureCapacity(this.voices.Count + spareVoices.Count);
    }

    private readonly HashSet<string> preloaded = new(StringComparer.Ordinal);

    /// <summary>Plays a sound once; returns false when the name is unknown.</summary>
    public bool PlaySound(string name, float volume = 1f, bool loop = false)
    {
        var clip = Clip(name);
        if (clip == null) return false;
        Voice voice;
        if (spareVoices.TryPop(out var spare))
        {
            voice = spare;
            voice.Clip = clip;
            voice.Volume = volume;
        }
        else voice = new Voice(clip, volume, false);
        voice.Loop = loop;
        voice.Handle = Backend.Play(clip, volume * DbToLinear(SfxVolumeDb) * masterVolume, loop, 0f);
        voices.Add(voice);
        return true;
    }

    /// <summary>Forgets the sound voice at <paramref name="index"/> and keeps it for a later sound.</summary>
    private void RemoveVoiceAt(int index)
    {
        var voice = voices[index];
        voices.RemoveAt(index);
        voice.AttachedTo = null;
        voice.Handle = 0;
        spareVoices.Push(voice);
    }

    /// <summary>Plays a sound attached to an object; it stops when the object is destroyed.</summary>
    public bool PlaySound(string name, SceneObject attachedTo, float volume = 1f, bool loop = false)
    {
        if (!PlaySound(name, volume, loop)) return false;
        voices[^1].AttachedTo = attachedTo;
        return true;
    }

    /// <summary>Plays a sound (attached to an object when given) and returns its voice for later volume and pitch changes; 0 when the name is unknown.</summary>
    public int PlaySoundVoice(string name, SceneObject? attachedTo = null, float volume = 1f, bool loop = false)
    {
        if (!PlaySound(name, volume, loop)) return 0;
        voices[^1].AttachedTo = attachedTo;
        return voices[^1].Handle;
    }

    /// <summary>Whether the voice still plays.</summary>
    public bool IsVoicePlaying(int voice) => FindVoice(voice) != null;

    public void SetVoiceVolume(int voice, float volume)
    {
        if (FindVoice(voice) is { } v) v.Volume = volume;
    }

    public void SetVoicePitch(int voice, float pitch)
    {
        if (FindVoice(voice) != null) Backend.SetPitch(voice, pitch);
    }

    public void StopVoice(int voice)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Handle != voice) continue;
            Backend.Stop(voice);
            RemoveVoiceAt(i);
        }
    }

    private Voice? FindVoice(int handle)
    {
        if (handle == 0) return null;
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Handle == handle) return voices[i];
        return null;
    }

    /// <summary>Sets the pitch ratio of the sound of that name started last; false when none was started.</summary>
    public bool SetPitch(string name, float pitch)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Clip.Name != name) continue;
            Backend.SetPitch(voices[i].Handle, pitch);
            return true;
        }
        return false;
    }

    /// <summary>Whether a sound of that name is playing.</summary>
    public bool IsPlaying(string name)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Clip.Name == name && Backend.IsPlaying(voices[i].Handle)) return true;
        return false;
    }

    public void StopSound(string name)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Clip.Name != name) continue;
            Backend.Stop(voices[i].Handle);
            RemoveVoiceAt(i);
        }
    }

    /// <summary>Starts a music, fading out the one playing. Starting the music already playing does nothing.</summary>
    public void PlayMusic(string name, float volume = 1f, float delay = 0f, float startTime = 0f, float fadeIn = 0.5f)
    {
        if (music != null && music.Clip.Name == name && !music.Stopping) return;
        var clip = Clip(name);
        if (clip == null) return;
        StopMusic(0.5f);
        var voice = spareMusic.TryPop(out var spare) ? spare : new Voice(clip, volume, true);
        voice.Reset(clip, volume);
        voice.Loop = true;
        voice.Delay = delay;
        voice.StartTime = startTime;
        voice.FadeIn = fadeIn;
        voice.Level = fadeIn > 0 ? 0f : 1f;
        music = voice;
        if (delay <= 0f) StartMusicVoice(music);
    }

    private void StartMusicVoice(Voice v)
    {
        v.Handle = Backend.Play(v.Clip, 0f, true, v.StartTime);
        v.Started = true;
    }

    /// <summary>Fades the music out over <paramref name="fadeOut"/> seconds of real time.</summary>
    public void StopMusic(float fadeOut = 0.5f)
    {
        if (music == null) return;
        if (fadeOut <= 0f || !music.Started)
        {
            Backend.Stop(music.Handle);
            spareMusic.Push(music);
        }
        else
        {
            music.Stopping = true;
            music.FadeOut = fadeOut;
            fadingMusic.Add(music);
        }
        music = null;
    }

    public void Run(FramePhase phase)
    {
        float dt = Time.UnscaledDeltaTime;
        if (music != null)
        {
            if (!music.Started)
            {
                music.Delay -= dt;
                if (music.Delay <= 0f) StartMusicVoice(music);
            }
            if (music.Started)
            {
                music.Level = music.FadeIn > 0f ? MathF.Min(1f, music.Level + dt / music.FadeIn) : 1f;
                Backend.SetVolume(music.Handle, music.Volume * music.Level * DbToLinear(MusicVolumeDb) * masterVolume);
            }
        }
        for (int i = fadingMusic.Count - 1; i >= 0; i--)
        {
            var v = fadingMusic[i];
            v.Level -= dt / v.FadeOut;
            if (v.Level <= 0f)
            {
                Backend.Stop(v.Handle);
                fadingMusic.RemoveAt(i);
                spareMusic.Push(v);
            }
            else Backend.SetVolume(v.Handle, v.Volume * v.Level * DbToLinear(MusicVolumeDb) * masterVolume);
        }
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            var v = voices[i];
            if (v.AttachedTo != null && !v.AttachedTo.IsAlive)
            {
                Backend.Stop(v.Handle);
                RemoveVoiceAt(i);
            }
            else if (!Backend.IsPlaying(v.Handle) && !v.Loop) RemoveVoiceAt(i);
            else Backend.SetVolume(v.Handle, v.Volume * DbToLinear(SfxVolumeDb) * masterVolume);
        }
        Backend.Update();
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, float volume, bool isMusic)
        {
            Clip = clip;
            Volume = volume;
            IsMusic = isMusic;
        }

        /// <summary>As made for this clip and volume, for another play.</summary>
        public void Reset(AudioClip clip, float volume)
        {
            Clip = clip;
            Volume = volume;
            Handle = 0;
            Loop = Started = Stopping = false;
            Delay = StartTime = FadeIn = 0f;
            FadeOut = 0.5f;
            Level = 1f;
            AttachedTo = null;
        }

        public AudioClip Clip { get; set; }
        public float Volume { get; set; }
        public bool IsMusic { get; }
        public int Handle;
        public bool Loop, Started, Stopping;
        public float Delay, StartTime, FadeIn, FadeOut = 0.5f, Level = 1f;
        public SceneObject? AttachedTo;
    }
}
