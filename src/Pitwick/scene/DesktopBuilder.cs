using System.Numerics;
using Pitwick.Art;
using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;
using Pitwick.Services;
using static Pitwick.SceneSetup.UiParts;

namespace Pitwick.SceneSetup;

/// <summary>
/// What the game does for a desktop: the mute key and its note, the quiet background, desktop
/// notifications, and the two options for them at the foot of the settings panel.
/// </summary>
static class DesktopBuilder
{
    const float OptionRow = 110f;

    public static (SoundControl Sound, DesktopNotifier Notifier) Build(Scene scene, GameObject ui, GameArt art, GameWorld world)
    {
        var systems = world.Spawn.gameObject.Parent;
        var sound = scene.CreateObject("SoundControl", systems).AddComponent<SoundControl>();
        sound._loc = world.Localization;
        var note = Picture(scene, "SoundNote", ui, new Vector2(0f, 560f), new Vector2(520f, 96f), null, SceneKit.Order.Overlay);
        note.color = new Color(28, 18, 12, 220);
        note.cornerRadius = 30f;
        sound.Note = Text(scene, "Text", note.gameObject, Vector2.Zero, new Vector2(480f, 80f), "", 44f, Gold, SceneKit.Order.Overlay + 1);
        sound.NoteBox = note.gameObject;

        var notifier = scene.CreateObject("DesktopNotifier", systems).AddComponent<DesktopNotifier>();
        notifier._chests = world.Chests;
        notifier._daily = world.Daily;
        notifier._events = world.Events;
        notifier._spawn = world.Spawn;
        notifier._loc = world.Localization;

        if (ui.Find("Settings") is { } settings) AddOptions(scene, settings, art, sound, notifier);
        return (sound, notifier);
    }

    /// <summary>Grows the settings panel downwards by two rows (what it holds keeps its place on the screen) and puts the options there.</summary>
    static void AddOptions(Scene scene, GameObject panel, GameArt art, SoundControl sound, DesktopNotifier notifier)
    {
        // The panel is sized and its rows stacked once every builder has added its own (SettingsLayout).
        float bottom = -panel.Size.Y / 2f;
        int o = (panel.GetComponent<Image>()?.SortingOrder ?? SceneKit.Order.Panel) + 2;
        Option(scene, panel, art, "MuteInBackground", bottom + 70f + OptionRow, "settings.mute_background", "Mute while in the background", o,
            () => sound.MuteInBackground, sound.SetMuteInBackground);
        Option(scene, panel, art, "DesktopNotifications", bottom + 70f, "settings.notifications", "Desktop notifications", o,
            () => notifier.Enabled, notifier.SetEnabled);
    }

    static void Option(Scene scene, GameObject panel, GameArt art, string name, float y, string key, string caption, int order,
        Func<bool> read, Action<bool> write)
    {
        var row = Picture(scene, name, panel, new Vector2(0f, y), new Vector2(780f, 96f), null, order);
        row.color = new Color(255, 244, 220, 24);
        row.cornerRadius = 20f;
        var button = row.gameObject.AddComponent<Button>();
        button.targetGraphic = row;
        var box = Picture(scene, "Box", row.gameObject, new Vector2(-330f, 0f), new Vector2(70f, 70f), art.Slot, order + 1, false);
        var tick = Picture(scene, "Tick", box.gameObject, Vector2.Zero, new Vector2(56f, 56f), art.Check, order + 2);
        Text(scene, "Caption", row.gameObject, new Vector2(50f, 0f), new Vector2(640f, 80f), caption, 38f, Ink, order + 1, TextAlign.Left, key);
        var toggle = row.gameObject.AddComponent<OptionToggle>();
        toggle.Tick = tick.gameObject;
        toggle.Bind(read, write);
        button.onClick.AddListener(toggle.Flip);
    }
}
