namespace Pitwick.Platform.Graphics;

/// <summary>
/// A picture the scene can show. <see cref="WorldSize"/> is its size at scale 1 in the units of
/// the object that shows it. The backend uploads <see cref="Image"/> once and keeps the texture
/// under <see cref="Id"/>.
/// </summary>
public sealed class Sprite
{
    static int s_next;

    public int Id { get; } = Interlocked.Increment(ref s_next);
    public string Name { get; }
    public PixelImage Image { get; }
    /// <summary>Width and height at scale 1 (default: 1 unit wide, height by aspect).</summary>
    public System.Numerics.Vector2 WorldSize { get; }
    /// <summary>Nine-slice border in pixels (left, top, right, bottom); zero draws the picture stretched.</summary>
    public (int L, int T, int R, int B) Border { get; init; }

    public Sprite(string name, PixelImage image, System.Numerics.Vector2? worldSize = null)
    {
        Name = name;
        Image = image;
        WorldSize = worldSize ?? new System.Numerics.Vector2(1f, (float)image.Height / image.Width);
    }
}
