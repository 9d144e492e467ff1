/*
 * Each frame Update compares the pointer with its last position and with the object's canvas
 * rectangle, and adds up resting time in _rested. Once that reaches RestSeconds, Show runs on
 * every further still frame, asking the text delegate again and placing the plate anew, so a
 * changing figure stays current. Make builds the plate and label once, at the first non-empty
 * text; later they are only switched on and off.
 */
using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// A tooltip: while the pointer rests on this object's rectangle for a moment, a plate under it
/// shows <see cref="text"/> (the full figure behind a short one); it goes when the pointer leaves.
/// </summary>
public sealed class HoverText : Component
{
    /// <summary>How long the pointer must rest before the plate shows.</summary>
    public const float RestSeconds = 0.4f;

    public Func<string?>? text;
    public int sortingOrder = 90;
    public float fontSize = 34f;
    public Color plateColor = new(20, 14, 10, 235);
    public Color textColor = new(255, 244, 220);

    GameObject? _plate;
    Label? _label;
    float _rested;
    /// <summary>
    /// NaN equals nothing, itself included, so the first Update never counts the pointer as still.
    /// </summary>
    Vector2 _last = new(float.NaN, float.NaN);

    /// <summary>The text the plate shows now, or null while it is hidden.</summary>
    public string? Showing => _plate is { ActiveSelf: true } && _label is not null ? _label.text : null;

    protected internal override void Update()
    {
        var pointer = Scene.Input.PointerCanvas;
        var rect = CanvasRectOf(gameObject);
        bool over = rect.Contains(pointer);
        bool still = pointer == _last;
        _last = pointer;
        if (!over)
        {
            _rested = 0f;
            Hide();
            return;
        }
        _rested = still ? _rested + Scene.Time.deltaTime : 0f;
        // A still pointer short of the time needs no Hide: the movement that reset _rested already
        // hid the plate.
        if (_rested >= RestSeconds) Show(rect);
        else if (!still) Hide();
    }

    protected internal override void OnDisable() => Hide();

    void Show(RectF rect)
    {
        string? shown;
        // The delegate is the caller's code: if it throws, the error is logged and treated like an
        // empty text, which hides the plate.
        try { shown = text?.Invoke(); }
        catch (Exception ex)
        {
            Scene.Log.Error($"the hover text of '{gameObject.Name}' failed: {ex.Message}");
            shown = null;
        }
        if (string.IsNullOrEmpty(shown))
        {
            Hide();
            return;
        }
        Make();
        _label!.text = shown;
        // Estimated from the character count, not measured: 20 characters at size 34 give 20 * 34
        // * 0.58 + 50 = 444.4 canvas units.
        float width = Math.Clamp(shown.Length * fontSize * 0.58f + 50f, 160f, IRenderer.CanvasWidth - 40f);
        var size = new Vector2(width, fontSize * 1.8f);
        // Under the label, kept on the canvas.
        float x = Math.Clamp(rect.X + width / 2f, 20f + width / 2f, IRenderer.CanvasWidth - 20f - width / 2f);
        float y = rect.Bottom + 10f + size.Y / 2f;
        var world = Scene.CanvasToWorld(new Vector2(x, y));
        _plate!.Position = world with { Z = gameObject.Position.Z };
        // The plate inherits its parent's scale, so canvas sizes are divided by it: at scale 0.5
        // the local size doubles and the plate looks the same. The lower bound avoids dividing by
        // zero at scale 0.
        float toLocal = 1f / MathF.Max(1e-6f, MathF.Abs(_plate.LossyScale.Y) * Scene.CanvasUnitsPerWorldUnit);
        _plate.Size = size * toLocal;
        _label.gameObject.Size = (size - new Vector2(24f, 8f)) * toLocal;
        _label.fontSize = fontSize * toLocal;
        _label.minFontSize = fontSize * 0.6f * toLocal;
        _plate.SetActive(true);
    }

    void Hide()
    {
        if (_plate is { ActiveSelf: true }) _plate.SetActive(false);
    }

    /// <summary>
    /// Colours and sorting order are read only here, so changing those fields later does not affect
    /// an existing plate; fontSize is read at every Show.
    /// </summary>
    void Make()
    {
        if (_plate is not null) return;
        _plate = Scene.CreateObject("HoverPlate", gameObject);
        var back = _plate.AddComponent<Image>();
        back.color = plateColor;
        back.cornerRadius = 16f;
        back.SortingOrder = sortingOrder;
        var line = Scene.CreateObject("Text", _plate);
        _label = line.AddComponent<Label>();
        _label.color = textColor;
        _label.wrap = false;
        _label.SortingOrder = sortingOrder + 1;
    }

    static RectF CanvasRectOf(GameObject go)
    {
        Vector3 s = go.LossyScale;
        Vector2 c = Scene.WorldToCanvas(go.Position);
        float w = MathF.Abs(go.Size.X * s.X) * Scene.CanvasUnitsPerWorldUnit, h = MathF.Abs(go.Size.Y * s.Y) * Scene.CanvasUnitsPerWorldUnit;
        return new RectF(c.X - w / 2f, c.Y - h / 2f, w, h);
    }
}
