using Pitwick.Tests.SceneSetup;

namespace Pitwick.Bench;

/// <summary>The display the window figures are taken on: the desktop's own, else an Xvfb of the bench (the window tests' own helper).</summary>
sealed class BenchDisplay : IDisposable
{
    readonly VirtualDisplay _display;

    BenchDisplay(VirtualDisplay display, bool own)
    {
        _display = display;
        Own = own;
    }

    public string Name => _display.Name;
    /// <summary>True when the bench started the X server itself.</summary>
    public bool Own { get; }

    public static BenchDisplay Open(List<string> notes)
    {
        bool own = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
        if (!own) notes.Add("ran on the DISPLAY given; with a graphics card the figures are not those of software rendering");
        return new BenchDisplay(VirtualDisplay.Open(), own);
    }

    public void Dispose() => _display.Dispose();
}
