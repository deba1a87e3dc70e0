using System.Globalization;
using Engine.UI;
using Game.Core.Utilities;

namespace Game.Screens.Race;

/// <summary>Number read-outs written into their labels without making a string for each value.</summary>
internal static class Numbers
{
    /// <summary>Shows the value, between an optional prefix and suffix, in the label from a stack buffer.</summary>
    public static void Write(Text label, long value, string prefix = "", string suffix = "")
    {
        Span<char> buffer = stackalloc char[24 + prefix.Length + suffix.Length];
        label.SetValue(buffer[..Format(buffer, value, prefix, suffix)]);
    }

    /// <summary>Gives the label the room <see cref="Write"/> needs for the longest value with this prefix and suffix.</summary>
    public static void Reserve(Text? label, string prefix = "", string suffix = "") => Reserve(label, long.MinValue, prefix, suffix);

    /// <summary>Gives the label the room <see cref="Write"/> needs for <paramref name="longest"/> with this prefix and suffix.</summary>
    public static void Reserve(Text? label, long longest, string prefix = "", string suffix = "")
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[24 + prefix.Length + suffix.Length];
        label.Reserve(buffer[..Format(buffer, longest, prefix, suffix)]);
    }

    /// <summary>Shows a race time as <see cref="TimeToStringUtil.RaceTimeToString"/> writes it, from a stack buffer.</summary>
    public static void WriteRaceTime(Text label, float seconds)
    {
        Span<char> buffer = stackalloc char[TimeToStringUtil.RACE_TIME_LENGTH];
        TimeToStringUtil.WriteRaceTime(buffer, seconds);
        label.SetValue(buffer);
    }

    /// <summary>Gives the label the room <see cref="WriteRaceTime"/> needs.</summary>
    public static void ReserveRaceTime(Text? label)
    {
        if (label == null) return;
        Span<char> buffer = stackalloc char[TimeToStringUtil.RACE_TIME_LENGTH];
        TimeToStringUtil.WriteRaceTime(buffer, 0f);
        label.Reserve(buffer);
    }

    private static int Format(Span<char> buffer, long value, string prefix, string suffix)
    {
        prefix.AsSpan().CopyTo(buffer);
        value.TryFormat(buffer[prefix.Length..], out int written, default, CultureInfo.InvariantCulture);
        int length = prefix.Length + written;
        suffix.AsSpan().CopyTo(buffer[length..]);
        return length + suffix.Length;
    }
}
