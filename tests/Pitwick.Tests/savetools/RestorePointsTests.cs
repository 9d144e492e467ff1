using Pitwick.Platform.Services;
using Pitwick.SaveTools;
using Pitwick.Tests.Platform;

namespace Pitwick.Tests.SaveTools;

/// <summary>Which restore point the undo offer looks at: read off the file names of the folder.</summary>
public class RestorePointsTests
{
    // Its fraction of a second is cut off: a point of the same second still counts.
    static readonly DateTime Since = new(2026, 12, 23, 12, 0, 0, 600, DateTimeKind.Utc);

    public static TheoryData<string[], string?> Cases => new()
    {
        { [], null },
        { ["2026-12-23T12-00-00Z-prestige.json", "notes.json"], "2026-12-23T12-00-00Z-prestige.json" },
        { ["2026-12-23T11-59-59Z-prestige.json"], null },
        // A second point of the same second is the newer one.
        { ["2026-12-23T12-00-00Z-prestige.json", "2026-12-23T12-00-00Z-prestige-2.json"], "2026-12-23T12-00-00Z-prestige-2.json" },
        // A cause that only begins with the one asked for is another cause.
        { ["2026-12-23T12-00-01Z-prestigeous.json"], null },
        // Past a newer point of another cause, back to the newest of this one while it is young enough.
        { ["2026-12-23T12-00-01Z-prestige.json", "2026-12-23T12-00-02Z-import.json"], "2026-12-23T12-00-01Z-prestige.json" },
        { ["2026-12-23T11-00-00Z-prestige.json", "2026-12-23T12-00-02Z-import.json"], null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_newest_point_of_a_cause_since_a_time_and_the_point_the_undo_offers(string[] files, string? expected)
    {
        using var dir = new TempFolder();
        var points = new RestorePoints(dir.Path, new MemoryLog());
        if (files.Length > 0) Directory.CreateDirectory(points.Folder);
        foreach (string file in files) File.WriteAllText(Path.Combine(points.Folder, file), "{}");

        Assert.Equal(expected, points.Newest(RestoreCause.Prestige, Since) is { } found ? Path.GetFileName(found) : null);
        string? newest = files.Where(f => f != "notes.json").OrderBy(Path.GetFileNameWithoutExtension, StringComparer.Ordinal).LastOrDefault();
        // The undo offers only the newest point of all, and only when it is that cause's.
        string? undoable = expected is not null && expected == newest ? expected : null;
        Assert.Equal(undoable, points.NewestIfFor(RestoreCause.Prestige, Since) is { } name ? Path.GetFileName(name) : null);
    }
}
