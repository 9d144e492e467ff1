using Pitwick.Platform.Storage;
using static Raylib_cs.Raylib;

namespace Pitwick.Platform.Raylib;

/// <summary>A monitor's area on the desktop, in screen pixels.</summary>
public readonly record struct MonitorArea(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;
    public bool Contains(int x, int y) => x >= X && x < Right && y >= Y && y < Bottom;

    /// <summary>Pixels of the rectangle that lie on this monitor.</summary>
    public long Overlap(int x, int y, int width, int height)
    {
        long w = Math.Max(0, Math.Min(Right, (long)x + width) - Math.Max(X, x));
        long h = Math.Max(0, Math.Min(Bottom, (long)y + height) - Math.Max(Y, y));
        return w * h;
    }
}

/// <summary>
/// Where the window opens: the placement saved at the last quit, brought onto a monitor that exists
/// now (a monitor unplugged since, a smaller screen, a placement edited by hand).
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The saved placement fitted to <paramref name="monitors"/>: onto the monitor holding the
    /// window's centre, else the one it overlaps most, else the first (centred there); no larger than
    /// that monitor and no smaller than the minimum; wholly on it. Without any monitor known only the
    /// minimum size is applied.
    /// </summary>
    public static SavedWindow Clamp(SavedWindow saved, IReadOnlyList<MonitorArea> monitors, int minWidth, int minHeight)
    {
        int width = Math.Max(minWidth, saved.Width), height = Math.Max(minHeight, saved.Height);
        var valid = monitors.Where(m => m.Width > 0 && m.Height > 0).ToList();
        if (valid.Count == 0) return saved with { Width = width, Height = height };

        long cx = (long)saved.X + width / 2, cy = (long)saved.Y + height / 2;
        MonitorArea? home = null;
        foreach (var m in valid)
            if (cx >= m.X && cx < m.Right && cy >= m.Y && cy < m.Bottom) { home = m; break; }
        bool lost = false;
        if (home is null)
        {
            long best = 0;
            foreach (var m in valid)
            {
                long overlap = m.Overlap(saved.X, saved.Y, width, height);
                if (overlap > best) { best = overlap; home = m; }
            }
        }
        if (home is null) { home = valid[0]; lost = true; }

        var area = home.Value;
        width = Math.Min(width, Math.Max(minWidth, area.Width));
        height = Math.Min(height, Math.Max(minHeight, area.Height));
        int x = lost ? area.X + (area.Width - width) / 2 : Math.Clamp(saved.X, area.X, Math.Max(area.X, area.Right - width));
        int y = lost ? area.Y + (area.Height - height) / 2 : Math.Clamp(saved.Y, area.Y, Math.Max(area.Y, area.Bottom - height));
        return new SavedWindow(x, y, width, height, saved.Fullscreen);
    }

    /// <summary>Moves the open window to <paramref name="saved"/> fitted to the monitors; true when it should go fullscreen.</summary>
    public static bool Apply(SavedWindow saved, int minWidth, int minHeight, Services.ILog log)
    {
        var monitors = Monitors();
        var placed = Clamp(saved, monitors, minWidth, minHeight);
        SetWindowSize(placed.Width, placed.Height);
        SetWindowPosition(placed.X, placed.Y);
        log.Info(placed == saved
            ? $"window restored at {placed.Width}x{placed.Height}+{placed.X}+{placed.Y}{(placed.Fullscreen ? ", fullscreen" : "")}"
            : $"window restored at {placed.Width}x{placed.Height}+{placed.X}+{placed.Y} (saved {saved.Width}x{saved.Height}+{saved.X}+{saved.Y}, fitted to {monitors.Count} monitor(s))");
        return placed.Fullscreen;
    }

    /// <summary>The monitors raylib sees now.</summary>
    public static List<MonitorArea> Monitors()
    {
        var list = new List<MonitorArea>();
        int count = GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            var at = GetMonitorPosition(i);
            list.Add(new MonitorArea((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i)));
        }
        return list;
    }
}
