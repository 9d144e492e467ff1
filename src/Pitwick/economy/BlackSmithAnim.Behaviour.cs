namespace Pitwick.Economy;

// The smith's hammer meets the anvil.
public sealed partial class BlackSmithAnim
{
    /// <summary>The end of a hammer stroke: the clang and the sparks, only while the smithy is open.</summary>
    public void OnEndAnimBlackSmith()
    {
        if (_bl is null || !_bl.IsBlackSmithOpen) return;
        _audio?.PlayAudioHammer();
        PArticleEff?.Play();
    }
}
