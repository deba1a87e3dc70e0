/*
 * Checks cubic polynomials, whose coefficients are given from the constant term upwards, and the
 * helpers that build and integrate them. Most tests share P and compare against values worked out
 * by hand; the shared value isn't changed, since the operations return new polynomials.
 */
using Game.Core.Curves;

namespace Game.Tests.Core.Curves;

public class PolynomialTests
{
    private static readonly Polynomial P = new(1, 2, 3, 4);

    [Fact]
    public void EvaluateIntegralShiftAndScale()
    {
        // P(2) is 1 + 4 + 12 + 32 = 49, and the integral from 0 to 2 is 2 + 4 + 8 + 16 = 30.
        // Shift(1) gives P(t + 1), and Scale(2) gives P(2t).
        Assert.Equal(49f, P.Evaluate(2));
        Assert.Equal(30f, P.Integral(2));
        Assert.Equal(new Polynomial(10, 20, 15, 4), P.Shift(1));
        Assert.Equal(P.Evaluate(2), P.Shift(1).Evaluate(1));
        Assert.Equal(new Polynomial(1, 4, 12, 32), P.Scale(2));
    }

    [Fact]
    public void Derivatives()
    {
        Assert.Equal(new Polynomial(2, 6, 12, 0), P.Derivative1());
        Assert.Equal(new Polynomial(6, 24, 0, 0), P.Derivative2());
        Assert.Equal(new Polynomial(24, 0, 0, 0), P.Derivative3());
    }

    [Fact]
    public void AntiderivativeOfACubicOverflows()
    {
        Assert.Equal(new Polynomial(0, 1, 1, 1), new Polynomial(1, 2, 3, 0).Integral());
        // The antiderivative of a cubic needs a fourth power, for which there is no coefficient,
        // so the call throws instead of dropping the term.
        Assert.Throws<OverflowException>(() => new Polynomial(0, 0, 0, 1).Integral());
    }

    [Fact]
    public void ArithmeticIsCoefficientWise()
    {
        Polynomial c = 2f;
        Assert.Equal(new Polynomial(2), c);
        Assert.Equal(new Polynomial(3, 2, 3, 4), P + c);
        Assert.Equal(new Polynomial(-1, -2, -3, -4), -P);
        Assert.Equal(P, +P);
        Assert.Equal(Polynomial.Zero, P - P);
        Assert.Equal(new Polynomial(2, 4, 6, 8), P * 2f);
        Assert.Equal(new Polynomial(0.5f, 1, 1.5f, 2), P / 2f);
        Assert.False(P.Equals(new Polynomial(1, 2, 3)));
    }

    [Fact]
    public void BezierSegmentsMatchValuesAndSlopes()
    {
        // The arguments are start value, start slope, end value, end slope and length, as the four
        // checks on q show.
        Assert.Equal(new Polynomial(0, 1, 0, 0), PolynomialUtils.Bezier01(0, 1, 3, 1, 3));
        Assert.Equal(new Polynomial(0, 0, 3, -2), PolynomialUtils.Bezier01(0, 0, 1, 0, 1));
        var q = PolynomialUtils.Bezier01(2, -1, 5, 4, 2);
        Assert.Equal(2f, q.Evaluate(0), 4);
        Assert.Equal(5f, q.Evaluate(2), 4);
        Assert.Equal(-1f, q.Derivative1().Evaluate(0), 4);
        Assert.Equal(4f, q.Derivative1().Evaluate(2), 4);
    }

    [Fact]
    public void AbsoluteIntegralUsesTenMidpoints()
    {
        Assert.Equal(2f, PolynomialUtils.AbsLinearIntegral(new Polynomial(-1), 2), 5);
        // A negative length gives 0, not a negative area.
        Assert.Equal(0f, PolynomialUtils.AbsLinearIntegral(new Polynomial(-1), -2));
        // |t - 1| over [0, 2] by the midpoint rule: exactly 1 with symmetric samples.
        Assert.Equal(1f, PolynomialUtils.AbsLinearIntegral(new Polynomial(-1, 1), 2), 5);
    }
}
