namespace Game.Race;

/// <summary>
/// The last result of a factor of two numbers (a step's length and a rate): steps of the same length ask for the
/// same factor every frame, so it is computed again only when one of the two changes to the bit. One memo per factor.
/// </summary>
public struct FactorMemo
{
    private int a, b;
    private float value;
    private bool known;

    /// <summary>The kept factor of (<paramref name="x"/>, <paramref name="y"/>), if it was set for exactly these two.</summary>
    public readonly bool TryGet(float x, float y, out float factor)
    {
        factor = value;
        return known && BitConverter.SingleToInt32Bits(x) == a && BitConverter.SingleToInt32Bits(y) == b;
    }

    /// <summary>Keeps <paramref name="factor"/> as the factor of (<paramref name="x"/>, <paramref name="y"/>) and returns it.</summary>
    public float Set(float x, float y, float factor)
    {
        a = BitConverter.SingleToInt32Bits(x);
        b = BitConverter.SingleToInt32Bits(y);
        value = factor;
        known = true;
        return factor;
    }
}
