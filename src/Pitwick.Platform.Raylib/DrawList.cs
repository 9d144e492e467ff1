using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.Raylib;

/// <summary>The calls of one frame in order, in a buffer kept from frame to frame (no garbage per frame).</summary>
sealed class DrawList
{
    /// <summary>Pixels added around a call's bounds: filtering and edge smoothing reach a little past them.</summary>
    public const int Pad = 2;

    // Room for a busy frame with a panel open, so that one does not grow it in play.
    DrawCommand[] _items = new DrawCommand[1024];

    public int Count { get; private set; }

    public ref DrawCommand this[int index] => ref _items[index];

    public void Clear()
    {
        // The texts are let go with the rest; the buffer itself stays.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public void Add(in DrawCommand command)
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[Count++] = command;
    }

    /// <summary>Works out every call's bounds and clip in the pixels of a target drawn at this scale and offset.</summary>
    public void MapToPixels(float scale, float offsetX, float offsetY)
    {
        for (int i = 0; i < Count; i++)
        {
            ref var c = ref _items[i];
            c.PixelClip = ToPixels(c.Clip, scale, offsetX, offsetY, 0);
            c.PixelBounds = ToPixels(c.Bounds, scale, offsetX, offsetY, Pad).Intersect(c.PixelClip);
        }
    }

    static PixelRect ToPixels(RectF r, float scale, float offsetX, float offsetY, int pad) =>
        PixelRect.Covering(r.X * scale + offsetX, r.Y * scale + offsetY, r.Width * scale, r.Height * scale, pad);
}
