namespace Pitwick.Platform.Raylib;

/// <summary>A rectangle of whole pixels, from (X0, Y0) up to but not including (X1, Y1).</summary>
readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;
    public long Area => IsEmpty ? 0 : (long)Width * Height;

    public bool Overlaps(PixelRect o) => !IsEmpty && !o.IsEmpty && X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));

    public PixelRect Union(PixelRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    /// <summary>The whole pixels a rectangle touches, grown by <paramref name="pad"/> on every side.</summary>
    public static PixelRect Covering(float x, float y, float width, float height, int pad = 0)
    {
        if (!(width > 0f) || !(height > 0f) || !float.IsFinite(x + y + width + height)) return default;
        // Clamped well inside int so absurd sizes stay absurd rather than wrapping.
        const float Limit = 1 << 24;
        float x0 = Math.Clamp(MathF.Floor(x), -Limit, Limit), y0 = Math.Clamp(MathF.Floor(y), -Limit, Limit);
        float x1 = Math.Clamp(MathF.Ceiling(x + width), -Limit, Limit), y1 = Math.Clamp(MathF.Ceiling(y + height), -Limit, Limit);
        return new((int)x0 - pad, (int)y0 - pad, (int)x1 + pad, (int)y1 + pad);
    }
}
