namespace Pitwick.Platform.Raylib;

/// <summary>How the window starts.</summary>
/// <param name="Title">Window title.</param>
/// <param name="Width">Initial window width in pixels (at least 360; shrunk to fit a small monitor).</param>
/// <param name="Height">Initial window height in pixels (at least 640).</param>
/// <param name="TargetFps">Frame rate the loop is held to.</param>
/// <param name="Hidden">Open the window hidden: nothing is drawn into it, but screenshots still work.</param>
/// <param name="EnableAudio">False skips the sound device entirely: the game runs silent.</param>
/// <param name="FontPath">A TrueType/OpenType file to try before searching the system.</param>
/// <param name="Placement">Where the window stood at the last quit; null opens it at its default size.</param>
public sealed record RaylibOptions(
    string Title = "Pitwick",
    int Width = 540,
    int Height = 960,
    int TargetFps = 40,
    bool Hidden = false,
    bool EnableAudio = true,
    string? FontPath = null,
    Pitwick.Platform.Storage.SavedWindow? Placement = null);
