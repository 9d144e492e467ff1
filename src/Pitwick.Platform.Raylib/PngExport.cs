using Pitwick.Platform.Services;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>Writes a picture read back from the GPU as an opaque PNG, and frees it.</summary>
static class PngExport
{
    /// <summary>Makes the file's folder; false (with a warning) when the path cannot be used.</summary>
    public static bool Prepare(string path, ILog log, string what, out string full)
    {
        full = "";
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Warning($"{what}: {e.Message}");
            return false;
        }
    }

    /// <summary>Saves <paramref name="image"/> to <paramref name="full"/> and unloads it, whatever happens.</summary>
    public static bool Save(Image image, string full, ILog log, string what)
    {
        try
        {
            // The window shows the canvas opaque; so does the file.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            bool ok = ExportImage(image, full);
            if (ok) log.Info($"{what} saved: {full}");
            else log.Warning($"{what}: could not write {full}");
            return ok;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
