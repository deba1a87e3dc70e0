namespace Fuzz;

/// <summary>How one input went: read, refused the way the code under test promises, or an unhandled exception.</summary>
public enum Outcome { Read, Refused, Unhandled }

/// <summary>One parser under fuzz: its valid inputs to mutate, its random inputs, and one run of an input.</summary>
public abstract class Target : IDisposable
{
    public abstract string Name { get; }

    /// <summary>Valid inputs that mutations start from.</summary>
    public abstract IReadOnlyList<byte[]> Seeds { get; }

    /// <summary>A random input (not derived from a seed).</summary>
    public abstract byte[] RandomInput(Mutator mutator);

    /// <summary>A mutation of a seed.</summary>
    public abstract byte[] Mutate(Mutator mutator, byte[] seed);

    /// <summary>Runs one input; an exception that escapes is reported as unhandled, with <paramref name="stage"/> naming the step.</summary>
    public abstract Outcome Run(byte[] input, out string stage);

    public virtual void Dispose() { }
}
