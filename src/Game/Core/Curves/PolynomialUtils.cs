using System.Runtime.CompilerServices;
namespace Game.Core.Curves;

public static class PolynomialUtils
{
    /// <summary>The cubic P over [0, length] with P(0) = p0, P'(0) = s0, P(length) = p3, P'(length) = s3.</summary>
    public static Polynomial Bezier01(float p0, float s0, float p3, float s3, float length)
    {
        float p1 = p0 + length / 3f * s0;
        float p2 = p3 - length / 3f * s3;
        float a1 = 3f * (p1 - p0) / length;
        float a2 = 3f * (p2 - 2f * p1 + p0) / (length * length);
        float a3 = (p3 + 3f * (p1 - p2) - p0) / (length * length * length);
        return new Polynomial(p0, a1, a2, a3);
    }

    /// <summary>The integral of |p(t)| from 0 to <paramref name="x"/> by the midpoint rule with ten strips; 0 for x ≤ 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float AbsLinearIntegral(Polynomial p, float x)
    {
        float h = x / 10f;
        float t = h * 0.5f;
        float sum = 0f;
        while (t < x)
        {
            sum += MathF.Abs(p.Evaluate(t));
            t += h;
        }
        return sum / 10f * x;
    }
}
