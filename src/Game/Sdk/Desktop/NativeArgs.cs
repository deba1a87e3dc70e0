/*
 * Wraps a call's boxed arguments so that a wrong count or type throws an ArgumentException naming
 * the method. Expect checks the count first, then the typed readers take arguments by zero-based
 * index; Describe formats an array for display without checking it.
 */
using System.Globalization;

namespace Game.Sdk.Desktop;

/// <summary>Reads a native call's boxed arguments by kind, failing as a mismatched native method would.</summary>
internal readonly struct NativeArgs
{
    private readonly string method;
    private readonly object?[] args;

    public NativeArgs(string method, object?[] args)
    {
        this.method = method;
        this.args = args;
    }

    public int Count => args.Length;

    /// <summary>
    /// Both bounds are inclusive; returning the value lets a reader be chained onto the check.
    /// </summary>
    public NativeArgs Expect(int min, int max)
    {
        if (args.Length < min || args.Length > max)
            throw new ArgumentException($"{method} takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} argument(s), got {args.Length}");
        return this;
    }

    /// <summary>
    /// The readers match the boxed type exactly and convert nothing: a boxed int 3 fails Long and
    /// Double.
    /// </summary>
    public bool Bool(int i) => args[i] is bool b ? b : throw Mismatch(i, "a bool");
    public int Int(int i) => args[i] is int v ? v : throw Mismatch(i, "an int");
    public long Long(int i) => args[i] is long v ? v : throw Mismatch(i, "a long");
    public double Double(int i) => args[i] is double v ? v : throw Mismatch(i, "a double");
    /// <summary>
    /// The only reader that accepts null.
    /// </summary>
    public string? Text(int i) => args[i] is null or string ? (string?)args[i] : throw Mismatch(i, "a text");

    /// <summary>
    /// Counts from one in the message, so index 0 is reported as argument 1.
    /// </summary>
    private ArgumentException Mismatch(int i, string kind) =>
        new($"{method}: argument {i + 1} must be {kind}, got {(args[i] == null ? "null" : args[i]!.GetType().Name)}");

    /// <summary>The arguments as the console lists them.</summary>
    public static string Describe(object?[] args) => string.Join(", ", args.Select(a => a switch
    {
        null => "null",
        string s => "\"" + (s.Length > 120 ? s[..120] + "..." : s) + "\"",
        bool b => b ? "true" : "false",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => a.ToString() ?? "",
    }));
}
