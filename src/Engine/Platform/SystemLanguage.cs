/*
 * Names the languages a device can report, as plain constants.
 */
namespace Engine.Platform;

/// <summary>The device's language.</summary>
public enum SystemLanguage
{
    Afrikaans, Arabic, Basque, Belarusian, Bulgarian, Catalan, Chinese, Czech, Danish, Dutch, English, Estonian,
    Faroese, Finnish, French, German, Greek, Hebrew, Hungarian, Icelandic, Indonesian, Italian, Japanese, Korean,
    Latvian, Lithuanian, Norwegian, Polish, Portuguese, Romanian, Russian, SerboCroatian, Slovak, Slovenian, Spanish,
    /// <summary>
    /// Unknown comes last, so default(SystemLanguage) is Afrikaans, and a name inserted earlier
    /// shifts the values after it.
    /// </summary>
    Swedish, Thai, Turkish, Ukrainian, Vietnamese, ChineseSimplified, ChineseTraditional, Hindi, Unknown,
}
