using System.Collections;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

// The once-a-second HUD loop, the locations and the rate prompt.
public sealed partial class TimeEvents
{
    /// <summary>The rate dialog's text label (shown by the rate prompt).</summary>
    public Platform.UI.Label? textMerging;
    /// <summary>The rate dialog.</summary>
    public GameObject? RatePanel;

    protected override void Start() => _ticker.Start();

    /// <summary>The HUD loop: every <paramref name="a"/> seconds, one tick.</summary>
    public IEnumerator EnumUpdate(float a, bool loop) => _ticker.Loop(a, loop);

    public void CanITap() => CanITapBooster = true;

    /// <summary>Shows the location of the digging depth.</summary>
    public void LocationChangesMethod() => _ticker.ShowLocationOfDepth();

    /// <summary>Demonstration mode: the next location, up to the last.</summary>
    public void LocationDlyaReklamy() => _ticker.ShowNextLocation();

    /// <summary>Shows the rate prompt once enough merges were made (called after every merge by drag).</summary>
    public void RatePrompt(float merges) => _ticker.RatePrompt(merges);

    public void RateMethod(GameObject a) => _ticker.Answer(a, showLater: false, saveBoard: true, openStore: true);

    public void LaterMethod(GameObject a) => _ticker.Answer(a, showLater: true, saveBoard: false, openStore: false);

    public void DontShowMethod(GameObject a) => _ticker.Answer(a, showLater: false, saveBoard: false, openStore: false);

    /// <summary>A booster timer as shown: short "m:ss", or "h:mm:ss" for the long form.</summary>
    public static string FormatTimer(float seconds, bool longForm) => HudTicker.FormatTimer(seconds, longForm);
}
