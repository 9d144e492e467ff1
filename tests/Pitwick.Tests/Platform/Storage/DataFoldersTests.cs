/*
 * Checks that the data folder is picked by platform and that a folder can be made ready for use.
 * The choice is tested with a given platform, environment lookup and base paths, so the machine
 * running the tests does not affect it; the Ensure test works on a real temporary folder.
 */
using Pitwick.Platform.Storage;
using static Pitwick.Platform.Storage.DataFolders;

namespace Pitwick.Tests.Platform.Storage;

public sealed class DataFoldersTests
{
    [Theory]
    [InlineData("unix", "/xdg/data", "/xdg/data/pitwick")]
    [InlineData("unix", null, "/home/ann/.local/share/pitwick")]
    [InlineData("unix", "", "/home/ann/.local/share/pitwick")]
    [InlineData("unix", "relative/data", "/home/ann/.local/share/pitwick")]
    [InlineData("macos", "/xdg/data", "/home/ann/Library/Application Support/Pitwick")]
    [InlineData("windows", null, "/appdata/Pitwick")]
    public void The_default_data_folder_follows_the_platform(string platform, string? xdg, string expected)
    {
        var host = platform switch
        {
            "macos" => HostPlatform.MacOS,
            "windows" => HostPlatform.Windows,
            _ => HostPlatform.Unix,
        };

        // An empty or relative XDG_DATA_HOME counts as unset and gives the folder under home;
        // macOS ignores even a valid one.
        string folder = DefaultDataFolder(host, name => name == "XDG_DATA_HOME" ? xdg : null, "/home/ann", "/appdata");

        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), folder.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void Ensure_creates_nested_folders_and_returns_the_full_path()
    {
        using var temp = new TempFolder();
        string nested = Path.Combine(temp.Path, "a", "b");

        Assert.Equal(Path.GetFullPath(nested), Ensure(nested));
        Assert.True(Directory.Exists(nested));
        // The folder exists by now: a repeated call must return the same path, not fail.
        Assert.Equal(Path.GetFullPath(nested), Ensure(nested));
    }
}
