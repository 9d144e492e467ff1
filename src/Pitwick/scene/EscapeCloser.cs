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
        int dialog = TopmostDialog();
        if (dialog >= 0)
        {
            Events.CloseQMethod(_dialogs[dialog]);
            return;
        }
        int panel = TopmostPanel();
        if (panel >= 0) _panels[panel].Close();
    }

    /// <summary>What Esc would close now: the advert card, the topmost dialog or the topmost open panel; null when nothing is open.</summary>
    public GameObject? Topmost()
    {
        if (Advert is { IsShowing: true }) return Advert.gameObject;
        int dialog = TopmostDialog();
        if (dialog >= 0) return _dialogs[dialog];
        int panel = TopmostPanel();
        return panel >= 0 ? _panels[panel].Panel : null;
    }

    /// <summary>Whether <paramref name="go"/> is one of the dialogs or panels Esc closes (open or not).</summary>
    public bool Closes(GameObject go)
    {
        if (Advert is not null && Advert.gameObject == go) return true;
        foreach (var d in _dialogs) if (d == go) return true;
        foreach (var (p, _) in _panels) if (p == go) return true;
        return false;
    }

    int TopmostDialog()
    {
        for (int i = _dialogs.Count - 1; i >= 0; i--)
        {
            var d = _dialogs[i];
            if (d.Exists && d.ActiveInHierarchy && d.LocalScale.X != 0f) return i;
        }
        return -1;
    }

    int TopmostPanel()
    {
        for (int i = _panels.Count - 1; i >= 0; i--)
        {
            var panel = _panels[i].Panel;
            // A panel on its way out (above the screen's middle and rising) is already closing.
            if (panel.Exists && panel.ActiveInHierarchy && panel.Position.Y <= TimeEvents.ClosedPanelY / 2f) return i;
        }
        return -1;
    }
}
