using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// ALSA prints its own errors straight to stderr (dozens of lines on a machine without a sound
/// card) while the audio device is probed. A do-nothing handler silences it for that moment; the
/// outcome is logged by the caller.
/// </summary>
static unsafe class AlsaErrors
{
    static delegate* unmanaged[Cdecl]<void*, int> s_setHandler;
    static bool s_resolved;

    public static bool Mute()
    {
        try
        {
            if (!Resolve()) return false;
            return s_setHandler((delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>)&Ignore) == 0;
        }
        catch
        {
            return false;
        }
    }

    /// <summary>Puts ALSA's default handler back.</summary>
    public static void Restore()
    {
        try
        {
            if (Resolve()) _ = s_setHandler(null);
        }
        catch
        {
            // Nothing to restore.
        }
    }

    static bool Resolve()
    {
        if (s_resolved) return s_setHandler != null;
        s_resolved = true;
        // The handler is declared variadic; a fixed-argument callee that ignores the extra
        // arguments is sound on the Linux x64 and arm64 calling conventions, and only there.
        var arch = RuntimeInformation.ProcessArchitecture;
        if (!OperatingSystem.IsLinux() || (arch != Architecture.X64 && arch != Architecture.Arm64)) return false;
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib)) return false;
        if (!NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var fn)) return false;
        s_setHandler = (delegate* unmanaged[Cdecl]<void*, int>)fn;
        return true;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void Ignore(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }
}
