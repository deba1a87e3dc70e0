/*
 * Wraps the standard TryParse methods so that results do not depend on the device's language
 * settings.
 */
using System.Globalization;

namespace Game.Core.Utilities;

/// <summary>Number parsing with a fixed culture and the permissive number style; false and 0 when the whole text is no such number.</summary>
public static class ParseExtensions
{
    /// <summary>
    /// Any allows surrounding spaces, signs, parentheses, thousands separators, decimal points,
    /// exponents and currency symbols, but not hexadecimal: "(1,234)" gives -1234.
    /// </summary>
    public static readonly NumberStyles defaultNumberStyles = NumberStyles.Any;
    public static readonly NumberFormatInfo defaultCulture = CultureInfo.InvariantCulture.NumberFormat;
    public static readonly NumberFormatInfo usCulture = CultureInfo.GetCultureInfo("en-US").NumberFormat;

    /// <summary>
    /// A decimal point is accepted only with a zero fraction: "12.0" gives 12, while "12.5" or a
    /// number beyond the int range gives false and 0.
    /// </summary>
    public static bool TryParseInt(this string? text, out int value) => int.TryParse(text, defaultNumberStyles, defaultCulture, out value);

    public static bool TryParseLong(this string? text, out long value) => long.TryParse(text, defaultNumberStyles, defaultCulture, out value);

    /// <summary>
    /// A number too large for a float gives infinity and true, not false.
    /// </summary>
    public static bool TryParseFloat(this string? text, out float value) => float.TryParse(text, defaultNumberStyles, defaultCulture, out value);

    public static bool TryParseDouble(this string? text, out double value) => double.TryParse(text, defaultNumberStyles, defaultCulture, out value);

    public static bool TryParseFloatUSCulture(this string? text, out float value) => float.TryParse(text, defaultNumberStyles, usCulture, out value);
}
