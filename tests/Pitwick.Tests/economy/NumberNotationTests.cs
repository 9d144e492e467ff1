/*
 * Tests both notations for amounts, from the static formatter through AmountText to the settings
 * row and its stored choice. The table tests run every amount through each overload, first with
 * suffixes and then in scientific notation. The host tests click the row, restart the game on the
 * same folder and read the preference store back. FormatNumsHelper.Notation is static and outlives
 * a test, so each test that changes it has to leave it at Suffixes.
 */
using System.Globalization;
using Pitwick.Economy;
using Pitwick.Platform.Services;
using Pitwick.Services;
using Pitwick.SceneSetup;
using Pitwick.Tests.Platform;
using static Pitwick.Tests.Services.ServicesFixture;

namespace Pitwick.Tests.Economy;

/// <summary>The player's choice between the game's suffixes and scientific notation for every amount.</summary>
public class NumberNotationTests
{
    // Expected texts use '.' and '-' and {inf}/{-inf}; each culture puts in its own symbols.
    public static TheoryData<string, double, string, string> Amounts()
    {
        // Each row gives the amount, its text with suffixes and its text in scientific notation.
        // The amounts are also cast to float, so they have to give the same text in both
        // precisions; powers where the two differ have their own test below.
        var cases = new (double Amount, string Suffixed, string Scientific)[]
        {
            (0, "0", "0"),
            (double.NaN, "0", "0"),
            // Below a thousand both notations write the same whole number (halves to even; a small amount rounds to nothing).
            (0.3, "", ""),
            (7, "7", "7"),
            (2.5, "2", "2"),
            (999, "999", "999"),
            (998.5, "998", "998"),
            (999.5, "1K", "1e3"),
            (1000, "1K", "1e3"),
            (1234, "1.23K", "1.23e3"),
            (1500, "1.5K", "1.5e3"),
            (2_340_000, "2.34M", "2.34e6"),
            (1.23e15, "1.23q", "1.23e15"),
            (1e19, "10Q", "1e19"),
            // A mantissa that rounds up to ten moves to the next power; the suffixes stop short of it.
            (999_995, "1000K", "1e6"),
            (999_999, "1000K", "1e6"),
            (3.4028235e38, "340.28U", "3.4e38"),
            // Negative amounts: in full with suffixes, with their sign in scientific notation.
            (-1500, "-1500", "-1.5e3"),
            (-2.5, "-2", "-2"),
            (double.PositiveInfinity, "{inf}TSe", "{inf}"),
            (double.NegativeInfinity, "{-inf}", "{-inf}"),
        };
        var data = new TheoryData<string, double, string, string>();
        // The invariant culture writes a decimal point and German a comma, so a separator fixed in
        // the formatter would fail one of the two.
        foreach (string culture in new[] { "", "de-DE" })
        {
            foreach (var (amount, suffixed, scientific) in cases)
                data.Add(culture, amount, suffixed, scientific);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Amounts))]
    public void Both_notations_for_a_table_of_amounts(string culture, double amount, string suffixed, string scientific)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            var f = NumberFormatInfo.CurrentInfo;
            // Puts the symbols of the current culture into an expected text. The infinity
            // placeholders are replaced first, because replacing the minus sign earlier could
            // alter the one inside {-inf}.
            string Local(string text) => text.Replace("{-inf}", f.NegativeInfinitySymbol).Replace("{inf}", f.PositiveInfinitySymbol)
                .Replace(".", f.NumberDecimalSeparator).Replace("-", f.NegativeSign);

            // The notation is shared by the whole process, so this catches another test that left
            // it switched.
            Assert.Equal(NumberNotation.Suffixes, FormatNumsHelper.Notation);
            Assert.Equal(Local(suffixed), FormatNumsHelper.FormatNum((float)amount));
            Assert.Equal(Local(suffixed), FormatNumsHelper.FormatNum(amount));
            // Beside the text shown before, whether that reads the same or not.
            Assert.Equal(Local(suffixed), FormatNumsHelper.FormatNum((float)amount, new string(Local(suffixed))));
            // This earlier text equals no expected one, so it must be replaced and not handed
            // back.
            Assert.Equal(Local(suffixed), FormatNumsHelper.FormatNum((float)amount, "1.23X"));
            FormatNumsHelper.Notation = NumberNotation.Scientific;
            Assert.Equal(Local(scientific), FormatNumsHelper.FormatNum((float)amount));
            Assert.Equal(Local(scientific), FormatNumsHelper.FormatNum(amount));
            Assert.Equal(Local(scientific), FormatNumsHelper.FormatNum((float)amount, new string(Local(scientific))));
            // The earlier text differs from the suffixed one by a single extra character at its
            // end, so a comparison that looks only at the start or stops early would be caught.
            Assert.Equal(Local(scientific), FormatNumsHelper.FormatNum((float)amount, Local(suffixed) + "0"));
        }
        finally
        {
            // Both values outlive the test, so they are restored even when an assertion fails.
            FormatNumsHelper.Notation = NumberNotation.Suffixes;
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_amount_text_follows_what_its_amount_reads_and_keeps_its_string_while_that_reads_the_same()
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        try
        {
            var text = new AmountText("+");
            // The steps share one AmountText and cover a new amount with the same text, a new
            // amount with a new text, and a switch of notation. 999 reads the same in both
            // notations, so its string has to survive the switch as well.
            var steps = new (NumberNotation Notation, float Amount, string Text)[]
            {
                (NumberNotation.Suffixes, 1_500_000f, "+1.5M"),
                (NumberNotation.Suffixes, 1_500_001f, "+1.5M"),
                (NumberNotation.Suffixes, 1_510_000f, "+1.51M"),
                (NumberNotation.Scientific, 1_510_000f, "+1.51e6"),
                (NumberNotation.Scientific, 1_510_001f, "+1.51e6"),
                (NumberNotation.Scientific, 2.5e20f, "+2.5e20"),
                (NumberNotation.Suffixes, 2.5e20f, "+250Q"),
                (NumberNotation.Suffixes, 999f, "+999"),
                (NumberNotation.Scientific, 999f, "+999"),
                (NumberNotation.Scientific, 0f, "+0"),
            };
            string? before = null;
            foreach (var (notation, amount, expected) in steps)
            {
                FormatNumsHelper.Notation = notation;
                string now = text.For(amount);
                Assert.Equal(expected, now);
                // Equal neighbouring texts must be the same object, which shows that no new string
                // was made. The first step has no predecessor and skips this.
                if (before == expected) Assert.Same(before, now);
                before = now;
            }
        }
        finally
        {
            FormatNumsHelper.Notation = NumberNotation.Suffixes;
            CultureInfo.CurrentCulture = saved;
        }
    }

    // The nearest single to these powers lies just below them; the suffixes of the two overloads differ there (see FormatNumsHelperTests).
    [Theory]
    [InlineData(1e12, "1e12")]
    [InlineData(1e15, "1e15")]
    [InlineData(1e36, "1e36")]
    public void A_single_just_below_a_power_of_ten_is_written_as_that_power(double amount, string text)
    {
        FormatNumsHelper.Notation = NumberNotation.Scientific;
        try
        {
            // The float cast gives a value just under the power, such as 999999995904 for 1e12.
            // Its mantissa rounds up to ten and moves on to the next exponent, so both overloads
            // agree here.
            Assert.Equal(text, FormatNumsHelper.FormatNum((float)amount));
            Assert.Equal(text, FormatNumsHelper.FormatNum(amount));
        }
        finally
        {
            FormatNumsHelper.Notation = NumberNotation.Suffixes;
        }
    }

    static DisplaySettings Display(GameHost host) => host.Scene.FindComponent<DisplaySettings>()!;

    [Fact]
    public void The_settings_row_switches_every_amount_and_the_choice_outlives_a_restart()
    {
        using var dir = new TempFolder();
        var host = GameHost.Start(dir.Path);
        try
        {
            var w = host.World;
            w.Miners.gameObject.SetActive(false);
            OpenSettings(host);
            // Panel, row and button are looked up by name, so renaming one of them in the scene
            // breaks this test.
            var row = ButtonIn(w.Events.panelSettings.Find("NumberFormatRow")!, "Switch");
            var caption = row.gameObject.GetComponentInChildren<Pitwick.Platform.UI.Label>()!;
            Assert.Equal(NumberNotation.Suffixes, Display(host).Notation);
            // The caption carries a sample amount written in the notation it names.
            Assert.Equal("Suffixes: 1.5M", caption.text);

            w.Money.moneyScore = 1_500_000f;
            w.Spawn._TickProfit = 2_340f;
            // A little over a second takes in one refresh of the labels.
            host.RunSeconds(1.1f);
            Assert.Equal("1.5M", w.Money.moneyScoreText.text);
            Assert.Equal("+2.34K/sec", w.Events.TickText.text);

            row.Click();
            // Read without stepping the host, so the caption has to change within the click
            // itself.
            Assert.Equal("Scientific: 1.5e6", caption.text);
            host.RunSeconds(1.1f);
            Assert.Equal("1.5e6", w.Money.moneyScoreText.text);
            Assert.Equal("+2.34e3/sec", w.Events.TickText.text);
            Assert.Equal("1.5e6", FormatNumsHelper.FormatNum(1_500_000f));

            // The variable is assigned again so that the finally block quits the restarted host
            // and not the old one.
            host = host.Restart();
            // Reads the stored file from the folder, which shows that the choice itself was saved
            // and not merely kept in the static field.
            Assert.Equal(DisplaySettings.ScientificText, ReadStore(dir.Path).GetString(DisplaySettings.NumberFormatKey));
            Assert.Equal(NumberNotation.Scientific, Display(host).Notation);
            host.World.Localization.CurrentLanguage = "ru_RU";
            OpenSettings(host);
            Assert.Equal("Научный: 1.5e6", ButtonIn(host.World.Events.panelSettings.Find("NumberFormatRow")!, "Switch").gameObject
                .GetComponentInChildren<Pitwick.Platform.UI.Label>()!.text);

            // The button is looked up again, as the one clicked earlier belongs to the world
            // before the restart. This second click takes the notation back to suffixes.
            ButtonIn(host.World.Events.panelSettings.Find("NumberFormatRow")!, "Switch").Click();
            Assert.Equal("1.5M", FormatNumsHelper.FormatNum(1_500_000f));
        }
        finally
        {
            host.Quit();
        }
        // Checked after quitting, because later tests in the same process read the same static
        // field.
        Assert.Equal(NumberNotation.Suffixes, FormatNumsHelper.Notation);
    }

    /// <summary>
    /// One row stores an unknown word and the other a number where text is expected. The quotes
    /// around the word only mark it as text and are trimmed before it is stored.
    /// </summary>
    [Theory]
    [InlineData("\"decimal\"")]
    [InlineData("3")]
    public void An_unknown_stored_choice_gives_the_suffixes_with_a_warning(string stored)
    {
        using var dir = new TempFolder();
        WriteStore(dir.Path, p =>
        {
            if (int.TryParse(stored, out int n)) p.SetInt(DisplaySettings.NumberFormatKey, n);
            else p.SetString(DisplaySettings.NumberFormatKey, stored.Trim('"'));
        });
        var host = GameHost.Start(dir.Path);
        host.Step();
        Assert.Equal(NumberNotation.Suffixes, Display(host).Notation);
        // The warning has to name the key, so that a player can find the entry in the stored
        // settings.
        Assert.True(host.Log.Contains(LogLevels.Warning, DisplaySettings.NumberFormatKey));
        Assert.Equal("1.5K", FormatNumsHelper.FormatNum(1500f));
        host.Quit();
        // Left as the player wrote it.
        var kept = ReadStore(dir.Path);
        // Reads the value back with the type it was written in. A removed key falls through to
        // GetString, whose result then has to equal the stored text.
        Assert.Equal(stored.Trim('"'), kept.HasKey(DisplaySettings.NumberFormatKey) && int.TryParse(stored, out _)
            ? kept.GetInt(DisplaySettings.NumberFormatKey).ToString(CultureInfo.InvariantCulture)
            : kept.GetString(DisplaySettings.NumberFormatKey));
    }
}
