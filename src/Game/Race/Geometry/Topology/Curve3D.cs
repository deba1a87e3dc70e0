using System.Numerics;
using Engine.Core;
using Game.Core.Geometry;

namespace Game.Race.Geometry.Topology;

/// <summary>
/// An authored 3D curve over the parameter t in [0, 1], read by the track through a table of 257 frames at
/// equal distances along it (the length fraction u). Frames have the columns tangent, normal (up), binormal
/// (side) and point.
/// </summary>
public abstract class Curve3D
{
    public const int resolutionED = 256;
    public const int lengthSamples = 256;
    public const float frameDelta = 0.001f;

    /// <summary>The arc length as the sum of the table's chords; 0 until <see cref="PrepareED"/>.</summary>
    public double Length;
    public bool Closed;
    public Matrix4x4[] samplesED = Array.Empty<Matrix4x4>();

    /// <summary>Builds the table, as when the asset is loaded.</summary>
    public virtual void OnEnabled() => PrepareED();

    public abstract Vector3 Evaluate(float t);

    public virtual Vector3 EvaluateUp(float t) => Vector3.UnitY;

    public virtual double EvaluateLength()
    {
        double sum = 0;
        var previous = Evaluate(0f);
        for (int i = 1; i <= lengthSamples; i++)
        {
            var p = Evaluate(i / (float)lengthSamples);
            sum += Vector3.Distance(previous, p);
            previous = p;
        }
        return sum;
    }

    public virtual Vector3[] Derivative1(float t)
    {
        var (p0, back, fwd) = Differences(t);
        return new[] { p0, (back + fwd) * 0.5f };
    }

    public virtual Vector3[] Derivative2(float t)
    {
        var (p0, back, fwd) = Differences(t);
        return new[] { p0, (back + fwd) * 0.5f, (fwd - back) / frameDelta };
    }

    private (Vector3, Vector3, Vector3) Differences(float t)
    {
        var pm = Evaluate(t - frameDelta);
        var p0 = Evaluate(t);
        var pp = Evaluate(t + frameDelta);
        return (p0, (p0 - pm) / frameDelta, (pp - p0) / frameDelta);
    }

    public Matrix4x4 EvaluateUpFrame(float t)
    {
        var d = Derivative1(t);
        var tangent = VectorRules.Normalize(d[1]);
        var up = EvaluateUp(t);
        var binormal = VectorRules.Normalize(Vector3.Cross(tangent, up));
        var normal = Vector3.Cross(binormal, tangent);
        return Frame(tangent, normal, binormal, d[0]);
    }

    public Matrix4x4 EvaluateFrenetFrame(float t)
    {
        var d = Derivative2(t);
        var tangent = VectorRules.Normalize(d[1]);
        var binormal = VectorRules.Normalize(Vector3.Cross(d[1], d[2]));
        var normal = Vector3.Cross(binormal, tangent);
        return Frame(tangent, normal, binormal, d[0]);
    }

    public static Matrix4x4 Frame(Vector3 tangent, Vector3 normal, Vector3 binormal, Vector3 point) =>
        MatrixColumns.FromColumns(new Vector4(tangent, 0f), new Vector4(normal, 0f), new Vector4(binormal, 0f), new Vector4(point, 1f));

    /// <summary>Rebuilds <see cref="Length"/> and the equal-distance table. A curve of zero length gets its start frame everywhere.</summary>
    public void PrepareED()
    {
        var chords = new float[lengthSamples + 1];
        var previous = Evaluate(0f);
        for (int i = 0; i < lengthSamples; i++)
        {
            var p = Evaluate((i + 1) / (float)lengthSamples);
            chords[i + 1] = chords[i] + Vector3.Distance(previous, p);
            previous = p;
        }
        Length = chords[lengthSamples];
        var table = new Matrix4x4[resolutionED + 1];
        if (Length <= 0)
        {
            Array.Fill(table, EvaluateUpFrame(0f));
            samplesED = table;
            return;
        }
        int k = 0;
        for (int i = 0; i < lengthSamples && k <= resolutionED; i++)
        {
            while (k <= resolutionED)
            {
                float target = k / (float)resolutionED * (float)Length;
                if (target > chords[i + 1]) break;
                float span = chords[i + 1] - chords[i];
                float o = span > 0f ? (target - chords[i]) / span : 0f;
                table[k] = EvaluateUpFrame((i + o) / lengthSamples);
                k++;
            }
        }
        // Float rounding can leave the last target a hair beyond the last chord sum.
        for (; k <= resolutionED; k++) table[k] = EvaluateUpFrame(1f);
        samplesED = table;
    }

    public Vector3 EvaluateED(float u)
    {
        Lookup(u, out int k, out float f);
        return Vector3.Lerp(samplesED[k].Point(), samplesED[k + 1].Point(), f);
    }

    public Vector3 EvaluateUpED(float u)
    {
        Lookup(u, out int k, out float f);
        return VectorRules.Normalize(Vector3.Lerp(samplesED[k].Normal(), samplesED[k + 1].Normal(), f));
    }

    public Matrix4x4 EvaluateUpFrameED(float u)
    {
        Lookup(u, out int k, out float f);
        return MatrixExtension.Lerp(samplesED[k], samplesED[k + 1], f);
    }

    private void Lookup(float u, out int k, out float f)
    {
        if (samplesED.Length != resolutionED + 1) PrepareED();
        float scaled = u * resolutionED;
        k = Math.Clamp((int)scaled, 0, resolutionED - 1);
        f = scaled - k;
    }
}

/// <summary>The engine's vector rules: tiny vectors normalise to zero; equality below a squared distance of 1e-10.</summary>
public static class VectorRules
{
    public static Vector3 Normalize(Vector3 v)
    {
        float length = v.Length();
        return length > 1e-5f ? v / length : Vector3.Zero;
    }

    public static bool Equal(Vector3 a, Vector3 b) => (a - b).LengthSquared() < 1e-10f;

    public static bool IsZero(Vector3 v) => v.LengthSquared() < 1e-10f;
}
