using System.Globalization;
using Pitwick.Economy;

namespace Pitwick.Tests.Economy;

public class FormatNumsHelperTests
{
    // Expected texts use '.' and '-' and {inf}/{-inf}; each culture puts in its own symbols.
    static readonly (double Amount, string Text)[] Cases =
    [
        (0, "0"),
        (-0.0, "0"),
        (1e-50, "0"), // zero once in single precision
        (7, "7"),
        (999, "999"),
        (1000, "1K"),
        (1234, "1.23K"),
        (1500, "1.5K"),
        (2_340_000, "2.34M"),
        (1e19, "10Q"),

        // Whole-number rounding, halves to even.
        (0.3, ""),
        (0.5, ""),
        (1e-30, ""),
        (0.6, "1"),
        (1.5, "2"),
        (2.5, "2"),
        (3.5, "4"),
        (998.5, "998"),
        (999.5, "1K"),
        (1000.4, "1K"),

        // Two decimals, halves away from zero, after the division has stopped.
        (1004, "1K"),
        (1005, "1.01K"),
        (1010, "1.01K"),
        (999_500, "999.5K"),
        (999_994, "999.99K"),
        (999_995, "1000K"),
        (999_999, "1000K"),
        (1_000_000, "1M"),
        (999_999_999, "1B"), // 1e9 once in single precision

        // One of every suffix a finite amount can reach.
        (2.5e3, "2.5K"),
        (2.5e6, "2.5M"),
        (2.5e9, "2.5B"),
        (2.5e12, "2.5T"),
        (2.5e15, "2.5q"),
        (2.5e18, "2.5Q"),
        (2.5e21, "2.5s"),
        (2.5e24, "2.5S"),
        (2.5e27, "2.5O"),
        (2.5e30, "2.5N"),
        (2.5e33, "2.5d"),
        (2.5e36, "2.5U"),
        (1e21, "1s"),
        (1.5e38, "150U"),
        (3.4028235e38, "340.28U"),

        // Negative amounts are never divided.
        (-0.4, ""),
        (-0.5, ""),
        (-1.5, "-2"),
        (-2.5, "-2"),
        (-1234.5, "-1234"),
        (-1_000_000, "-1000000"),

        // Past single precision: infinity runs the whole table; NaN shows as the 0 it is saved as.
        (double.PositiveInfinity, "{inf}TSe"),
        (1e39, "{inf}TSe"),
        (double.MaxValue, "{inf}TSe"),
        (double.NegativeInfinity, "{-inf}"),
        (double.NaN, "0"),
    ];

    static readonly string[] Cultures = ["", "de-DE", "ru-RU"];

    public static TheoryData<string, double, string> CasesInEveryCulture()
    {
        var data = new TheoryData<string, double, string>();
        foreach (string culture in Cultures)
        {
            foreach (var (amount, text) in Cases)
                data.Add(culture, amount, text);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(CasesInEveryCulture))]
    public void Both_overloads_give_the_suffixed_text(string culture, double amount, string text)
    {
        InCulture(culture, format =>
        {
            string expected = text
                .Replace("{-inf}", format.NegativeInfinitySymbol)
                .Replace("{inf}", format.PositiveInfinitySymbol)
                .Replace(".", format.NumberDecimalSeparator)
                .Replace("-", format.NegativeSign);

            Assert.Equal(expected, FormatNumsHelper.FormatNum((float)amount));
            Assert.Equal(expected, FormatNumsHelper.FormatNum(amount));
        });
    }

    // The nearest single to 1e12 lies just below it: dividing in single precision rounds it back
    // up to 1000 on the way, dividing in double precision keeps it just below.
    [Theory]
    [InlineData(1e12, "1T", "1000B")]
    [InlineData(1e15, "1q", "1000T")]
    [InlineData(1e36, "1U", "1000d")]
    public void Single_and_double_division_differ_at_powers_a_single_cannot_hold(double amount, string singleText, string doubleText)
    {
        Assert.Equal(singleText, FormatNumsHelper.FormatNum((float)amount));
        Assert.Equal(doubleText, FormatNumsHelper.FormatNum(amount));
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    public void The_largest_negative_amount_is_shown_in_full_without_a_suffix(string culture)
    {
        InCulture(culture, format =>
        {
            foreach (string text in new[] { FormatNumsHelper.FormatNum(-float.MaxValue), FormatNumsHelper.FormatNum((double)-float.MaxValue) })
            {
                Assert.StartsWith(format.NegativeSign + "3402823", text);
                string digits = text[format.NegativeSign.Length..];
                Assert.Equal(39, digits.Length);
                Assert.All(digits, c => Assert.True(char.IsAsciiDigit(c), text));
            }
        });
    }

    static void InCulture(string culture, Action<NumberFormatInfo> test)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            test(NumberFormatInfo.CurrentInfo);
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }
}
