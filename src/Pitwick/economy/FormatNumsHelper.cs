using System.Globalization;

namespace Pitwick.Economy;

/// <summary>How amounts are written: the game's suffixes (1.5K) or scientific notation (1.5e3).</summary>
public enum NumberNotation { Suffixes, Scientific }

/// <summary>
/// The short text of every money-like amount: a whole or two-decimal number and a suffix for
/// its power of a thousand (1500 shows as "1.5K"). Called for every money label several times
/// a frame, so it builds its text on the stack and allocates only the result.
/// </summary>
public static class FormatNumsHelper
{
    // Entry i stands for 1000 to the power i.
    static readonly string[] names =
    [
        "", "K", "M", "B", "T", "q", "Q", "s", "S", "O",
        "N", "d", "U", "D", "UD", "DD", "TD", "qD", "QD", "sD",
        "SD", "OD", "ND", "V", "UV", "DV", "TV", "qV", "QV", "sV",
        "SV", "OV", "NV", "Tr", "UTR", "DTR", "TTR", "qTR", "QTR", "sTR",
        "STR", "OTR", "NTR", "QU", "UQU", "DQU", "OQU", "NQU", "qu", "Uqu",
        "Dqu", "Tqu", "qqu", "Qqu", "squ", "Squ", "Oqu", "Nqu", "Se", "USe",
        "DSe", "TSe",
    ];

    const string Pattern = "#.##";

    // The notation belongs to the scene that runs on this thread: tests run several games at once.
    [ThreadStatic] static NumberNotation t_notation;

    /// <summary>The notation every amount is written in; the player's setting sets it (suffixes unless chosen otherwise).</summary>
    public static NumberNotation Notation
    {
        get => t_notation;
        set => t_notation = value;
    }

    static readonly System.Globalization.NumberFormatInfo s_spaced = new() { NumberGroupSeparator = " ", NumberDecimalSeparator = "." };

    /// <summary>The whole amount in digits, grouped by threes ("6 150 000 000 000 000"): what a short form with its suffix stands for.</summary>
    public static string FullNum(float num)
    {
        if (float.IsNaN(num)) return "0";
        if (float.IsInfinity(num)) return num > 0 ? "∞" : "-∞";
        // A float holds about seven digits: the ones beyond are noise, shown as zeros.
        double shown = double.Parse(num.ToString("G7", System.Globalization.CultureInfo.InvariantCulture), System.Globalization.CultureInfo.InvariantCulture);
        return Math.Abs(shown) < 7.9e28 ? Math.Round((decimal)shown).ToString("N0", s_spaced) : shown.ToString("N0", s_spaced);
    }

    /// <summary>
    /// The text of <paramref name="num"/>: rounded to a whole number (halves to even), divided by
    /// 1000 while it is at least 1000, then shown with at most two decimals and the suffix.
    /// Exactly 0 shows as "0"; NaN also shows as "0", the value it is stored as.
    /// Negative amounts are never divided and show in full.
    /// </summary>
    public static string FormatNum(float num) => FormatNum(num, null);

    /// <summary>
    /// The same text; <paramref name="shown"/> itself when it already reads so, so that a label
    /// refreshed every second keeps its string while the amount it shows does not visibly change.
    /// </summary>
    public static string FormatNum(float num, string? shown)
    {
        if (num == 0f || float.IsNaN(num))
            return "0";
        if (t_notation == NumberNotation.Scientific)
            return Scientific(num, shown);

        float value = MathF.Round(num, MidpointRounding.ToEven);
        int i = 0;
        while (i + 1 < names.Length && value >= 1000f)
        {
            value /= 1000f;
            i++;
        }

        return Compose(value, names[i], shown);
    }

    /// <summary>
    /// The same text for a double: the amount is first brought to single precision, then the
    /// steps run in double precision.
    /// </summary>
    public static string FormatNum(double num)
    {
        double value = (float)num;
        if (value == 0d || double.IsNaN(value))
            return "0";
        if (t_notation == NumberNotation.Scientific)
            return Scientific(value);

        value = Math.Round(value, MidpointRounding.ToEven);
        int i = 0;
        while (i + 1 < names.Length && value >= 1000d)
        {
            value /= 1000d;
            i++;
        }

        return Compose(value, names[i]);
    }

    /// <summary>
    /// Scientific notation: below 1000 the same whole number as the suffixed text; from 1000 on a
    /// mantissa with at most two decimals and the power of ten (1234 shows as "1.23e3", 1.5e15 as
    /// "1.5e15"). A mantissa that rounds up to 10 moves to the next power (999,999 shows as "1e6").
    /// Negative amounts carry their sign; an infinite one shows as the infinity sign.
    /// </summary>
    public static string Scientific(double num) => Scientific(num, null);

    static string Scientific(double num, string? shown)
    {
        if (num == 0d || double.IsNaN(num))
            return "0";
        var format = NumberFormatInfo.CurrentInfo;
        if (double.IsInfinity(num))
            return num > 0 ? format.PositiveInfinitySymbol : format.NegativeInfinitySymbol;
        double whole = Math.Round(num, MidpointRounding.ToEven);
        double magnitude = Math.Abs(whole);
        if (magnitude < 1000d)
            return Compose(whole, "", shown);

        int exponent = (int)Math.Floor(Math.Log10(magnitude));
        double mantissa = Math.Round(magnitude / Math.Pow(10d, exponent), 2, MidpointRounding.AwayFromZero);
        // Log10 can land one below an exact power, and rounding can carry the mantissa to 10.
        if (mantissa >= 10d) { mantissa = Math.Round(mantissa / 10d, 2, MidpointRounding.AwayFromZero); exponent++; }
        if (mantissa < 1d) { mantissa = Math.Round(mantissa * 10d, 2, MidpointRounding.AwayFromZero); exponent--; }
        Span<char> suffix = stackalloc char[12];
        suffix[0] = 'e';
        exponent.TryFormat(suffix[1..], out int digits, default, CultureInfo.InvariantCulture);
        return Compose(num < 0 ? -mantissa : mantissa, suffix[..(digits + 1)], shown);
    }

    static string Compose<T>(T value, ReadOnlySpan<char> suffix, string? shown = null) where T : struct, ISpanFormattable
    {
        // Room for the widest single-precision whole number, a sign and a suffix.
        Span<char> text = stackalloc char[96];
        var format = NumberFormatInfo.CurrentInfo;
        if (!value.TryFormat(text, out int written, Pattern, format) || written + suffix.Length > text.Length)
            return string.Concat(value.ToString(Pattern, format), suffix);

        suffix.CopyTo(text[written..]);
        written += suffix.Length;
        if (shown is not null && text[..written].SequenceEqual(shown)) return shown;
        return written == 0 ? "" : new string(text[..written]);
    }
}
