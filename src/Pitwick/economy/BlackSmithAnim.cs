using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>The smith figure: a hammer sound and sparks at the end of each stroke.</summary>
public sealed class BlackSmithAnim : Component
{
    /// <summary>The sparks of a hammer stroke.</summary>
    public ParticleBurst PArticleEff = null!;
    public audioManager _audio = null!;
    public BlackSmithManager _bl = null!;

    // The smith's hammer meets the anvil.

    /// <summary>The end of a hammer stroke: the clang and the sparks, only while the smithy is open.</summary>
    public void OnEndAnimBlackSmith()
    {
        if (_bl is null || !_bl.IsBlackSmithOpen) return;
        _audio?.PlayAudioHammer();
        PArticleEff?.Play();
    }
}
