using Pitwick.Platform.SceneGraph;

namespace Pitwick.Services;

/// <summary>Tells whether the network can be reached at all.</summary>
public sealed partial class InternetChecker : Component
{
    /// <summary>The addresses to try, in order: the connectivity addresses of the build's settings; set by the scene.</summary>
    internal string[] urls = [];
}
