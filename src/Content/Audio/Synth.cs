/*
 * Computes 16-bit samples at one fixed rate from oscillators, filtered noise and decay envelopes.
 * Sweep, Noise and Arpeggio each write a finished clip, and Concat joins such clips into longer
 * effects. Tune instead adds bass, chord notes and kicks into a float buffer through AddNote and
 * AddKick, then limits the sum. No state is kept between calls and noise is seeded, so equal
 * arguments give equal samples, and SoundLibrary can run a tune on a worker thread.
 */
namespace Content.Audio;

/// <summary>Makes the game's placeholder sounds: tones, sweeps, noise bursts and short looping tunes.</summary>
public static class Synth
{
    public const int SampleRate = 22050;

    /// <summary>A tone sweeping from one frequency to another, with a quick attack and an exponential decay.</summary>
    public static short[] Sweep(float fromHz, float toHz, float seconds, float volume = 0.5f, Wave wave = Wave.Sine)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float hz = fromHz + (toHz - fromHz) * t;
            // The phase is summed step by step because the pitch changes: multiplying the current
            // frequency by the elapsed time would sweep too far.
            phase += 2 * Math.PI * hz / SampleRate;
            // The volume rises from 0 over 5 ms, about 110 samples, so the clip starts without a
            // click, and decays to exp(-4), about 0.018, by the end.
            float envelope = MathF.Min(1f, i / (SampleRate * 0.005f)) * MathF.Exp(-4f * t);
            samples[i] = ToShort(Oscillator(wave, phase) * envelope * volume);
        }
        return samples;
    }

    /// <summary>Filtered noise with a decay: splashes, impacts, whooshes.</summary>
    public static short[] Noise(float seconds, float smoothing, float volume = 0.5f, int seed = 1, float decay = 5f)
    {
        int n = (int)(seconds * SampleRate);
        var samples = new short[n];
        var random = new Random(seed);
        float low = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)n;
            float white = (float)(random.NextDouble() * 2 - 1);
            // A one-step low-pass filter: smoothing 1 passes the white noise unchanged, smaller
            // values sound duller and quieter, and 0 gives silence.
            low += (white - low) * smoothing;
            float envelope = MathF.Min(1f, i / (SampleRate * 0.01f)) * MathF.Exp(-decay * t);
            samples[i] = ToShort(low * envelope * volume * 2f);
        }
        return samples;
    }

    /// <summary>Notes played one after another (semitones from A4; int.MinValue rests).</summary>
    public static short[] Arpeggio(int[] semitones, float noteSeconds, float volume = 0.4f, Wave wave = Wave.Triangle)
    {
        int perNote = (int)(noteSeconds * SampleRate);
        var samples = new short[perNote * semitones.Length];
        for (int k = 0; k < semitones.Length; k++)
        {
            // A rest keeps its time, as the array is already zero. Without the skip the frequency
            // would come to 0 and a triangle wave would hold its starting value of 1 instead of
            // being silent.
            if (semitones[k] == int.MinValue) continue;
            double hz = 440.0 * Math.Pow(2, semitones[k] / 12.0);
            for (int i = 0; i < perNote; i++)
            {
                float t = i / (float)perNote;
                float envelope = MathF.Min(1f, i / (SampleRate * 0.004f)) * MathF.Exp(-3f * t);
                samples[k * perNote + i] = ToShort(Oscillator(wave, 2 * Math.PI * hz * i / SampleRate) * envelope * volume);
            }
        }
        return samples;
    }

    /// <summary>
    /// A loop of a chord progression: a bass note and an arpeggiated chord per bar, with a soft beat.
    /// The loop's end joins its start without a click.
    /// </summary>
    public static short[] Tune(int[] chordRoots, bool minor, float bpm, int barsPerChord = 1, float volume = 0.3f)
    {
        float beat = 60f / bpm;
        // Cut to whole samples once, so every beat has the same length and the loop is an exact
        // number of beats. At 120 bpm a beat is 11025 samples; four chords of one bar make 16
        // beats, or 176400 samples.
        int samplesPerBeat = (int)(beat * SampleRate);
        int beatsPerBar = 4;
        int totalBeats = chordRoots.Length * barsPerChord * beatsPerBar;
        var mix = new float[totalBeats * samplesPerBeat];
        int third = minor ? 3 : 4;
        for (int b = 0; b < totalBeats; b++)
        {
            int root = chordRoots[b / (beatsPerBar * barsPerChord)];
            int[] chord = { root, root + third, root + 7, root + 12 };
            int start = b * samplesPerBeat;
            AddNote(mix, start, samplesPerBeat, root - 24, 0.55f, Wave.Sine, 2f);
            // Two half-beat notes walk up the chord: beat 0 plays tones 0 and 1, beat 1 plays 2
            // and 3, and beat 2 starts over.
            for (int half = 0; half < 2; half++)
                AddNote(mix, start + half * samplesPerBeat / 2, samplesPerBeat / 2, chord[(b * 2 + half) % chord.Length], 0.3f, Wave.Triangle, 4f);
            AddKick(mix, start, samplesPerBeat / 3, b % 2 == 0 ? 0.5f : 0.25f);
        }
        var samples = new short[mix.Length];
        // Overlapping notes can add up past 1; Tanh bends the sum back within -1 to 1. At the
        // default volume the peak stays below 0.6 of full scale.
        for (int i = 0; i < mix.Length; i++) samples[i] = ToShort(MathF.Tanh(mix[i]) * volume * 2f);
        return samples;
    }

    private static void AddNote(float[] mix, int start, int length, int semitone, float volume, Wave wave, float decay)
    {
        double hz = 440.0 * Math.Pow(2, semitone / 12.0);
        for (int i = 0; i < length && start + i < mix.Length; i++)
        {
            float t = i / (float)length;
            // The factor 1 - t brings the note almost to zero at its last sample, which keeps beat
            // borders and the loop's seam free of clicks.
            float envelope = MathF.Min(1f, i / (SampleRate * 0.005f)) * MathF.Exp(-decay * t) * (1f - t);
            mix[start + i] += (float)Oscillator(wave, 2 * Math.PI * hz * i / SampleRate) * envelope * volume;
        }
    }

    private static void AddKick(float[] mix, int start, int length, float volume)
    {
        double phase = 0;
        for (int i = 0; i < length && start + i < mix.Length; i++)
        {
            float t = i / (float)length;
            phase += 2 * Math.PI * (120 - 80 * t) / SampleRate;
            mix[start + i] += (float)Math.Sin(phase) * MathF.Exp(-6f * t) * volume;
        }
    }

    public enum Wave { Sine, Triangle, Square }

    /// <summary>
    /// Reduces the phase to p, the part of a cycle from 0 up to 1, and expects it not to be
    /// negative. The triangle starts at its peak: p 0 gives 1, 0.25 gives 0 and 0.5 gives -1. The
    /// square peaks at 0.6, lower than the others at equal volume.
    /// </summary>
    private static float Oscillator(Wave wave, double phase)
    {
        double p = phase % (2 * Math.PI) / (2 * Math.PI);
        return wave switch
        {
            Wave.Triangle => (float)(4 * Math.Abs(p - 0.5) - 1),
            Wave.Square => p < 0.5 ? 0.6f : -0.6f,
            _ => (float)Math.Sin(phase),
        };
    }

    /// <summary>
    /// Clamps before the cast, so a value beyond 1 flattens at 32767 instead of overflowing.
    /// </summary>
    private static short ToShort(double value) => (short)Math.Clamp(value * short.MaxValue, short.MinValue, short.MaxValue);

    /// <summary>Joins clips end to end.</summary>
    public static short[] Concat(params short[][] parts) => parts.SelectMany(p => p).ToArray();
}
