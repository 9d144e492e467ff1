namespace Pitwick.Platform.Graphics;

/// <summary>
/// Fills <paramref name="rgba"/> (width * height * 4 bytes) with a sprite's pixels, the same bytes
/// every time: read again from where they were kept, or drawn again. It does not throw; a source
/// that cannot read handles that itself (with a log line).
/// </summary>
public delegate void PixelSource(Span<byte> rgba);
