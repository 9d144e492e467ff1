/*
 * Stands in for a real renderer so that a test can read what a scene drew. Frame passes a new
 * recorder to the scene's Draw and returns it with texts and outlines in the order they were
 * drawn; sprites, fills, circles and clips leave no trace.
 */
using System.Numerics;
using Pitwick.Platform.Graphics;

namespace Pitwick.Tests.SceneSetup;

/// <summary>Draws nothing; remembers every text and outline a frame drew, measuring text as the headless backend does.</summary>
sealed class RecordingRenderer : IRenderer
{
    public readonly record struct DrawnText(string Text, Vector2 TopLeft, float Size, Color Color);

    public List<DrawnText> Texts { get; } = new();
    public List<(RectF Rect, Color Color)> Strokes { get; } = new();

    public void DrawSprite(Sprite sprite, RectF dest, RectF source, float rotationDegrees, Color tint) { }
    public void FillRect(RectF rect, Color color, float cornerRadius = 0) { }
    /// <summary>
    /// Thickness and corner radius are not kept.
    /// </summary>
    public void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0) => Strokes.Add((rect, color));
    public void FillCircle(Vector2 centre, float radius, Color color) { }
    public void DrawText(string text, Vector2 topLeft, float fontSize, Color color) => Texts.Add(new DrawnText(text, topLeft, fontSize, color));
    /// <summary>
    /// Width depends on length alone: four characters at size 20 measure 44 by 20.
    /// </summary>
    public Vector2 MeasureText(string text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
    public void PushClip(RectF rect) { }
    public void PopClip() { }

    /// <summary>What the scene draws now.</summary>
    public static RecordingRenderer Frame(Pitwick.Platform.SceneGraph.Scene scene)
    {
        // A new recorder for each call keeps earlier frames out of the lists.
        var r = new RecordingRenderer();
        scene.Draw(r);
        return r;
    }
}
