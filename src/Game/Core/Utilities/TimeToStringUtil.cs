namespace Game.Core.Utilities;

/// <summary>Fixed-width time texts for timers and race times, written digit by digit.</summary>
public static class TimeToStringUtil
{
    public const int MAXIMUM_SECONDS_HHMMSS = 359999;
    public const int MAXIMUM_SECONDS_MMSS = 5999;
    public const int MAXIMUM_MILISECONDS_MMSSZZ = 5999999;
    public const int SECONDS_PER_HOUR = 3600;
    public const int SECONDS_PER_MINUTE = 60;
    public const int MILISECONDS_PER_MINUTE = 60000;
    public const int MILISECONDS_PER_SECOND = 1000;
    public const int DIGITS = 10;

    /// <summary>hh:mm:ss of the second count rounded up, clamped to 00:00:00 .. 99:59:59.</summary>
    public static string SecondsToStringHHMMSS(float timeInSeconds)
    {
        Span<char> text = stackalloc char[LENGTH_HHMMSS];
        WriteHHMMSS(text, timeInSeconds);
        return new string(text);
    }

    public const int LENGTH_HHMMSS = 8;

    /// <summary>Writes the text of <see cref="SecondsToStringHHMMSS"/> into the first <see cref="LENGTH_HHMMSS"/> characters of <paramref name="text"/>.</summary>
    public static void WriteHHMMSS(Span<char> text, float timeInSeconds)
    {
        int s = Math.Clamp((int)MathF.Ceiling(timeInSeconds), 0, MAXIMUM_SECONDS_HHMMSS);
        int r = s % SECONDS_PER_HOUR;
        WriteTwoDigits(text, 0, s / SECONDS_PER_HOUR, ':');
        WriteTwoDigits(text, 3, r / SECONDS_PER_MINUTE, ':');
        WriteTwoDigits(text, 6, r % SECONDS_PER_MINUTE, null);
    }

    /// <summary>mm:ss of the second count rounded up, clamped to 00:00 .. 99:59.</summary>
    public static string SecondsToStringMMSS(float timeInSeconds)
    {
        int s = Math.Clamp((int)MathF.Ceiling(timeInSeconds), 0, MAXIMUM_SECONDS_MMSS);
        Span<char> text = stackalloc char[5];
        WriteTwoDigits(text, 0, s / SECONDS_PER_MINUTE, ':');
        WriteTwoDigits(text, 3, s % SECONDS_PER_MINUTE, null);
        return new string(text);
    }

    /// <summary>mm:ss:cc of the millisecond count rounded up (hundredths cut), clamped to 00:00:00 .. 99:59:99.</summary>
    public static string SecondsToStringMMSSZZ(float timeInSeconds)
    {
        int ms = Math.Clamp((int)MathF.Ceiling(timeInSeconds * 1000f), 0, MAXIMUM_MILISECONDS_MMSSZZ);
        Span<char> text = stackalloc char[8];
        int r = ms % MILISECONDS_PER_MINUTE;
        WriteTwoDigits(text, 0, ms / MILISECONDS_PER_MINUTE, ':');
        WriteTwoDigits(text, 3, r / MILISECONDS_PER_SECOND, ':');
        WriteTwoDigits(text, 6, r % MILISECONDS_PER_SECOND / 10, null);
        return new string(text);
    }

    /// <summary>
    /// A race time in whole hundredths: taken to the nearest millisecond (which absorbs the float sums of frame
    /// times), then the hundredths cut as the running clock cuts them; of the size, the sign shows apart. The one rounding of race times.
    /// </summary>
    public static long RaceTimeHundredths(float timeInSeconds)
    {
        if (!float.IsFinite(timeInSeconds)) return 0;
        return (long)Math.Round(Math.Abs((double)timeInSeconds) * 1000d) / 10;
    }

    /// <summary>A race time as mm:ss:cc with the hundredths cut (below zero 00:00:00, at most 99:59:99): the one format of race times on the HUD, results and rankings.</summary>
    public static string RaceTimeToString(float timeInSeconds)
    {
        Span<char> text = stackalloc char[RACE_TIME_LENGTH];
        WriteRaceTime(text, timeInSeconds);
        return new string(text);
    }

    /// <summary>The characters of a race time as <see cref="RaceTimeToString"/> makes them.</summary>
    public const int RACE_TIME_LENGTH = 8;

    /// <summary>Writes <see cref="RaceTimeToString"/>'s characters into the first <see cref="RACE_TIME_LENGTH"/> of <paramref name="text"/>.</summary>
    public static void WriteRaceTime(Span<char> text, float timeInSeconds)
    {
        long hundredths = timeInSeconds > 0f ? Math.Min(RaceTimeHundredths(timeInSeconds), MAXIMUM_MILISECONDS_MMSSZZ / 10) : 0;
        WriteTwoDigits(text, 0, (int)(hundredths / 6000), ':');
        WriteTwoDigits(text, 3, (int)(hundredths / 100 % 60), ':');
        WriteTwoDigits(text, 6, (int)(hundredths % 100), null);
    }

    // Two digits at the position, then the separator when there is one.
    private static void WriteTwoDigits(Span<char> text, int position, int value, char? separator)
    {
        text[position] = (char)('0' + value / DIGITS % DIGITS);
        text[position + 1] = (char)('0' + value % DIGITS);
        if (separator is { } c) text[position + 2] = c;
    }
}
