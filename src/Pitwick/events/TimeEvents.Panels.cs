using System.Collections;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

// Sliding panels in and out, popping dialogs up and away: the operations every subsystem uses.
public sealed partial class TimeEvents
{
    /// <summary>Where a closed panel waits, out of view above the screen.</summary>
    public const float ClosedPanelY = 10f;

    /// <summary>Slides a panel in; one at a time, and not while the loading curtain plays.</summary>
    public void OpenPanel(GameObject g)
    {
        if (isGetOpenWhenItNotClose || IsLoading) return;
        isGetOpenWhenItNotClose = true;
        SlideIn(g);
    }

    /// <summary>Slides the gallery's item panel in; one at a time.</summary>
    public void OpenCellGallery(GameObject g)
    {
        if (isGetOpenWhenItNotCloseGallery) return;
        isGetOpenWhenItNotCloseGallery = true;
        SlideIn(g);
    }

    /// <summary>Slides the reward panel in unless it already shows.</summary>
    public void OpenReward(GameObject g)
    {
        if (panelReward is not null && panelReward.ActiveSelf) return;
        SlideIn(g);
    }

    void SlideIn(GameObject g)
    {
        // A line per panel: "I tapped and nothing opened" can be checked against the log.
        Scene.Log.Info($"panel opened: {g.Name}");
        g.SetActive(true);
        _audio.PlayAudioPanel(0);
        g.TweenMove(targetTransform.Position, 1f);
    }

    /// <summary>Saves, slides the panel out upwards and hides it a second later.</summary>
    public void ClosePanel(GameObject g)
    {
        if (IsLoading) return;
        _spawnManager.SaveMethod(false);
        _audio.PlayAudioPanel(1);
        g.TweenMoveY(ClosedPanelY, 1f);
        StartCoroutine(ActiveGMFalse1sec(g));
        if (g == panelUpg) _spawnManager.SaveMethod(true);
    }

    public IEnumerator ActiveGMFalse1sec(GameObject g)
    {
        yield return Wait(1f);
        g.SetActive(false);
        isGetOpenWhenItNotClose = false;
        isGetOpenWhenItNotCloseGallery = false;
    }

    /// <summary>Pops a dialog up: the body grows in, the close control appears.</summary>
    public void ShowQMethod(GameObject a)
    {
        a.SetActive(true);
        a.TweenScale(Vector3.One, 0f);
        if (a.ChildCount > 0)
        {
            var quest = a.GetChild(0);
            quest.TweenScale(Vector3.Zero, 0f).OnComplete(() => quest.TweenScale(Vector3.One, 0.5f));
        }
        if (a.ChildCount > 1)
        {
            var close = a.GetChild(1);
            close.TweenScale(Vector3.Zero, 0f).OnComplete(() => close.TweenScaleX(-1f, 0f));
            close.TweenScaleY(1f, 0f);
        }
    }

    /// <summary>Shrinks a dialog away and hides it.</summary>
    public void CloseQMethod(GameObject a)
    {
        if (IsLoading) return;
        if (a.ChildCount > 1) a.GetChild(1).TweenScale(Vector3.Zero, 0.5f);
        if (a.ChildCount > 0)
            a.GetChild(0).TweenScale(Vector3.Zero, 0f).OnComplete(() => a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false)));
        else a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false));
    }
}
