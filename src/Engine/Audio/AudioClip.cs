namespace Engine.Audio;

/// <summary>A sound: mono or stereo 16-bit samples, or a file (WAV, OGG, MP3) the audio device reads.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public AudioClip(string name, string filePath)
    {
        Name = name;
        FilePath = filePath;
    }

    public string Name { get; }
    public short[]? Samples { get; }
    public int SampleRate { get; }
    public int Channels { get; } = 1;
    public string? FilePath { get; }

    /// <summary>Length in seconds (0 when unknown for a file clip).</summary>
    public float Length => Samples == null || SampleRate == 0 ? 0f : Samples.Length / (float)(SampleRate * Channels);
}
