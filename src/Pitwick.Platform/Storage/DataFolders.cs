namespace Pitwick.Platform.Storage;

/// <summary>Where the game keeps its files.</summary>
public static class DataFolders
{
    /// <summary>
    /// The per-user data folder: $XDG_DATA_HOME/pitwick (else ~/.local/share/pitwick) on Linux and
    /// other Unix systems, %APPDATA%\Pitwick on Windows, ~/Library/Application Support/Pitwick on macOS.
    /// </summary>
    public static string DefaultDataFolder()
    {
        var platform = OperatingSystem.IsWindows() ? HostPlatform.Windows
            : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
            : HostPlatform.Unix;
        return DefaultDataFolder(
            platform,
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
    }

    /// <summary>Creates the folder (and its parents) when missing and returns its full path.</summary>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static string Ensure(string path)
    {
        string full = Path.GetFullPath(path);
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException("Cannot create the folder " + full + ": " + e.Message, e);
        }

        return full;
    }

    /// <summary>The folder of read-only files shipped beside the binary (the language files).</summary>
    public static string StreamingAssets => AppContext.BaseDirectory;

    internal enum HostPlatform
    {
        Unix,
        MacOS,
        Windows,
    }

    internal static string DefaultDataFolder(HostPlatform platform, Func<string, string?> environment, string home, string appData)
    {
        switch (platform)
        {
            case HostPlatform.Windows:
                return Path.Combine(appData.Length > 0 ? appData : Path.Combine(home, "AppData", "Roaming"), "Pitwick");
            case HostPlatform.MacOS:
                return Path.Combine(home, "Library", "Application Support", "Pitwick");
            default:
                // A relative XDG_DATA_HOME is invalid and must be ignored.
                string? xdg = environment("XDG_DATA_HOME");
                return !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? Path.Combine(xdg, "pitwick")
                    : Path.Combine(home, ".local", "share", "pitwick");
        }
    }
}
