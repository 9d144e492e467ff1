using Pitwick.Platform.Graphics;
using Pitwick.Platform.SceneGraph;
using Pitwick.Platform.UI;

namespace Pitwick.Services;

/// <summary>
/// One volume control of the settings panel: a row of steps and a quieter and a louder button. The
/// steps show the volume the game holds each time the panel opens, so a restored volume is what the
/// player sees and the first press moves from it.
/// </summary>
public sealed class VolumeBars : Component
{
    /// <summary>Steps from silence to full volume.</summary>
    public const int Steps = 20;

    /// <summary>The step pictures, quietest first.</summary>
    public Image[] steps = [];
    public Color onColor = Color.White;
    public Color offColor = Color.Black;

    Func<float> _read = static () => 0f;
    Action<float> _write = static _ => { };

    /// <summary>The volume this row shows and sets (for example the music's).</summary>
    public void Bind(Func<float> read, Action<float> write)
    {
        _read = read;
        _write = write;
        Show();
    }

    /// <summary>The step the held volume falls on; a volume below 0 is silence.</summary>
    public static int StepOf(float volume) =>
        float.IsFinite(volume) ? Math.Clamp((int)MathF.Round(volume * Steps), 0, Steps) : 0;

    /// <summary>The step shown now.</summary>
    public int Step => StepOf(_read());

    protected override void OnEnable() => Show();

    /// <summary>One step up or down from the volume held now.</summary>
    public void Change(int by)
    {
        int step = Math.Clamp(Step + by, 0, Steps);
        _write(step / (float)Steps);
        Show();
    }

    void Show()
    {
        int step = Step;
        for (int i = 0; i < steps.Length; i++) steps[i].color = i < step ? onColor : offColor;
    }
}
