/*
 * Thin helpers over SceneKit that create one object under a parent and return its main component,
 * so a caller can go on adjusting it. Button is put together from Picture and Text, and Text adds
 * localization when a key is given.
 */
using System.Numerics;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;

namespace Pitwick.SceneSetup;

/// <summary>The pieces the statistics and desktop builders put their panels together from, in the look of the others.</summary>
static class UiParts
{
    public static readonly Color Ink = new(255, 244, 220);
    public static readonly Color Gold = new(255, 214, 90);
    public static readonly Color DarkInk = new(90, 50, 10);

    public static GameObject Node(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size)
    {
        var go = scene.CreateObject(name, parent);
        go.LocalPosition = new Vector3(centre, 0);
        go.Size = size;
        return go;
    }

    /// <summary>
    /// With preserveAspect left true the picture keeps its proportions; frames and bands that must
    /// fill their size pass false.
    /// </summary>
    public static Image Picture(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, Sprite? sprite, int order, bool preserveAspect = true) =>
        SceneKit.Picture(scene, name, parent, centre, size, sprite, order, preserveAspect);

    /// <summary>
    /// Here order comes before align, the reverse of SceneKit.Text. Without a key the text stays as
    /// given.
    /// </summary>
    public static Label Text(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, string text, float fontSize, Color color,
        int order, TextAlign align = TextAlign.Center, string? key = null)
    {
        var label = SceneKit.Text(scene, name, parent, centre, size, text, fontSize, color, align, order);
        if (key is not null) SceneKit.Localize(label, key);
        return label;
    }

    public static Button Button(Scene scene, string name, GameObject parent, Vector2 centre, Vector2 size, string caption, Sprite? sprite,
        Action onClick, int order, string? key = null, Color? ink = null)
    {
        var img = Picture(scene, name, parent, centre, size, sprite, order, preserveAspect: false);
        var button = img.gameObject.AddComponent<Button>();
        button.targetGraphic = img;
        button.onClick.AddListener(onClick);
        // The caption sits one order above the picture, so a button takes up two. A 380x104 button
        // gets a 356x92 caption box and a font size of about 43.7.
        Text(scene, "Caption", img.gameObject, Vector2.Zero, size - new Vector2(24f, 12f), caption, size.Y * 0.42f, ink ?? Ink, order + 1, key: key);
        return button;
    }
}
