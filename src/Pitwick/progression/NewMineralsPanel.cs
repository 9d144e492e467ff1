using System.Numerics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Progression;

/// <summary>
/// The "New mineral!" panel of <see cref="GalleryUI"/>. A mineral reached while any panel shows waits
/// until none does; minerals reached in a row (automatic merging) join one panel that lists them all,
/// so it never pops up over the player's panels nor again and again.
/// </summary>
public sealed class NewMineralsPanel
{
    /// <summary>Small pictures the panel holds for a list; more minerals than this show the last ones.</summary>
    public const int ListSlots = 8;

    readonly GalleryUI _gallery;
    readonly List<int> _waiting = new();
    readonly List<int> _shown = new();

    public NewMineralsPanel(GalleryUI gallery) => _gallery = gallery;

    /// <summary>Minerals reached and not shown yet.</summary>
    public IReadOnlyList<int> Waiting => _waiting;

    /// <summary>The minerals the panel lists now.</summary>
    public IReadOnlyList<int> Shown => _shown;

    /// <summary>A level reached for the first time: shown now if nothing is in the way, else later.</summary>
    public void Add(int level)
    {
        if (!_waiting.Contains(level) && !_shown.Contains(level)) _waiting.Add(level);
        Offer();
    }

    /// <summary>Every frame: the waiting minerals come out once the way is clear.</summary>
    public void Offer()
    {
        if (_waiting.Count == 0) return;
        var panel = _gallery.NewItemAppear;
        var events = _gallery._timeEvents;
        if (panel is null || events is null) return;
        bool showing = panel.ActiveSelf && !events.Panels.IsLeaving(panel);
        if (showing)
        {
            // Reached while it shows: it joins the list on the panel.
            _shown.AddRange(_waiting);
            _waiting.Clear();
            Fill();
            return;
        }
        if (events.IsLoading || events.AnyPanelOpen) return;
        _shown.Clear();
        _shown.AddRange(_waiting);
        _waiting.Clear();
        _gallery.ShowNewItemPanel = true;
        events.OpenOver(panel);
        _gallery.ShowNewItemPanel = false;
        Fill();
    }

    void Fill()
    {
        var g = _gallery;
        var sprites = g._spawnManager._ListOfSpriteImages;
        int last = _shown[^1];
        bool many = _shown.Count > 1;
        var names = new List<string>(_shown.Count);
        foreach (int level in _shown) names.Add(g.NamesOfDirts(level + 1, ""));

        if (g.NewDirtOnPanel is not null)
        {
            if (last >= 0 && last < sprites.Count) g.NewDirtOnPanel.sprite = sprites[last];
            g.NewDirtOnPanel.gameObject.SetActive(!many);
        }
        g.NewItemGlow?.SetActive(!many);
        g.NewItemTitle?.SetActive(!many);
        g.NewItemsTitle?.SetActive(many);

        var slots = g.NewDirtsOnPanel;
        int first = Math.Max(0, _shown.Count - slots.Count);
        int count = many ? Math.Min(slots.Count, _shown.Count) : 0;
        // Up to four in a row, a second row below for more.
        int perRow = count <= 4 ? count : (count + 1) / 2;
        float size = count <= 4 ? 150f : 120f;
        for (int i = 0; i < slots.Count; i++)
        {
            var slot = slots[i];
            bool used = i < count;
            slot.gameObject.SetActive(used);
            if (!used) continue;
            int level = _shown[first + i];
            slot.sprite = level >= 0 && level < sprites.Count ? sprites[level] : null;
            int row = i / Math.Max(1, perRow), col = i % Math.Max(1, perRow);
            int inRow = row == 0 ? perRow : count - perRow;
            float x = (col - (inRow - 1) / 2f) * (size + 24f);
            float y = count <= 4 ? 50f : 120f - row * (size + 24f);
            slot.gameObject.LocalPosition = new Vector3(x, y, 0f);
            slot.gameObject.Size = new Vector2(size, size);
        }

        string text = string.Join(", ", names);
        if (g.NewItemName is not null)
        {
            g.NewItemName.text = text;
            g.NewItemName.fontSize = many ? 36f : 50f;
        }
        if (g.TextItemInfo is not null) g.TextItemInfo.text = names[^1];
    }
}
