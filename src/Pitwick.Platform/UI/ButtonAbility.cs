using Pitwick.Platform.SceneGraph;

namespace Pitwick.Platform.UI;

/// <summary>
/// Keeps a button honest: every frame it may act only when <see cref="canAct"/> says so (drawn in
/// the disabled look otherwise), and a press on it while it cannot act shows <see cref="reason"/>
/// on the hint line.
/// </summary>
public sealed class ButtonAbility : Component
{
    public Func<bool>? canAct;
    /// <summary>Why the button cannot act now, in the player's language.</summary>
    public Func<string?>? reason;
    public Hint? hint;

    Button? _button;
    bool _failed;

    protected internal override void Awake() => Bind();

    void Bind()
    {
        if (_button is not null) return;
        _button = gameObject.GetComponent<Button>();
        if (_button is null)
        {
            Scene.Log.Error($"'{gameObject.Name}' has an ability but no button: it always looks able");
            return;
        }
        _button.onRefused.AddListener(Tell);
    }

    protected internal override void Update() => Refresh();

    /// <summary>Asks the condition now (a purchase just changed it).</summary>
    public void Refresh()
    {
        Bind();
        if (_button is null || canAct is null || _failed) return;
        try { _button.interactable = canAct(); }
        catch (Exception ex)
        {
            // A broken condition leaves the button able rather than locking the player out.
            _failed = true;
            _button.interactable = true;
            Scene.Log.Error($"the condition of '{gameObject.Name}' failed, the button stays able: {ex.Message}");
        }
    }

    void Tell()
    {
        // The condition may have turned since this frame's update (bars found a moment ago): then the press acts.
        Refresh();
        if (_button is { interactable: true })
        {
            _button.Click();
            return;
        }
        string? why = reason?.Invoke();
        Scene.Log.Info($"'{gameObject.Name}' cannot act now: {why}");
        if (!string.IsNullOrEmpty(why)) hint?.Show(why, gameObject);
    }
}
