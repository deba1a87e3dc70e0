/*
 * Computes one weight per blend shape each frame, plus one extra, from a sine wave or a noise row,
 * and writes them to the skinned mesh as percentages. OnCreated sizes the weights from the mesh
 * and draws a random time offset, so copies of one mesh don't move in step.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.LevelObjects;

/// <summary>Sways a mesh's blend shapes in waves (or Perlin noise), optionally normalised so they share one pose.</summary>
public sealed class Dance : Component
{
    public SkinnedMeshRenderer? skinnedMeshRenderer;
    public float Speed = 1f;
    public float Power = 1f;
    public bool Random;
    public bool Normalized;
    [NotCopied] public float offset;
    [NotCopied] public float[] weights = Array.Empty<float>();

    protected override void OnCreated()
    {
        skinnedMeshRenderer ??= GetComponent<SkinnedMeshRenderer>();
        offset = GameRandom.Value;
        int shapes = skinnedMeshRenderer?.sharedMesh?.blendShapeCount ?? 0;
        // Slot 0 drives no blend shape. It only counts in the sum, so normalised weights add up to
        // less than 100 while slot 0 is above zero, and the undeformed mesh keeps that share.
        weights = new float[shapes + 1];
    }

    protected override void OnFrame() => Apply(Time.GameTime);

    public void Apply(float time)
    {
        float t = (time + offset) * Speed;
        int n = weights.Length - 1;
        float sum = 0f;
        for (int i = 0; i <= n; i++)
        {
            // The waves are spread evenly over a period of 2 in t: with one shape, slots 0 and 1
            // run in opposition. The clamp keeps negative noise from Pow, which returns NaN for a
            // fractional power.
            float w = Random
                ? Math.Clamp(PerlinNoise(t, i + 0.5f), 0f, 1f)
                : (MathF.Sin((t + 2f * i / (n + 1)) * MathF.PI) + 1f) / 2f;
            weights[i] = MathF.Pow(w, Power);
            sum += weights[i];
        }
        if (skinnedMeshRenderer == null) return;
        for (int k = 0; k < n; k++)
            skinnedMeshRenderer.SetBlendShapeWeight(k, Normalized ? weights[k + 1] / sum * 100f : weights[k + 1] * 100f);
    }

    /// <summary>Smooth 2D gradient noise in about 0..1 (0.5 at whole coordinates).</summary>
    public static float PerlinNoise(float x, float y)
    {
        // Floor, unlike a plain cast, rounds negative coordinates down, which keeps xf and yf
        // within 0..1.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float xf = x - xi, yf = y - yi;
        float u = Fade(xf), v = Fade(yf);
        float a = Lerp(Gradient(xi, yi, xf, yf), Gradient(xi + 1, yi, xf - 1f, yf), u);
        float b = Lerp(Gradient(xi, yi + 1, xf, yf - 1f), Gradient(xi + 1, yi + 1, xf - 1f, yf - 1f), u);
        return Lerp(a, b, v) * 0.5f + 0.5f;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static float Gradient(int x, int y, float dx, float dy)
    {
        // The products may wrap; only the top two bits of the mixed hash count, choosing one of
        // four diagonal slopes.
        uint h = (uint)(x * 374761393 + y * 668265263);
        h = (h ^ (h >> 13)) * 1274126177u;
        return (h >> 30) switch { 0 => dx + dy, 1 => -dx + dy, 2 => dx - dy, _ => -dx - dy };
    }
}
