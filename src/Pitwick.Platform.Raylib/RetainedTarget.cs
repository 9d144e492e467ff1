using System.Runtime.InteropServices;
using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// A texture the size of the window that keeps the last frame, so a frame draws only what changed
/// into it and then copies it whole into the window. The window's own back buffer cannot be used
/// for that: after a swap its pixels are undefined.
/// </summary>
sealed class RetainedTarget : IDisposable
{
    const uint ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Framebuffer = 0x8D40;
    const int ColorBufferBit = 0x4000;

    readonly ILog _log;
    RenderTexture2D _target;
    bool _unsupported;

    public RetainedTarget(ILog log) => _log = log;

    public int Width => _target.Texture.Width;
    public int Height => _target.Texture.Height;

    /// <summary>Nothing of the last frame is in the texture: it was just made, or a frame failed.</summary>
    public bool Stale { get; private set; } = true;

    public RenderTexture2D Texture => _target;

    /// <summary>Has a texture of the window's size ready (made again on a resize); false where framebuffers do not work.</summary>
    public bool Ensure(int width, int height)
    {
        if (_unsupported || width <= 0 || height <= 0) return false;
        if (_target.Id != 0 && Width == width && Height == height) return true;
        Release();
        _target = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_target) || _target.Texture.Id == 0)
        {
            _log.Warning("window: no framebuffer for the kept frame; every frame is drawn whole");
            Release();
            _unsupported = true;
            return false;
        }
        Stale = true;
        return true;
    }

    public void MarkStale() => Stale = true;

    public void MarkFresh() => Stale = false;

    /// <summary>Copies the kept frame into the window's back buffer, pixel for pixel.</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        // The copy obeys the scissor like any drawing.
        Rlgl.DisableScissorTest();
        Rlgl.BindFramebuffer(ReadFramebuffer, _target.Id);
        Rlgl.BindFramebuffer(DrawFramebuffer, 0);
        BlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, ColorBufferBit);
        Rlgl.BindFramebuffer(Framebuffer, 0);
    }

    void Release()
    {
        if (_target.Id != 0) UnloadRenderTexture(_target);
        _target = default;
        Stale = true;
    }

    public void Dispose() => Release();

    // The binding of this call takes no arguments, unlike the library's own function.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX, int srcY, int srcWidth, int srcHeight, int dstX, int dstY, int dstWidth, int dstHeight, int bufferMask);
}
