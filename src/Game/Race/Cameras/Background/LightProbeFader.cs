/*
 * Each frame Blend takes the main camera's x and mixes the bands in two passes. The first looks
 * for a band exactly at the camera and counts the usable ones; the second sums every value times
 * its weight and divides by the weights' total. Apply then writes the result to the probe and
 * pushes it to the renderer.
 */
using Engine.Core;
using Engine.Rendering;

namespace Game.Race.Cameras.Background;

/// <summary>Blends lighting bands placed along the course into one set by inverse distance weighting (power 4) over the camera's x.</summary>
public sealed class LightProbeFader : Component
{
    [Serializable]
    public sealed class LightProbeBand
    {
        public Color GlobalColor = Color.White;
        public Color FogColor = Color.White;
        public float FogStartDistance;
        public float FogEndDistance = 300f;
        public float FogDensity = 0.01f;
        /// <summary>
        /// Only its x position counts, as the band's place on the course; a band without it is left
        /// out.
        /// </summary>
        public Transform? Weight;
    }

    public LightProbes? lightProbe;
    public LightProbeBand[] Bands = Array.Empty<LightProbeBand>();

    protected override void OnCreated() => lightProbe ??= GetComponent<LightProbes>();

    protected override void OnFrame()
    {
        var camera = Camera.Main;
        if (camera != null) Blend(camera.Transform.Position.X);
    }

    /// <summary>Sets the probe to the bands' blend for a camera at <paramref name="cameraX"/>; without bands the probe stays as it is.</summary>
    public void Blend(float cameraX)
    {
        if (lightProbe == null) return;
        int count = 0;
        foreach (var band in Bands)
        {
            if (band.Weight == null) continue;
            count++;
            // An exact hit must return here, since its distance of zero would give an infinite
            // weight below and turn the blend into NaN.
            if (band.Weight.Position.X == cameraX)
            {
                Apply(band.GlobalColor, band.FogColor, band.FogStartDistance, band.FogEndDistance, band.FogDensity);
                return;
            }
        }
        // Without usable bands the sum would be zero and the division below meaningless.
        if (count == 0) return;
        Color global = default, fog = default;
        float start = 0f, end = 0f, density = 0f, sum = 0f;
        foreach (var band in Bands)
        {
            if (band.Weight == null) continue;
            // The scale cancels out in the division by the sum; it only keeps the fourth power in
            // a moderate range.
            float d = (cameraX - band.Weight.Position.X) * 0.001f;
            // Bands 100 and 200 units away weigh 10000 and 625, so the nearer one gets about 94%
            // of the blend.
            float w = 1f / (d * d * d * d);
            global += band.GlobalColor * w;
            fog += band.FogColor * w;
            start += band.FogStartDistance * w;
            end += band.FogEndDistance * w;
            density += band.FogDensity * w;
            sum += w;
        }
        Apply(global * (1f / sum), fog * (1f / sum), start / sum, end / sum, density / sum);
    }

    private void Apply(Color global, Color fog, float start, float end, float density)
    {
        lightProbe!.GlobalColor = global;
        lightProbe.FogColor = fog;
        lightProbe.FogStartDistance = start;
        lightProbe.FogEndDistance = end;
        lightProbe.FogDensity = density;
        lightProbe.UpdateProbes();
    }
}
