namespace Pitwick.Platform.SceneGraph;

/// <summary>A recipe that builds the same object every time it is instantiated.</summary>
public sealed class Template
{
    readonly Func<Scene, GameObject> _factory;

    public Template(string name, Func<Scene, GameObject> factory)
    {
        Name = name;
        _factory = factory;
    }

    public string Name { get; }

    internal GameObject Create(Scene scene) => _factory(scene);
}
