using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// A short line on a dark plate that shows for a moment above what the player pressed and fades
/// (why a button cannot act). One at a time: a new one replaces the one showing.
/// </summary>
public sealed class Hint : Component
{
    /// <summary>Seconds the line stays fully visible, then the seconds it takes to fade.</summary>
    public const float ShowSeconds = 1.4f, FadeSeconds = 0.4f;

    public int sortingOrder = 90;
    public float fontSize = 40f;
    public Color plateColor = new(20, 14, 10, 225);
    public Color textColor = new(255, 236, 200);

    Image? _plate;
    Label? _label;
    float _left;

    /// <summary>The line showing now, or null.</summary>
    public string? Showing => _left > 0f && _label is not null ? _label.text : null;

    /// <summary>Shows <paramref name="text"/> just above <paramref name="over"/>.</summary>
    public void Show(string text, GameObject? over)
    {
        if (string.IsNullOrEmpty(text)) return;
        Make();
        var at = over is not null && over.Exists
            ? over.Position + new Vector3(0f, (over.Size.Y * MathF.Abs(over.LossyScale.Y) / 2f + 50f) / Scene.CanvasUnitsPerWorldUnit, 0f)
            : gameObject.Parent?.Position ?? Vector3.Zero;
        float width = Math.Clamp(text.Length * fontSize * 0.55f + 60f, 240f, 960f);
        gameObject.Position = Clamped(at, width);
        gameObject.Size = new Vector2(width, fontSize * 1.9f);
        _plate!.gameObject.Size = gameObject.Size;
        _label!.gameObject.Size = gameObject.Size - new Vector2(30f, 10f);
        _label.text = text;
        _left = ShowSeconds + FadeSeconds;
        Fade(1f);
        gameObject.SetActive(true);
    }

    // Kept on the canvas however near its edge the button is.
    static Vector3 Clamped(Vector3 at, float width)
    {
        float half = (IRenderer.CanvasWidth - width) / 2f / Scene.CanvasUnitsPerWorldUnit;
        float top = (IRenderer.CanvasHeight / 2f - 80f) / Scene.CanvasUnitsPerWorldUnit;
        return new Vector3(Math.Clamp(at.X, -half, half), Math.Min(at.Y, top), at.Z);
    }

    void Make()
    {
        if (_plate is not null) return;
        var plate = Scene.CreateObject("Plate", gameObject);
        _plate = plate.AddComponent<Image>();
        _plate.color = plateColor;
        _plate.cornerRadius = 24f;
        _plate.SortingOrder = sortingOrder;
        var line = Scene.CreateObject("Text", gameObject);
        _label = line.AddComponent<Label>();
        _label.fontSize = fontSize;
        _label.minFontSize = 28f;
        _label.color = textColor;
        _label.SortingOrder = sortingOrder + 1;
    }

    protected internal override void Update()
    {
        if (_left <= 0f) return;
        _left -= Scene.Time.deltaTime;
        if (_left <= 0f)
        {
            gameObject.SetActive(false);
            return;
        }
        Fade(Math.Min(1f, _left / FadeSeconds));
    }

    void Fade(float alpha)
    {
        if (_plate is not null) _plate.color = plateColor.WithAlpha(plateColor.A / 255f * alpha);
        if (_label is not null) _label.color = textColor.WithAlpha(alpha);
    }
}
