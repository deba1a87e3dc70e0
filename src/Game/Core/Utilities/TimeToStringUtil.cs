namespace Game.Core.Utilities;

/// <summary>
/// Fixed-width time texts for timers and race times, written digit by digit into reusable buffers.
/// The second-based forms skip the work while the rounded second is unchanged. Main thread only.
/// </summary>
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

    private static readonly char[] numbers = { '0', '1', '2', '3', '4', '5', '6', '7', '8', '9' };
    private static readonly char[] timeStringBuilderHHMMSS = "00:00:00".ToCharArray();
    private static readonly char[] timeStringBuilderMMSS = "00:00".ToCharArray();
    private static readonly char[] timeStringBuilderMMSSZZ = "00:00:00".ToCharArray();
    private static int lastSecondsHHMMSS = -1;
    private static int lastSecondsMMSS = -1;

    /// <summary>hh:mm:ss of the second count rounded up, clamped to 00:00:00 .. 99:59:59.</summary>
    public static string SecondsToStringHHMMSS(float timeInSeconds)
    {
        int s = (int)MathF.Ceiling(timeInSeconds);
        if (s == lastSecondsHHMMSS) return new string(timeStringBuilderHHMMSS);
        lastSecondsHHMMSS = s;
        s = Math.Clamp(s, 0, MAXIMUM_SECONDS_HHMMSS);
        WriteTwoDigits(timeStringBuilderHHMMSS, 0, s / SECONDS_PER_HOUR);
        int r = s % SECONDS_PER_HOUR;
        WriteTwoDigits(timeStringBuilderHHMMSS, 3, r / SECONDS_PER_MINUTE);
        WriteTwoDigits(timeStringBuilderHHMMSS, 6, r % SECONDS_PER_MINUTE);
        return new string(timeStringBuilderHHMMSS);
    }

    /// <summary>mm:ss of the second count rounded up, clamped to 00:00 .. 99:59.</summary>
    public static string SecondsToStringMMSS(float timeInSeconds)
    {
        int s = (int)MathF.Ceiling(timeInSeconds);
        if (s == lastSecondsMMSS) return new string(timeStringBuilderMMSS);
        lastSecondsMMSS = s;
        s = Math.Clamp(s, 0, MAXIMUM_SECONDS_MMSS);
        WriteTwoDigits(timeStringBuilderMMSS, 0, s / SECONDS_PER_MINUTE);
        WriteTwoDigits(timeStringBuilderMMSS, 3, s % SECONDS_PER_MINUTE);
        return new string(timeStringBuilderMMSS);
    }

    /// <summary>mm:ss:cc of the millisecond count rounded up (hundredths cut), clamped to 00:00:00 .. 99:59:99.</summary>
    public static string SecondsToStringMMSSZZ(float timeInSeconds)
    {
        int ms = (int)MathF.Ceiling(timeInSeconds * 1000f);
        ms = Math.Clamp(ms, 0, MAXIMUM_MILISECONDS_MMSSZZ);
        WriteTwoDigits(timeStringBuilderMMSSZZ, 0, ms / MILISECONDS_PER_MINUTE);
        int r = ms % MILISECONDS_PER_MINUTE;
        WriteTwoDigits(timeStringBuilderMMSSZZ, 3, r / MILISECONDS_PER_SECOND);
        WriteTwoDigits(timeStringBuilderMMSSZZ, 6, r % MILISECONDS_PER_SECOND / 10);
        return new string(timeStringBuilderMMSSZZ);
    }

    private static void WriteTwoDigits(char[] buffer, int position, int value)
    {
        buffer[position] = numbers[value / DIGITS % DIGITS];
        buffer[position + 1] = numbers[value % DIGITS];
    }
}
