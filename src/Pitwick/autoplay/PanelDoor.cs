using Pitwick.Platform.SceneGraph;
using Pitwick.SceneSetup;

namespace Pitwick.Autoplay;

/// <summary>
/// How the scripted player gets in and out of a panel and presses its buttons: it opens a panel with
/// its menu button, waits for it to arrive, answers whatever pops up over it, and closes it again.
/// What would stop a player is written down as a trouble.
/// </summary>
sealed class PanelDoor
{
    /// <summary>Longest the player waits for a panel to slide in or out.</summary>
    public const float PanelSeconds = 3f;

    readonly PlayerHands _hands;
    readonly PlayerTally _tally;
    readonly Func<bool> _answerPopUps;

    public PanelDoor(PlayerHands hands, PlayerTally tally, Func<bool> answerPopUps)
    {
        _hands = hands;
        _tally = tally;
        _answerPopUps = answerPopUps;
    }

    GameWorld W => _hands.Host.World;
    GameObject Menu(string name) => _hands.Find(W.Ui, name)!;

    /// <summary>The panels the player opens, each with the button that closes it.</summary>
    IEnumerable<(GameObject? Panel, GameObject? Close)> Panels()
    {
        var upgrades = W.Upgrades.panelUpgrades;
        var chests = W.Events.panelChests;
        var quests = W.Quests.QuestPanel;
        var daily = _hands.Find(W.Daily.gameObject, "Daily");
        var prestige = W.Prestige.panelPrestige;
        var smithy = W.Smithy.content;
        yield return (upgrades, _hands.Find(W.Upgrades.panelContent, "Close"));
        yield return (chests, _hands.Find(_hands.Find(chests, "Frame"), "Close"));
        yield return (quests, _hands.Find(_hands.Find(quests, "Frame"), "Close"));
        yield return (daily, _hands.Find(daily, "Close"));
        yield return (prestige, _hands.Find(W.Prestige.panelContent, "Close"));
        yield return (smithy, _hands.Find(smithy, "Back"));
    }

    /// <summary>A panel still open from a visit that could not finish is closed; false if none is open.</summary>
    public bool CloseStrayPanel()
    {
        foreach (var (panel, close) in Panels())
        {
            if (panel is null || !panel.ActiveInHierarchy || _hands.Moving(panel)) continue;
            Trouble($"the panel '{panel.Name}' was left open");
            Close(panel, close);
            return true;
        }
        return false;
    }

    /// <summary>Answers whatever showed up over the panel, a few at most.</summary>
    public void ClearTheWay()
    {
        for (int i = 0; i < 4 && _answerPopUps(); i++) { }
    }

    /// <summary>Taps the menu button and waits for its panel to arrive; false if it did not.</summary>
    public bool Open(string menuButton, GameObject? panel)
    {
        var button = Menu(menuButton);
        if (panel is null) return Trouble($"the {menuButton} has no panel to open");
        if (!_hands.TapWhenReady(button, 1f))
            return Trouble($"the {menuButton} cannot be tapped (covered by '{_hands.UiAt(button)?.Name ?? "nothing"}')");
        if (_hands.WaitUntil(() => panel.ActiveInHierarchy && !_hands.Moving(panel), PanelSeconds)) return true;
        // Something that popped up under the finger took the tap: the next turn answers it.
        if (_hands.UiAt(button) != button) return false;
        return Trouble($"the {menuButton} was tapped but its panel '{panel.Name}' did not open");
    }

    /// <summary>Taps the panel's close button (Esc if it cannot) and waits until the panel has gone.</summary>
    public void Close(GameObject panel, GameObject? closeButton)
    {
        if (!_hands.CanTap(closeButton)) ClearTheWay();
        if (!_hands.TapWhenReady(closeButton, 1f))
        {
            Trouble($"the close button of '{panel.Name}' cannot be tapped (covered by '{(closeButton is null ? "?" : _hands.UiAt(closeButton)?.Name ?? "nothing")}')");
            _hands.Host.Press(Platform.Backend.Key.Escape);
        }
        // The next panel opens only once this one is gone.
        if (!_hands.WaitUntil(() => !panel.ActiveInHierarchy, PanelSeconds))
            Trouble($"the panel '{panel.Name}' did not close");
    }

    /// <summary>Writes down what would stop a player; always false, for the caller to return.</summary>
    public bool Trouble(string what)
    {
        _tally.Trouble(_hands.GameSeconds, what);
        return false;
    }

    /// <summary>Taps a button of an open panel and gives the game a frame to answer.</summary>
    public bool Press(GameObject? button, string what)
    {
        if (_hands.TapWhenReady(button, 1.5f)) return true;
        ClearTheWay();
        if (_hands.TapWhenReady(button, 1.5f)) return true;
        Trouble($"{what} cannot be tapped (covered by '{(button is null ? "?" : _hands.UiAt(button)?.Name ?? "nothing")}')");
        return false;
    }
}
