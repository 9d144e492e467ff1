using Pitwick.Events;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.SceneSetup;

/// <summary>
/// Dims the screen behind an open panel and takes every touch that misses it: with a panel open the
/// board, the menu and the badges are out of reach until the panel closes. A panel on its way out
/// no longer holds the screen.
/// </summary>
public sealed class PanelShade : Component
{
    readonly List<GameObject> _panels = new();

    public TimeEvents Events = null!;
    /// <summary>The full-screen picture that dims and blocks.</summary>
    public Image Shade = null!;

    /// <summary>A panel that holds the screen while it shows.</summary>
    public void AddPanel(GameObject? panel)
    {
        if (panel is not null && !_panels.Contains(panel)) _panels.Add(panel);
    }

    /// <summary>The panel the shade lies under now; null when none shows.</summary>
    public GameObject? Holding { get; private set; }

    protected override void Update() => Follow();

    /// <summary>Puts the shade under the open panel, or away when none is open.</summary>
    public void Follow()
    {
        Holding = null;
        foreach (var panel in _panels)
        {
            if (!panel.Exists || !panel.ActiveInHierarchy || Events.Panels.IsLeaving(panel) || panel.Position.Y >= TimeEvents.ClosedPanelY / 2f) continue;
            Holding = panel;
            break;
        }
        var go = Shade.gameObject;
        if (Holding is null)
        {
            if (go.ActiveSelf) go.SetActive(false);
            return;
        }
        // Just under the panel's own picture, over everything beneath it.
        int order = Holding.GetComponent<Visual>()?.SortingOrder ?? SceneKit.Order.Panel;
        Shade.SortingOrder = order - 1;
        if (!go.ActiveSelf) go.SetActive(true);
    }
}
