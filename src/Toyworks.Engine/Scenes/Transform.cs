using System.Numerics;

namespace Toyworks.Engine.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. World positions and rotations are computed
/// from the chain of parents on demand (the hierarchies here are shallow). The world matrix, which the renderer reads
/// for every drawn object every frame, is kept: each transform counts changes to its own values, and a kept matrix is
/// used again as long as neither its own count nor its parent's matrix has moved since, so a still object costs a few
/// comparisons up its chain instead of a matrix product per level.
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;

    internal Transform(SceneObject owner) => sceneObject = owner;

    public readonly SceneObject sceneObject;

    Vector3 _localPosition = Vector3.Zero;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    // Goes up with every change of the local values or of the parent.
    int _localVersion;

    // The kept world matrix, what it was made from, and a count that goes up each time it is made again.
    Matrix4x4 _world;
    int _worldMadeAtLocal = -1;
    Transform? _worldMadeUnder;
    int _worldMadeAtParent;
    int _worldVersion;

    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            _localVersion++;
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            _localVersion++;
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            _localVersion++;
        }
    }

    public Transform? parent => _parent;
    public int childCount => _children.Count;

    /// <summary>Makes room for <paramref name="capacity"/> children, so that parenting that many later allocates nothing.</summary>
    public void EnsureChildCapacity(int capacity) => _children.EnsureCapacity(capacity);
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public Vector3 position
    {
        get => _parent == null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>Scale in the world, ignoring the skew a rotated, unevenly scaled parent would add.</summary>
    public Vector3 lossyScale => _parent == null ? localScale : _parent.lossyScale * localScale;

    /// <summary>Euler angles in degrees (pitch about X, yaw about Y, roll about Z), applied yaw, pitch, then roll.</summary>
    public Vector3 localEulerAngles
    {
        get => MathX.ToEulerDegrees(localRotation);
        set => localRotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 eulerAngles
    {
        get => MathX.ToEulerDegrees(rotation);
        set => rotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localMatrix =>
        Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_parent == null)
            {
                if (_worldMadeAtLocal != _localVersion || _worldMadeUnder != null)
                {
                    _world = localMatrix;
                    _worldMadeAtLocal = _localVersion;
                    _worldMadeUnder = null;
                    _worldVersion++;
                }
                return _world;
            }
            var parentWorld = _parent.localToWorldMatrix;
            if (_worldMadeAtLocal != _localVersion || _worldMadeUnder != _parent || _worldMadeAtParent != _parent._worldVersion)
            {
                _world = localMatrix * parentWorld;
                _worldMadeAtLocal = _localVersion;
                _worldMadeUnder = _parent;
                _worldMadeAtParent = _parent._worldVersion;
                _worldVersion++;
            }
            return _world;
        }
    }

    /// <summary>
    /// A count that moves exactly when the world matrix changes (this object's values or any parent's), bringing
    /// the kept matrix up to date first; caches of anything worked out from where an object stands in the world
    /// compare it instead of the values.
    /// </summary>
    internal int worldVersion
    {
        get
        {
            _ = localToWorldMatrix;
            return _worldVersion;
        }
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);

    /// <summary>Turns the object so that its forward axis points at <paramref name="target"/>, keeping "up" as close to world up as possible.</summary>
    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathX.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    public void Translate(Vector3 worldDelta) => position += worldDelta;

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (null: to the scene root). With
    /// <paramref name="worldPositionStays"/> the object keeps where it is in the world; otherwise it keeps its local values.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this)
                throw new InvalidOperationException($"'{sceneObject.name}' cannot become a child of its own descendant '{newParent!.sceneObject.name}'.");

        Vector3 worldPos = default;
        Quaternion worldRot = default;
        Vector3 worldScale = default;
        if (worldPositionStays)
        {
            worldPos = position;
            worldRot = rotation;
            worldScale = lossyScale;
        }

        bool wasActive = sceneObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        sceneObject.OnParentChanged(newParent?.sceneObject.scene);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
            var ps = _parent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                ps.X == 0 ? worldScale.X : worldScale.X / ps.X,
                ps.Y == 0 ? worldScale.Y : worldScale.Y / ps.Y,
                ps.Z == 0 ? worldScale.Z : worldScale.Z / ps.Z);
        }

        sceneObject.RefreshActiveState(wasActive);
    }

    public Transform? Find(string childName)
    {
        foreach (var child in _children)
            if (child.sceneObject.name == childName)
                return child;
        return null;
    }

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? 0;
}
