using System.Diagnostics;
using System.Numerics;
using Pitwick.Platform.Graphics;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// What the window shows while the game's pictures are being made: three dots taking turns on the
/// game's dark ground. It needs nothing of the game, so it can be drawn the moment the window opens.
/// </summary>
sealed class LoadingPicture
{
    public static readonly Color Ground = new(18, 14, 12);
    static readonly Color Dot = new(255, 204, 84);
    static readonly Color DotOff = Dot.WithAlpha(0.3f);

    long _start;

    public LoadingPicture() => DrawAction = Draw;

    /// <summary>The drawing, made once (a delegate per frame would be garbage every frame).</summary>
    public Action<IRenderer> DrawAction { get; }

    void Draw(IRenderer r)
    {
        if (_start == 0) _start = Stopwatch.GetTimestamp();
        int lit = (int)(Stopwatch.GetElapsedTime(_start).TotalSeconds * 3) % 3;
        for (int i = 0; i < 3; i++)
            r.FillCircle(new Vector2(IRenderer.CanvasWidth / 2f + (i - 1) * 60f, IRenderer.CanvasHeight / 2f), 14f, i == lit ? Dot : DotOff);
    }
}
