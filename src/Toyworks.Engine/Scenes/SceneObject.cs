/*
 * Holds one node of a scene's hierarchy: the parent and child links live in its Transform, while
 * this class keeps the components, the active state and the owning scene. A reparent starts in
 * Transform.SetParent, which changes the links, calls OnParentChanged to settle scene and root
 * list, then RefreshActiveState with the active state it read beforehand. The world is reached
 * through the scene and is told of active changes and added components. Lookups walk the component
 * list and the Transform links directly, with no index to keep in step.
 */
using System.Numerics;

namespace Toyworks.Engine.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, an active flag, a place in the hierarchy and a list of components.
/// Deactivating an object deactivates its children; destroying it destroys them.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of this object's flag and its parent's cached value; a change to either, or to
    /// the parent link, must be followed by RefreshActiveState.
    /// </summary>
    bool _activeInHierarchy;

    /// <summary>
    /// Does not enter the scene's root list; Scene.CreateObject does that.
    /// </summary>
    internal SceneObject(string name, Scene scene)
    {
        this.name = name;
        this.scene = scene;
        transform = new Transform(this);
        _activeInHierarchy = true;
    }

    public string name;
    public string tag = "Untagged";

    /// <summary>Render and collision layer, free for the game to use.</summary>
    public int layer;

    public readonly Transform transform;

    public Scene scene { get; private set; }

    public World world => scene.world;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy => _activeInHierarchy;

    public bool isDestroyed { get; internal set; }

    internal bool destroyRequested;

    public IReadOnlyList<Component> components => _components;

    public bool CompareTag(string value) => tag == value;

    /// <summary>Activates or deactivates this object. Enable and disable hooks run at once, children first on the way down.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        bool was = _activeInHierarchy;
        // Under an inactive parent only this flag changes: the state was false and stays false, so
        // the refresh returns without telling the world.
        _activeSelf = value;
        RefreshActiveState(was);
    }

    /// <summary>
    /// The caller passes the state from before its change. A child whose own flag is off stays
    /// false when its parent turns on, so the walk stops there and skips its whole subtree.
    /// </summary>
    internal void RefreshActiveState(bool wasActiveInHierarchy)
    {
        bool now = _activeSelf && (transform.parent == null || transform.parent.sceneObject._activeInHierarchy);
        if (now == wasActiveInHierarchy && now == _activeInHierarchy) return;
        // Stored before the loop because each child reads it through its parent; the world is also
        // told of this object before its children.
        _activeInHierarchy = now;
        if (now != wasActiveInHierarchy)
            world.OnActiveChanged(this, now);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var child = kids[i].sceneObject;
            child.RefreshActiveState(child._activeInHierarchy);
        }
    }

    /// <summary>
    /// Expects the parent link to be changed already. A null scene means the object became
    /// parentless, and it then stays in the scene it was in.
    /// </summary>
    internal void OnParentChanged(Scene? parentScene)
    {
        if (parentScene != null && parentScene != scene)
            MoveToScene(parentScene);
        // Only parentless objects are roots: a scene unload walks the roots and destroys each with its children.
        if (transform.parent == null) scene.AddRoot(this);
        else scene.RemoveRoot(this);
    }

    /// <summary>
    /// Takes the whole subtree along, but only a parentless object enters the target's root list.
    /// </summary>
    internal void MoveToScene(Scene target)
    {
        if (scene == target) return;
        scene.RemoveRoot(this);
        scene = target;
        if (transform.parent == null) target.AddRoot(this);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++) kids[i].sceneObject.MoveToScene(target);
    }

    internal void DetachFromRoots()
    {
        if (transform.parent == null) scene.RemoveRoot(this);
    }

    /// <summary>
    /// Appends when absent, so an object detached and attached again ends up last among the roots.
    /// </summary>
    internal void AttachToRoots()
    {
        if (transform.parent == null) scene.AddRoot(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AddComponent(component);
        return component;
    }

    /// <summary>Adds an already-built component; its fields may be set before it is added, like values authored on a prefab.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to '{name}': the object was destroyed.");
        if (component.sceneObject != null) throw new InvalidOperationException($"{component} already belongs to an object.");
        // Owner and list entry are set before registering, so code run by Register can already
        // find the component here.
        component.sceneObject = this;
        _components.Add(component);
        world.Register(component);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding; T may be an interface. Destroyed components
    /// still in the list are skipped.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed)
                return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Appends without clearing, which lets GetComponentsInChildren gather a whole subtree in one
    /// list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].isDestroyed)
                results.Add(t);
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, since nothing below it can be
        // active.
        if (!includeInactive && !_activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
        {
            var found = kids[i].sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy) return;
        GetComponents(results);
        var kids = transform.children;
        for (int i = 0; i < kids.Count; i++)
            kids[i].sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores active flags.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var found = t.sceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Makes a child object at the given local position.</summary>
    public SceneObject CreateChild(string childName, Vector3 localPosition = default)
    {
        // The child starts as an active root; SetParent then takes it off the root list and, if
        // this object is inactive, deactivates it.
        var child = scene.CreateObject(childName);
        child.transform.SetParent(transform, false);
        child.transform.localPosition = localPosition;
        return child;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public override string ToString() => name;
}
