using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Pitwick.Platform.Services;
using Raylib_cs;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Routes raylib's own log lines into the game's log. raylib hands over a printf format and a
/// va_list; the C library's vsnprintf formats it. On the 64-bit targets the va_list arrives as a
/// pointer that vsnprintf accepts as is (an array that decays on x64 SysV, a pointer to a copy on
/// arm64, a plain char* on Windows and Apple). Elsewhere, or when the C library cannot be found,
/// the raw format string is logged.
/// </summary>
static unsafe class TraceLogBridge
{
    const int BufferSize = 1024;

    static volatile ILog? s_log;
    static volatile int s_quietDepth;
    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> s_vsnprintf;

    public static bool CanFormat => s_vsnprintf != null;

    public static void Attach(ILog log)
    {
        s_log = log;
        if (s_vsnprintf == null) s_vsnprintf = ResolveVsnprintf(log);
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnTraceLog);
    }

    public static void Detach()
    {
        Raylib_cs.Raylib.SetTraceLogCallback(null);
        s_log = null;
    }

    /// <summary>While quiet, raylib's warnings and errors are dropped: the caller reports the expected failure itself (e.g. no sound card).</summary>
    public static void BeginQuiet() => s_quietDepth++;

    public static void EndQuiet() => s_quietDepth = Math.Max(0, s_quietDepth - 1);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnTraceLog(int level, sbyte* format, sbyte* args)
    {
        // May run on the audio thread; nothing here may throw back into native code.
        try
        {
            var log = s_log;
            if (log is null || format is null) return;
            if (level < (int)TraceLogLevel.Info || level >= (int)TraceLogLevel.None) return;
            if (level > (int)TraceLogLevel.Info && s_quietDepth > 0) return;
            string message = "raylib: " + Format(format, args);
            if (level == (int)TraceLogLevel.Info) log.Info(message);
            else if (level == (int)TraceLogLevel.Warning) log.Warning(message);
            else log.Error(message);
        }
        catch
        {
            // A failing log must not take the game down.
        }
    }

    internal static string Format(sbyte* format, sbyte* args)
    {
        var vsnprintf = s_vsnprintf;
        if (vsnprintf != null && args != null)
        {
            byte* buffer = stackalloc byte[BufferSize];
            buffer[0] = 0;
            int n = vsnprintf(buffer, BufferSize, format, args);
            buffer[BufferSize - 1] = 0;
            // Windows' _vsnprintf returns -1 when it truncates; the buffer then holds what fitted.
            int length = n >= 0 ? Math.Min(n, BufferSize - 1) : StrLen(buffer, BufferSize - 1);
            if (length > 0) return Encoding.UTF8.GetString(buffer, length).TrimEnd('\n', '\r');
        }
        return (Marshal.PtrToStringUTF8((nint)format) ?? "").TrimEnd('\n', '\r');
    }

    static int StrLen(byte* s, int max)
    {
        int n = 0;
        while (n < max && s[n] != 0) n++;
        return n;
    }

    static delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int> ResolveVsnprintf(ILog log)
    {
        var arch = RuntimeInformation.ProcessArchitecture;
        if (arch != Architecture.X64 && arch != Architecture.Arm64)
        {
            log.Info($"raylib log lines are not formatted on {arch}: the raw format strings are logged");
            return null;
        }

        (string Library, string Export)[] candidates;
        if (OperatingSystem.IsLinux()) candidates = [("libc.so.6", "vsnprintf"), ("libc.so", "vsnprintf"), ("libc", "vsnprintf")];
        else if (OperatingSystem.IsMacOS()) candidates = [("/usr/lib/libSystem.B.dylib", "vsnprintf"), ("libc", "vsnprintf")];
        else if (OperatingSystem.IsWindows()) candidates = [("msvcrt.dll", "_vsnprintf")];
        else candidates = [];

        foreach (var (library, export) in candidates)
        {
            try
            {
                if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, export, out var address))
                    return (delegate* unmanaged[Cdecl]<byte*, nuint, sbyte*, sbyte*, int>)address;
            }
            catch
            {
                // Try the next name.
            }
        }
        log.Info("the C library's vsnprintf was not found: raylib log lines keep their raw format strings");
        return null;
    }
}
