using System.Numerics;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.UI;

/// <summary>
/// Text in the object's rectangle. <see cref="fontSize"/> is in the object's own units; the text is
/// aligned horizontally as asked and centred vertically, wrapped at the rectangle's width when
/// <see cref="wrap"/> is set, and shrunk to fit when <see cref="autoSize"/> is set.
/// </summary>
public sealed class Label : Visual
{
    string _text = "";
    readonly List<string> _lines = new();
    float _layoutSize = -1f;
    float _layoutWidth = -1f;
    string? _layoutText;
    float _drawnSize;

    public string text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float fontSize = 40f;
    public Color color = Color.White;
    public TextAlign alignment = TextAlign.Center;
    public bool wrap = true;
    public bool autoSize = true;
    public float minFontSize = 12f;
    /// <summary>A dark copy drawn under the text, offset down-right (readability on busy backgrounds).</summary>
    public Color shadowColor = new(0, 0, 0, 150);
    public float shadowOffset = 3f;
    public float lineSpacing = 1.1f;

    /// <summary>No text is drawn smaller than this many screen pixels, however small the window: below it, letters cannot be read.</summary>
    public const float MinScreenPixels = 9f;

    /// <summary>The font size of the last draw in canvas units, after shrinking to fit.</summary>
    public float DrawnSize => _drawnSize;

    protected internal override void Draw(IRenderer r)
    {
        if (_text.Length == 0 || color.A == 0) return;
        float unit = CanvasUnitsPerLocalUnit;
        var rect = CanvasRect(gameObject.Size);
        float size = fontSize * unit;
        if (size < 1f) return;
        float pixels = r.PixelsPerCanvasUnit;
        float floor = pixels > 0f && float.IsFinite(pixels) ? MinScreenPixels / pixels : 0f;
        size = Math.Max(size, floor);
        bool bounded = rect.Width > 1f && rect.Height > 1f;
        Layout(r, size, bounded ? rect.Width : float.PositiveInfinity, bounded ? rect.Height : float.PositiveInfinity, Math.Max(minFontSize * unit, floor));
        float lineH = _drawnSize * lineSpacing;
        float total = lineH * (_lines.Count - 1) + _drawnSize;
        float cx = rect.X + rect.Width / 2f, cy = rect.Y + rect.Height / 2f;
        float y = cy - total / 2f;
        float shadow = shadowOffset * unit;
        foreach (var line in _lines)
        {
            var m = r.MeasureText(line, _drawnSize);
            float x = alignment switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.Right - m.X,
                _ => cx - m.X / 2f,
            };
            if (shadowColor.A > 0 && shadow > 0.5f)
                r.DrawText(line, new Vector2(x + shadow, y + shadow), _drawnSize, shadowColor.WithAlpha(shadowColor.A / 255f * color.A / 255f));
            r.DrawText(line, new Vector2(x, y), _drawnSize, color);
            y += lineH;
        }
    }

    void Layout(IRenderer r, float size, float maxW, float maxH, float minSize)
    {
        if (ReferenceEquals(_layoutText, _text) && _layoutSize == size && _layoutWidth == maxW) return;
        _layoutText = _text;
        _layoutSize = size;
        _layoutWidth = maxW;
        float s = size;
        while (true)
        {
            Break(r, s, maxW);
            float total = s * lineSpacing * (_lines.Count - 1) + s;
            bool fits = total <= maxH + 0.5f && Widest(r, s) <= maxW + 0.5f;
            if (fits || !autoSize || s <= minSize) break;
            s = Math.Max(minSize, s * 0.9f);
        }
        _drawnSize = s;
    }

    float Widest(IRenderer r, float size)
    {
        float w = 0;
        foreach (var l in _lines) w = Math.Max(w, r.MeasureText(l, size).X);
        return w;
    }

    void Break(IRenderer r, float size, float maxW)
    {
        _lines.Clear();
        // Paragraph by paragraph without Split: a one-line text (most of them, and every counter)
        // is its own line, and a changed number costs no array.
        for (int start = 0; start <= _text.Length;)
        {
            int end = _text.IndexOf('\n', start);
            if (end < 0) end = _text.Length;
            string paragraph = start == 0 && end == _text.Length ? _text : _text[start..end];
            start = end + 1;
            if (!wrap || float.IsInfinity(maxW) || r.MeasureText(paragraph, size).X <= maxW)
            {
                _lines.Add(paragraph);
                continue;
            }
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var word in words)
            {
                string attempt = current.Length == 0 ? word : current + " " + word;
                if (current.Length > 0 && r.MeasureText(attempt, size).X > maxW)
                {
                    _lines.Add(current);
                    current = word;
                }
                else
                {
                    current = attempt;
                }
            }
            _lines.Add(current);
        }
    }
}
