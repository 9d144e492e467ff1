using Pitwick.Events;
using Pitwick.Platform.Backend;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.SceneSetup;

/// <summary>Esc closes the topmost dialog, else the topmost open panel. It never quits the game.</summary>
public sealed class EscapeCloser : Component
{
    readonly List<GameObject> _dialogs = new();
    readonly List<(GameObject Panel, Action Close)> _panels = new();

    public TimeEvents Events = null!;
    /// <summary>The advert card: Esc closes it before anything behind it.</summary>
    public Pitwick.Events.AdvertCard? Advert;

    /// <summary>Dialogs registered later sit above those registered earlier.</summary>
    public void AddDialog(GameObject dialog) => _dialogs.Add(dialog);

    public void AddPanel(GameObject panel, Action? close = null) => _panels.Add((panel, close ?? (() => Events.ClosePanel(panel))));

    /// <summary>Every dialog and panel Esc knows of.</summary>
    internal IEnumerable<GameObject> Known => _dialogs.Concat(_panels.Select(p => p.Panel));

    protected override void Update()
    {
        if (!Scene.Input.GetKeyDown(Key.Escape)) return;
        if (Advert is { IsShowing: true })
        {
            Advert.Close();
            return;
        }
        for (int i = _dialogs.Count - 1; i >= 0; i--)
        {
            var d = _dialogs[i];
            if (!d.Exists || !d.ActiveInHierarchy || d.LocalScale.X == 0f) continue;
            Events.CloseQMethod(d);
            return;
        }
        for (int i = _panels.Count - 1; i >= 0; i--)
        {
            var (panel, close) = _panels[i];
            // A panel on its way out (above the screen's middle and rising) is already closing.
            if (!panel.Exists || !panel.ActiveInHierarchy || panel.Position.Y > TimeEvents.ClosedPanelY / 2f) continue;
            close();
            return;
        }
    }
}
