namespace Toyworks.Engine.Pools;

/// <summary>
/// A named recipe for an object: the game's prefabs are built in code (components, child models, settings) rather
/// than loaded from files. Copies are named after the prefab with "(Clone)" appended, which is how the pool
/// shortcuts find a copy's pool from its name.
/// </summary>
public sealed class Prefab
{
    public Prefab(string name, Action<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        this.name = name;
        this.build = build;
        cloneName = name + CloneSuffix;
    }

    public const string CloneSuffix = "(Clone)";

    public readonly string name;
    public readonly string cloneName;
    readonly Action<SceneObject> build;

    /// <summary>
    /// Makes a copy in <paramref name="scene"/> under <paramref name="parent"/>. The copy is built while inactive and
    /// placed before it is activated, so its creation hooks already see where it stands; with
    /// <paramref name="activate"/> false it stays inactive and its creation hooks wait for its first activation.
    /// </summary>
    public SceneObject Instantiate(Scene scene, Vector3 position, Quaternion rotation, Transform? parent = null, bool activate = true)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.CreateObject(cloneName);
        obj.SetActive(false);
        if (parent != null) obj.transform.SetParent(parent, false);
        obj.transform.SetPositionAndRotation(position, rotation);
        build(obj);
        if (activate) obj.SetActive(true);
        return obj;
    }

    public override string ToString() => name;
}

/// <summary>Components that reset themselves when taken from a pool and tidy up when handed back.</summary>
public interface IPoolable
{
    /// <summary>After the copy has been placed and activated.</summary>
    void OnSpawned();

    /// <summary>Before the copy is deactivated and put back under its pool's holder.</summary>
    void OnDespawned();
}
