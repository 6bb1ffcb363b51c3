namespace Toyworks.Engine.Scenes;

/// <summary>
/// A set of root objects loaded together. The start scene holds the long-lived services; a factory scene is built
/// by its <see cref="SceneDefinition"/> and destroyed whole when another factory replaces it.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();

    internal Scene(World world, string name, int buildIndex)
    {
        this.world = world;
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public readonly World world;
    public readonly string name;

    /// <summary>The scene's position in the build; -1 for the scene of objects that survive loads.</summary>
    public readonly int buildIndex;

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<SceneObject> rootObjects => _roots;

    /// <summary>Creates an active root object in this scene.</summary>
    public SceneObject CreateObject(string objectName)
    {
        if (!isLoaded) throw new InvalidOperationException($"Scene '{name}' is unloaded; create objects in a loaded scene.");
        var obj = new SceneObject(objectName, this);
        _roots.Add(obj);
        return obj;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => $"{name} ({buildIndex})";
}
