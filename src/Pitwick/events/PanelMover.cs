using System.Collections;
using System.Numerics;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Events;

/// <summary>
/// Slides panels in and out and pops dialogs up and away: one main panel and one gallery item
/// panel at a time, nothing while the loading curtain plays.
/// </summary>
public sealed class PanelMover
{
    readonly TimeEvents _hud;

    public PanelMover(TimeEvents hud) => _hud = hud;

    public void OpenPanel(GameObject g)
    {
        if (_hud.isGetOpenWhenItNotClose || _hud.IsLoading) return;
        _hud.isGetOpenWhenItNotClose = true;
        SlideIn(g);
    }

    public void OpenCellGallery(GameObject g)
    {
        if (_hud.isGetOpenWhenItNotCloseGallery) return;
        _hud.isGetOpenWhenItNotCloseGallery = true;
        SlideIn(g);
    }

    public void OpenReward(GameObject g)
    {
        if (_hud.panelReward is not null && _hud.panelReward.ActiveSelf) return;
        SlideIn(g);
    }

    void SlideIn(GameObject g)
    {
        // A line per panel: "I tapped and nothing opened" can be checked against the log.
        _hud.Scene.Log.Info($"panel opened: {g.Name}");
        g.SetActive(true);
        _hud._audio.PlayAudioPanel(0);
        g.TweenMove(_hud.targetTransform.Position, 1f);
    }

    public void ClosePanel(GameObject g)
    {
        if (_hud.IsLoading) return;
        _hud._spawnManager.SaveMethod(false);
        _hud._audio.PlayAudioPanel(1);
        g.TweenMoveY(TimeEvents.ClosedPanelY, 1f);
        _hud.StartCoroutine(HideAfterSlide(g));
        if (g == _hud.panelUpg) _hud._spawnManager.SaveMethod(true);
    }

    /// <summary>Hides the panel once it has slid out; from then another may open.</summary>
    public IEnumerator HideAfterSlide(GameObject g)
    {
        yield return Wait.Of(1f);
        g.SetActive(false);
        _hud.isGetOpenWhenItNotClose = false;
        _hud.isGetOpenWhenItNotCloseGallery = false;
    }

    public static void ShowDialog(GameObject a)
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

    public void CloseDialog(GameObject a)
    {
        if (_hud.IsLoading) return;
        if (a.ChildCount > 1) a.GetChild(1).TweenScale(Vector3.Zero, 0.5f);
        if (a.ChildCount > 0)
            a.GetChild(0).TweenScale(Vector3.Zero, 0f).OnComplete(() => a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false)));
        else a.TweenScale(Vector3.Zero, 0f).OnComplete(() => a.SetActive(false));
    }
}
