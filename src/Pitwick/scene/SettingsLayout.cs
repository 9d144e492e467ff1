using System.Numerics;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>
/// Stacks the rows of the Settings panel from the top, in one place: the builders that add rows
/// (sound, language, saved game, display, options, cloud) only make them, and the panel is sized
/// here to hold them all. Children not listed (the cloud's question dialogs) stay where they are.
/// </summary>
static class SettingsLayout
{
    const float Padding = 40f, Gap = 16f;

    // Each row: the children that stand on it, its height, and the offset of their centres from the row's middle.
    static readonly (string[] Names, float Height, float Offset)[] s_rows =
    [
        (["Title"], 100f, 0f),
        (["MusicCaption"], 60f, 0f),
        (["MusicVolume"], 100f, 0f),
        (["SoundsCaption"], 60f, 0f),
        (["SoundsVolume"], 100f, 0f),
        (["LanguageCaption"], 60f, 0f),
        (["en_US", "ru_RU"], 110f, 0f),
        // The saved-game band lays out its own caption (+130), buttons (+35), undo (-75) and status (-152).
        (["SaveRows"], 350f, -8f),
        (["LevelNumbersRow"], 90f, 0f),
        (["NumberFormatRow"], 90f, 0f),
        (["MuteInBackground"], 96f, 0f),
        (["DesktopNotifications"], 96f, 0f),
        (["CloudStatus"], 60f, 0f),
        (["CloudSave", "Close", "CloudLoad"], 100f, 0f),
    ];

    /// <summary>Puts every known row in its place and sizes the panel; rows a build did not make are skipped.</summary>
    public static void Arrange(GameObject panel)
    {
        float height = Padding * 2f - Gap;
        foreach (var row in s_rows)
            if (Array.Exists(row.Names, n => ChildNamed(panel, n) is not null)) height += row.Height + Gap;
        panel.Size = panel.Size with { Y = height };

        float top = height / 2f - Padding;
        foreach (var (names, rowHeight, offset) in s_rows)
        {
            bool any = false;
            foreach (var name in names)
            {
                if (ChildNamed(panel, name) is not { } child) continue;
                any = true;
                var p = child.LocalPosition;
                child.LocalPosition = new Vector3(p.X, top - rowHeight / 2f + offset, p.Z);
            }
            if (any) top -= rowHeight + Gap;
        }
    }

    // Only the panel's own children: a dialog inside it has buttons of the same names.
    static GameObject? ChildNamed(GameObject panel, string name)
    {
        foreach (var child in panel.Children)
            if (child.Name == name) return child;
        return null;
    }
}
