using System.Numerics;
using Pitwick.Events;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>The loading curtain over the game's start and every entry into and exit from the smithy.</summary>
public sealed class loadingScreen : Component
{
    /// <summary>The curtain's animator.</summary>
    public Animator _animator = null!;
    /// <summary>Owner of the loading flag that blocks panels meanwhile.</summary>
    public TimeEvents _time = null!;

    /// <summary>The animator trigger of the curtain going into the smithy.</summary>
    public const string Loading1 = "loading1";
    /// <summary>The animator trigger of the curtain at the start and on leaving the smithy.</summary>
    public const string Loading2 = "loading2";
    /// <summary>Far longer than either curtain: a curtain still up by then has lost its end.</summary>
    public const float StuckSeconds = 5f;

    const string StuckCheck = "CurtainStuck";

    // Starting the curtain, and taking it away when its animation reports the end.

    /// <summary>The curtain into the smithy; panels and dialogs wait until it ends.</summary>
    public void Anim1() => Play(Loading1);

    /// <summary>The curtain at the start and out of the smithy; panels and dialogs wait until it ends.</summary>
    public void Anim2() => Play(Loading2);

    void Play(string trigger)
    {
        _time.IsLoading = true;
        _animator.SetTrigger(trigger);
        CancelInvoke(StuckCheck);
        Invoke(StuckCheck, CurtainStuck, StuckSeconds);
    }

    /// <summary>The curtain's last frame: the loading panel goes, the curtain is put back, panels work again.</summary>
    public void ONANIMEND()
    {
        CancelInvoke(StuckCheck);
        var curtain = _animator.gameObject;
        curtain.Parent?.Parent?.SetActive(false);
        curtain.LocalPosition = Vector3.Zero;
        _time.IsLoading = false;
        Scene.Log.Info("the loading curtain lifts");
    }

    // Panels blocked for good would leave the player stuck in front of the curtain.
    void CurtainStuck()
    {
        if (!_time.IsLoading) return;
        Scene.Log.Error($"the loading curtain did not end within {StuckSeconds} s; it is taken away so the panels work again");
        ONANIMEND();
    }
}
