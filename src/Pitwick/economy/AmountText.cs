using Pitwick.Platform.UI;

namespace Pitwick.Economy;

/// <summary>
/// The text of one label that shows an amount: made again only when the amount changed, so a
/// counter refreshed every second makes no garbage while its amount stands still (and the label
/// keeps its layout).
/// </summary>
public sealed class AmountText
{
    readonly string _prefix;
    uint _bits;
    NumberNotation _notation;
    // The number without the prefix: a new amount that reads the same keeps both strings.
    string? _number, _text;

    /// <param name="prefix">Put before the number ("+" over a piece).</param>
    public AmountText(string prefix = "") => _prefix = prefix;

    /// <summary>The prefix and <see cref="FormatNumsHelper.FormatNum(float)"/> of <paramref name="amount"/>.</summary>
    public string For(float amount)
    {
        uint bits = BitConverter.SingleToUInt32Bits(amount);
        // A switch of the number format writes every amount again, changed or not.
        var notation = FormatNumsHelper.Notation;
        if (_text is null || bits != _bits || notation != _notation)
        {
            _bits = bits;
            _notation = notation;
            string number = FormatNumsHelper.FormatNum(amount, _number);
            if (_text is null || !ReferenceEquals(number, _number)) _text = _prefix.Length == 0 ? number : _prefix + number;
            _number = number;
        }
        return _text;
    }

    /// <summary>Shows <paramref name="amount"/> on <paramref name="label"/>; a label written by someone else is written again.</summary>
    public void Show(Label? label, float amount)
    {
        if (label is null) return;
        string text = For(amount);
        if (!ReferenceEquals(label.text, text)) label.text = text;
    }
}
