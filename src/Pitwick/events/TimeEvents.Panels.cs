using System.Collections;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

// Sliding panels in and out, popping dialogs up and away: the operations every subsystem uses.
public sealed partial class TimeEvents
{
    /// <summary>Where a closed panel waits, out of view above the screen.</summary>
    public const float ClosedPanelY = 10f;

    /// <summary>Slides a panel in; one at a time, and not while the loading curtain plays.</summary>
    public void OpenPanel(GameObject g) => _panels.OpenPanel(g);

    /// <summary>Slides the gallery's item panel in; one at a time.</summary>
    public void OpenCellGallery(GameObject g) => _panels.OpenCellGallery(g);

    /// <summary>Slides the reward panel in unless it already shows.</summary>
    public void OpenReward(GameObject g) => _panels.OpenReward(g);

    /// <summary>Saves, slides the panel out upwards and hides it a second later.</summary>
    public void ClosePanel(GameObject g) => _panels.ClosePanel(g);

    public IEnumerator ActiveGMFalse1sec(GameObject g) => _panels.HideAfterSlide(g);

    /// <summary>Pops a dialog up: the body grows in, the close control appears.</summary>
    public void ShowQMethod(GameObject a) => PanelMover.ShowDialog(a);

    /// <summary>Shrinks a dialog away and hides it.</summary>
    public void CloseQMethod(GameObject a) => _panels.CloseDialog(a);
}
