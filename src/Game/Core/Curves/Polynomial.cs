namespace Game.Core.Curves;

/// <summary>A cubic in one variable, p(x) = a0 + a1·x + a2·x² + a3·x³, in single precision.</summary>
public readonly struct Polynomial : IEquatable<Polynomial>
{
    public readonly float a0;
    public readonly float a1;
    public readonly float a2;
    public readonly float a3;

    public static readonly Polynomial Zero = new(0f, 0f, 0f, 0f);

    public Polynomial(float a0) : this(a0, 0f, 0f, 0f) { }
    public Polynomial(float a0, float a1) : this(a0, a1, 0f, 0f) { }
    public Polynomial(float a0, float a1, float a2) : this(a0, a1, a2, 0f) { }

    public Polynomial(float a0, float a1, float a2, float a3)
    {
        this.a0 = a0;
        this.a1 = a1;
        this.a2 = a2;
        this.a3 = a3;
    }

    public static implicit operator Polynomial(float c) => new(c);

    public float Evaluate(float x) => a0 + a1 * x + a2 * x * x + a3 * x * x * x;

    /// <summary>The definite integral from 0 to <paramref name="x"/>.</summary>
    public float Integral(float x)
    {
        float x2 = x * x;
        return a0 * x + a1 / 2f * x2 + a2 / 3f * x2 * x + a3 / 4f * x2 * x2;
    }

    /// <summary>The antiderivative with constant 0; fails with an overflow error when a3 is not 0 (the result would need a fourth-degree term).</summary>
    public Polynomial Integral()
    {
        if (a3 != 0f) throw new OverflowException("The integral of a cubic with a3 != 0 is not a cubic");
        return new Polynomial(0f, a0, a1 / 2f, a2 / 3f);
    }

    public Polynomial Derivative1() => new(a1, 2f * a2, 3f * a3, 0f);
    public Polynomial Derivative2() => new(2f * a2, 6f * a3, 0f, 0f);
    public Polynomial Derivative3() => new(6f * a3, 0f, 0f, 0f);

    /// <summary>q with q(t) = p(x + t).</summary>
    public Polynomial Shift(float x) =>
        new(a0 + a1 * x + a2 * x * x + a3 * x * x * x, a1 + 2f * a2 * x + 3f * a3 * x * x, a2 + 3f * a3 * x, a3);

    /// <summary>q with q(t) = p(x·t).</summary>
    public Polynomial Scale(float x) => new(a0, a1 * x, a2 * x * x, a3 * x * x * x);

    public static Polynomial operator +(Polynomial p) => p;
    public static Polynomial operator -(Polynomial p) => new(-p.a0, -p.a1, -p.a2, -p.a3);
    public static Polynomial operator +(Polynomial p, Polynomial q) => new(p.a0 + q.a0, p.a1 + q.a1, p.a2 + q.a2, p.a3 + q.a3);
    public static Polynomial operator -(Polynomial p, Polynomial q) => new(p.a0 - q.a0, p.a1 - q.a1, p.a2 - q.a2, p.a3 - q.a3);
    public static Polynomial operator *(Polynomial p, float c) => new(p.a0 * c, p.a1 * c, p.a2 * c, p.a3 * c);
    public static Polynomial operator /(Polynomial p, float c) => new(p.a0 / c, p.a1 / c, p.a2 / c, p.a3 / c);

    /// <summary>True when all four coefficients are exactly equal.</summary>
    public bool Equals(Polynomial q) => a0 == q.a0 && a1 == q.a1 && a2 == q.a2 && a3 == q.a3;

    public override bool Equals(object? obj) => obj is Polynomial q && Equals(q);
    public override int GetHashCode() => HashCode.Combine(a0, a1, a2, a3);
    public override string ToString() => $"({a0}, {a1}, {a2}, {a3})";
}
