/*
 * Turns clips into raylib sounds and tracks each start of one under an integer handle. Play
 * fetches or builds the clip's sound, starts it and records it with its loop flag; the other calls
 * look the handle up and do nothing when it is unknown. Handles of one clip share its sound, so
 * volume or pitch set through one applies to them all. Update has to be called regularly, since
 * looping depends on it.
 */
using Raylib_cs;

namespace Engine.Audio;

/// <summary>Plays clips on the raylib audio device. Looping clips are restarted when they end.</summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Keyed by reference, so two clip objects with the same content get a sound each.
    /// </summary>
    private readonly Dictionary<AudioClip, Sound> loaded = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, (Sound Sound, bool Loop)> playing = new();
    private int next;

    private Sound SoundOf(AudioClip clip)
    {
        if (loaded.TryGetValue(clip, out var sound)) return sound;
        if (clip.FilePath != null) sound = Raylib.LoadSound(clip.FilePath);
        else
        {
            // Pins the samples so that their address holds while raylib reads them.
            fixed (short* data = clip.Samples)
            {
                var wave = new Wave
                {
                    SampleCount = (uint)(clip.Samples!.Length / clip.Channels),
                    SampleRate = (uint)clip.SampleRate,
                    SampleSize = 16,
                    Channels = (uint)clip.Channels,
                    Data = data,
                };
                sound = Raylib.LoadSoundFromWave(wave);
            }
        }
        loaded[clip] = sound;
        return sound;
    }

    public int Play(AudioClip clip, float volume, bool loop, float startTime)
    {
        // One sound buffer per clip; a clip started again while playing restarts it (an alias would overlap).
        var sound = SoundOf(clip);
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, 1f);
        Raylib.PlaySound(sound);
        // Incremented before use, so the first handle is 1.
        int handle = ++next;
        playing[handle] = (sound, loop);
        return handle;
    }

    public void Stop(int handle)
    {
        if (playing.Remove(handle, out var entry)) Raylib.StopSound(entry.Sound);
    }

    public void SetVolume(int handle, float volume)
    {
        if (playing.TryGetValue(handle, out var entry)) Raylib.SetSoundVolume(entry.Sound, volume);
    }

    public void SetPitch(int handle, float pitch)
    {
        if (playing.TryGetValue(handle, out var entry)) Raylib.SetSoundPitch(entry.Sound, pitch);
    }

    /// <summary>
    /// A looping entry counts as playing even in the gap between its end and the restart by Update.
    /// </summary>
    public bool IsPlaying(int handle) => playing.TryGetValue(handle, out var entry) && (entry.Loop || Raylib.IsSoundPlaying(entry.Sound));

    public void Update()
    {
        foreach (var (_, entry) in playing)
            if (entry.Loop && !Raylib.IsSoundPlaying(entry.Sound)) Raylib.PlaySound(entry.Sound);
    }

    public void Dispose()
    {
        foreach (var sound in loaded.Values) Raylib.UnloadSound(sound);
        loaded.Clear();
        playing.Clear();
    }
}
