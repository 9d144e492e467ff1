using System.Numerics;
using Pitwick.Platform.Graphics;
using Raylib_cs;

namespace Pitwick.Platform.Raylib;

enum DrawKind : byte { Clear, Texture, NinePatch, Rect, RoundedRect, Lines, RoundedLines, Circle, Text }

/// <summary>
/// One raylib call of a frame with everything that decides its pixels, so two frames can be
/// compared call by call and only the part of the window that changed drawn again.
/// </summary>
struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D Texture;
    /// <summary>The texture's part (texture and nine-patch).</summary>
    public Rectangle Source;
    /// <summary>Where it goes: the target of a texture, the rectangle of a fill or an outline.</summary>
    public Rectangle Target;
    /// <summary>A texture's pivot, a circle's centre or a text's top-left corner.</summary>
    public Vector2 Origin;
    public float Rotation;
    /// <summary>Roundness, radius or font size.</summary>
    public float Size;
    /// <summary>Line thickness or letter spacing.</summary>
    public float Width;
    public int Left, Top, Right, Bottom;
    public Raylib_cs.Color Color;
    public string? Text;
    /// <summary>Changes when the font's texture does (its mipmaps), which changes every text's pixels.</summary>
    public int FontVersion;
    /// <summary>The clip in force, in canvas units.</summary>
    public RectF Clip;
    /// <summary>Canvas units the call can touch at most, inside the clip.</summary>
    public RectF Bounds;
    /// <summary>The bounds and the clip in target pixels, filled in when the frame is compared or drawn.</summary>
    public PixelRect PixelBounds, PixelClip;

    /// <summary>Draws the same pixels as <paramref name="o"/>: the same call with the same arguments under the same clip.</summary>
    public readonly bool SameAs(in DrawCommand o) =>
        Kind == o.Kind && Color.R == o.Color.R && Color.G == o.Color.G && Color.B == o.Color.B && Color.A == o.Color.A
        && Clip == o.Clip && Bounds == o.Bounds
        && Target.X == o.Target.X && Target.Y == o.Target.Y && Target.Width == o.Target.Width && Target.Height == o.Target.Height
        && Origin == o.Origin && Rotation == o.Rotation && Size == o.Size && Width == o.Width
        && SameTexture(o) && SameSource(o)
        && Left == o.Left && Top == o.Top && Right == o.Right && Bottom == o.Bottom
        && FontVersion == o.FontVersion && string.Equals(Text, o.Text, StringComparison.Ordinal);

    readonly bool SameTexture(in DrawCommand o) =>
        Texture.Id == o.Texture.Id && Texture.Width == o.Texture.Width && Texture.Height == o.Texture.Height
        && Texture.Mipmaps == o.Texture.Mipmaps && Texture.Format == o.Texture.Format;

    readonly bool SameSource(in DrawCommand o) =>
        Source.X == o.Source.X && Source.Y == o.Source.Y && Source.Width == o.Source.Width && Source.Height == o.Source.Height;
}
