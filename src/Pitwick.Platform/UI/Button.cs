using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>A list of click actions that can be added and cleared.</summary>
public sealed class ClickEvent
{
    readonly List<Action> _actions = new();

    public void AddListener(Action action) => _actions.Add(action);
    public void RemoveListener(Action action) => _actions.Remove(action);
    public void RemoveAllListeners() => _actions.Clear();
    public int Count => _actions.Count;

    public void Invoke()
    {
        // A listener may change the list (a panel rebinding its buttons).
        foreach (var a in _actions.ToArray()) a();
    }
}

/// <summary>
/// A button: its object's rectangle is the hit area. A touch that begins on it belongs to the UI;
/// the click fires when the touch ends still over the same button.
/// </summary>
public sealed class Button : Component
{
    public readonly ClickEvent onClick = new();
    /// <summary>A press on the button while it cannot act: the place to say why.</summary>
    public readonly ClickEvent onRefused = new();
    /// <summary>Cleared, the button takes no clicks and everything under it is drawn in the disabled look.</summary>
    public bool interactable = true;
    /// <summary>The picture that shows the pressed and disabled looks.</summary>
    public Image? targetGraphic;

    /// <summary>Held down right now.</summary>
    public bool IsPressed { get; internal set; }

    /// <summary>Clicks the button as a finger would (if it can take clicks).</summary>
    public void Click()
    {
        if (!interactable || !gameObject.ActiveInHierarchy) return;
        try { onClick.Invoke(); }
        catch (Exception ex) { Scene.Log.Error($"click on '{gameObject.Name}' failed: {ex}"); }
    }

    /// <summary>A press that began on the button while it could not act; if it can by the release, the press acts.</summary>
    public void Refuse()
    {
        if (interactable)
        {
            Click();
            return;
        }
        if (!gameObject.ActiveInHierarchy) return;
        try { onRefused.Invoke(); }
        catch (Exception ex) { Scene.Log.Error($"the refusal of '{gameObject.Name}' failed: {ex}"); }
    }
}
