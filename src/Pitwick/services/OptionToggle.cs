using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>
/// A setting that is on or off, as a box with a tick beside its caption. The box shows what the game
/// holds each time the panel opens; a press flips it.
/// </summary>
public sealed class OptionToggle : Component
{
    /// <summary>The tick inside the box, shown while the setting is on.</summary>
    public GameObject Tick = null!;

    Func<bool> _read = static () => false;
    Action<bool> _write = static _ => { };

    public bool IsOn => _read();

    public void Bind(Func<bool> read, Action<bool> write)
    {
        _read = read;
        _write = write;
        Show();
    }

    protected override void OnEnable() => Show();

    public void Flip()
    {
        _write(!_read());
        Show();
    }

    void Show()
    {
        if (GameObject.IsAlive(Tick)) Tick.SetActive(_read());
    }
}
