using Pitwick.Events;
using Pitwick.Platform.Animation;
using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>The loading curtain over the game's start and every entry into and exit from the smithy.</summary>
public sealed partial class loadingScreen : Component
{
    /// <summary>The curtain's animator.</summary>
    public Animator _animator = null!;
    /// <summary>Owner of the loading flag that blocks panels meanwhile.</summary>
    public TimeEvents _time = null!;
}
