namespace Pitwick.Platform.Graphics;

/// <summary>
/// A picture the scene can show. <see cref="WorldSize"/> is its size at scale 1 in the units of
/// the object that shows it. The backend uploads the pixels once and keeps the texture under
/// <see cref="Id"/>. A sprite with a <see cref="PixelSource"/> may let its pixels go once they are
/// uploaded (<see cref="ReleasePixels"/>) and gets the same ones back when they are asked for.
/// </summary>
public sealed class Sprite
{
    static int s_next;

    readonly object _lock = new();
    PixelImage? _image;
    PixelSource? _source;

    public int Id { get; } = Interlocked.Increment(ref s_next);
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Width and height at scale 1 (default: 1 unit wide, height by aspect).</summary>
    public System.Numerics.Vector2 WorldSize { get; }
    /// <summary>Nine-slice border in pixels (left, top, right, bottom); zero draws the picture stretched.</summary>
    public (int L, int T, int R, int B) Border { get; init; }

    public Sprite(string name, PixelImage image, System.Numerics.Vector2? worldSize = null)
        : this(name, (image ?? throw new ArgumentNullException(nameof(image))).Width, image.Height, worldSize)
    {
        _image = image;
    }

    /// <summary>A sprite whose pixels come from <paramref name="source"/> when first asked for.</summary>
    public Sprite(string name, int width, int height, PixelSource source, System.Numerics.Vector2? worldSize = null)
        : this(name, width, height, worldSize)
    {
        ArgumentNullException.ThrowIfNull(source);
        _source = source;
    }

    Sprite(string name, int width, int height, System.Numerics.Vector2? worldSize)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a sprite needs at least one pixel");
        Name = name;
        Width = width;
        Height = height;
        WorldSize = worldSize ?? new System.Numerics.Vector2(1f, (float)height / width);
    }

    /// <summary>The pixels; when they were let go they are fetched again, and kept, since code reads them.</summary>
    public PixelImage Image
    {
        get
        {
            lock (_lock)
            {
                if (_image is not null) return _image;
                var image = new PixelImage(Width, Height);
                _source!(image.Rgba);
                _image = image;
                return image;
            }
        }
    }

    /// <summary>True while the pixels are held in memory (not only in their source).</summary>
    public bool HasPixels
    {
        get { lock (_lock) return _image is not null; }
    }

    /// <summary>True when the pixels can be let go and fetched again.</summary>
    public bool CanRelease
    {
        get { lock (_lock) return _source is not null; }
    }

    /// <summary>From now on the pixels can be fetched from <paramref name="source"/>, which must give these same bytes.</summary>
    public void KeepRestorable(PixelSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        lock (_lock) _source = source;
    }

    /// <summary>Lets the pixels go when they can be fetched again; false (and kept) when they cannot.</summary>
    public bool ReleasePixels()
    {
        lock (_lock)
        {
            if (_source is null) return false;
            _image = null;
            return true;
        }
    }

    /// <summary>Copies the pixels into <paramref name="rgba"/> (<see cref="Width"/> * <see cref="Height"/> * 4 bytes) without keeping them.</summary>
    public void CopyPixelsTo(Span<byte> rgba)
    {
        int bytes = Width * Height * 4;
        if (rgba.Length < bytes) throw new ArgumentException($"sprite '{Name}' needs {bytes} bytes", nameof(rgba));
        lock (_lock)
        {
            if (_image is not null) _image.Rgba.AsSpan(0, bytes).CopyTo(rgba);
            else _source!(rgba[..bytes]);
        }
    }
}
