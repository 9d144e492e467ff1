using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;
using Pitwick.Services;

namespace Pitwick.Economy;

/// <summary>The smith figure: a hammer sound and sparks at the end of each stroke.</summary>
public sealed partial class BlackSmithAnim : Component
{
    /// <summary>The sparks of a hammer stroke.</summary>
    public ParticleBurst PArticleEff = null!;
    public audioManager _audio = null!;
    public BlackSmithManager _bl = null!;
}
