/*
 * Builds an ordered list of font paths: the caller's preferred file, then the usual ones for the
 * operating system, then, outside Windows and macOS, fontconfig's answers if none of the usual
 * files exists. Candidates gathers them all unchecked and filters them at the end by extension and
 * existence. No font is opened here, so a listed file may still prove unreadable, and the list may
 * be empty.
 */
using System.Diagnostics;
using Pitwick.Platform.Services;

namespace Pitwick.Platform.Raylib;

/// <summary>
/// Finds TrueType faces with Latin and Cyrillic on this machine, bold first: HUD text reads
/// better bold, and the interface has no weight, so one bold face serves all text.
/// </summary>
static class FontLocator
{
    /// <summary>
    /// Goes from strict to loose: the last pattern drops the bold style, so a regular face is
    /// accepted only after the bold answers.
    /// </summary>
    static readonly string[] FontConfigQueries =
    [
        "DejaVu Sans:style=Bold:lang=ru",
        "sans-serif:style=Bold:lang=ru",
        "sans-serif:lang=ru",
    ];

    /// <summary>
    /// The order is the preference: the regular faces stand last, behind every bold one.
    /// </summary>
    static readonly string[] LinuxPaths =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/liberation-sans/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/noto/NotoSans-Bold.ttf",
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
    ];

    /// <summary>
    /// Bare names, joined to the fonts folder in Candidates; the bold files come first here too.
    /// </summary>
    static readonly string[] WindowsFiles = ["arialbd.ttf", "segoeuib.ttf", "tahomabd.ttf", "arial.ttf", "segoeui.ttf", "tahoma.ttf"];

    static readonly string[] MacPaths =
    [
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "/System/Library/Fonts/Supplemental/Verdana Bold.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    /// <summary>Existing font files worth trying, best first, without duplicates.</summary>
    public static List<string> Candidates(string? preferred, ILog log)
    {
        var raw = new List<string>();
        // A preferred path that is missing or has another extension drops out in the filter below,
        // and the search goes on with the rest.
        if (!string.IsNullOrWhiteSpace(preferred)) raw.Add(preferred);

        if (OperatingSystem.IsWindows())
        {
            string folder = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
            // GetFolderPath gives an empty string when the system reports no such folder.
            if (string.IsNullOrEmpty(folder)) folder = Path.Combine(Environment.GetEnvironmentVariable("WINDIR") ?? @"C:\Windows", "Fonts");
            foreach (var f in WindowsFiles) raw.Add(Path.Combine(folder, f));
        }
        else if (OperatingSystem.IsMacOS())
        {
            raw.AddRange(MacPaths);
        }
        else
        {
            raw.AddRange(LinuxPaths);
            // Asking fontconfig costs a process per question: only where no usual file exists.
            if (!LinuxPaths.Any(IsLoadable))
            {
                foreach (var q in FontConfigQueries)
                {
                    var file = FontConfigMatch(q, log);
                    // Different patterns may give the same file; the repeat is dropped below.
                    if (file is not null) raw.Add(file);
                }
            }
        }

        var result = new List<string>();
        foreach (var path in raw)
        {
            if (!IsLoadable(path)) continue;
            // The first occurrence stays, which keeps the best-first order. Ordinal comparison
            // treats paths differing only in case as two files.
            if (!result.Contains(path, StringComparer.Ordinal)) result.Add(path);
        }
        return result;
    }

    /// <summary>raylib reads .ttf and .otf only (not collections).</summary>
    static bool IsLoadable(string path)
    {
        try
        {
            string ext = Path.GetExtension(path);
            return (ext.Equals(".ttf", StringComparison.OrdinalIgnoreCase) || ext.Equals(".otf", StringComparison.OrdinalIgnoreCase))
                && File.Exists(path);
        }
        catch
        {
            return false;
        }
    }

    /// <summary>Asks fontconfig for the best file for a pattern; null when fc-match is missing, slow or silent.</summary>
    static string? FontConfigMatch(string pattern, ILog log)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            // Prints the path alone, without the family and style names.
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var process = Process.Start(psi);
            if (process is null) return null;
            // Both pipes are drained while the process runs: if one filled up, fc-match would
            // block on writing and the wait below would run out.
            var output = process.StandardOutput.ReadToEndAsync();
            _ = process.StandardError.ReadToEndAsync();
            if (!process.WaitForExit(2000))
            {
                try { process.Kill(entireProcessTree: true); } catch { /* already gone */ }
                log.Warning($"fc-match '{pattern}' did not answer within 2 s");
                return null;
            }
            // The process may have exited before its output is fully read, so this wait is bounded
            // too: about 2.5 s at most for the two waits of one query.
            if (!output.Wait(500)) return null;
            string file = output.Result.Trim();
            return file.Length > 0 ? file : null;
        }
        catch (Exception e)
        {
            // Process.Start throws when the program is not installed; the null returned then only
            // leaves this answer out of the candidates.
            log.Info($"fc-match is not available ({e.GetType().Name}): looking in the usual font folders");
            return null;
        }
    }
}
