using System.Numerics;

namespace Pavo.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, with ordered children.
/// Axes: x right, y up, z forward. The world matrix is cached and worked out again when it is
/// read after a change to this transform or an ancestor: each transform counts the times it
/// did so, and remembers its parent's count from then, so moving a parent touches none of its
/// children (a crowd's holder carries thousands) until one of them is read.
/// </summary>
public sealed class Transform : Component
{
    internal Transform? _parent;
    internal readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    // The local pose or the parent changed since the world pose was last worked out.
    private bool _localChanged = true;
    // The world rotation is worked out when first asked for after a change: most moved
    // transforms (a crowd's members) are only read for their matrix.
    private bool _rotationStale = true;
    /// <summary>Counts the times the world pose was worked out anew, so a reader can tell it has not moved since it last looked.</summary>
    internal int _poseVersion;
    // The parent's pose version that the world pose was worked out from.
    private int _parentPoseVersion;
    /// <summary>The world's hierarchy version when this transform last changed parent.</summary>
    internal int _reparentedAt;
    internal int _childrenVersion;

    internal void Bind(GameObject owner)
    {
        _gameObject = owner;
        _transform = this;
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
                t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public IReadOnlyList<Transform> Children => _children;

    /// <summary>Makes room for <paramref name="count"/> children (a crowd's holder, for its largest crowd), so that they join without allocating.</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);

    /// <summary>
    /// Changes whenever a child joins, leaves or changes place among its siblings, so that a
    /// reader holding something per child (a crowd's members by place) can tell it still holds.
    /// </summary>
    public int ChildrenVersion => _childrenVersion;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Invalidate(); }
    }

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public Vector3 LocalEulerAngles
    {
        get => GameMath.ToEuler(_localRotation);
        set => LocalRotation = GameMath.Euler(value);
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set
        {
            _localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocalMatrix);
            Invalidate();
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            if (_rotationStale)
            {
                _worldRotation = _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
                _rotationStale = false;
            }
            return _worldRotation;
        }
        set
        {
            var q = Quaternion.Normalize(value);
            _localRotation = _parent is null ? q : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * q);
            Invalidate();
        }
    }

    public Vector3 EulerAngles
    {
        get => GameMath.ToEuler(Rotation);
        set => Rotation = GameMath.Euler(value);
    }

    /// <summary>The world scale, exact when no ancestor is rotated and scaled unevenly.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = GameMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix: a point p maps to the world as Vector3.Transform(p, M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>The world matrix as of the last <see cref="Refresh"/>, read in place.</summary>
    internal ref readonly Matrix4x4 RefreshedMatrix => ref _localToWorld;

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    /// <summary>A direction to world space: rotation only.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>A vector to world space: rotation and scale.</summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>Moves by <paramref name="translation"/>, in world space or along the local axes.</summary>
    public void Translate(Vector3 translation, bool relativeToSelf = true)
        => Position += relativeToSelf ? TransformDirection(translation) : translation;

    /// <summary>Rotates by Euler angles in degrees, about the local axes or the world's.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var delta = GameMath.Euler(eulerDegrees);
        Rotation = relativeToSelf ? Rotation * delta : delta * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var direction = worldPoint - Position;
        if (direction.LengthSquared() < 1e-12f)
            return;
        Rotation = GameMath.LookRotation(direction, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    public int SiblingIndex
    {
        get => _parent is null ? GameObject._scene.IndexOfRoot(GameObject) : _parent._children.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        GameObject.World.HierarchyVersion++;
        var list = _parent is null ? GameObject._scene._roots : null;
        if (list is not null)
        {
            list.Remove(GameObject);
            list.Insert(Math.Clamp(index, 0, list.Count), GameObject);
            return;
        }
        _parent!._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
        _parent._childrenVersion++;
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A child by name, or by a path of names such as "Body/Head".</summary>
    public Transform? Find(string path) => FindPath(path);

    // Walks the path's parts in place rather than splitting it, so a lookup allocates nothing.
    internal Transform? FindPath(ReadOnlySpan<char> path)
    {
        var current = this;
        while (true)
        {
            int slash = path.IndexOf('/');
            var part = slash < 0 ? path : path[..slash];
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.GameObject.Name))
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
                return null;
            current = next;
            if (slash < 0)
                return current;
            path = path[(slash + 1)..];
        }
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    /// <summary>
    /// Re-parents this transform (null for the scene root). With <paramref name="worldPositionStays"/>
    /// the world position, rotation and (as far as it can be) scale are kept; otherwise the local
    /// values are kept and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent)
            return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot make '{parent.Name}' the parent of '{Name}': it is one of its own children.");
            return;
        }
        Vector3 position = default, scale = default;
        Quaternion rotation = default;
        if (worldPositionStays)
        {
            position = Position;
            rotation = Rotation;
            scale = LossyScale;
        }
        var world = GameObject.World;
        _reparentedAt = ++world.HierarchyVersion;
        if (_parent is null)
            GameObject._scene.RemoveRoot(GameObject);
        else
            _parent.RemoveChild(this);
        _parent = parent;
        if (parent is null)
            GameObject._scene.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            parent._childrenVersion++;
            world.SetSceneRecursive(GameObject, parent.GameObject._scene);
        }
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                parentScale.X == 0 ? scale.X : scale.X / parentScale.X,
                parentScale.Y == 0 ? scale.Y : scale.Y / parentScale.Y,
                parentScale.Z == 0 ? scale.Z : scale.Z / parentScale.Z);
            Invalidate();
            Rotation = rotation;
            Position = position;
        }
        else
            Invalidate();
        world.RefreshActivation(GameObject);
    }

    // Crowds add members at the end of their holders and take them from the end: looking from
    // the end makes that cost the same at any size.
    internal void RemoveChild(Transform child)
    {
        _childrenVersion++;
        var list = _children;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i], child))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }

    public void DetachChildren()
    {
        for (int i = _children.Count - 1; i >= 0; i--)
            _children[i].SetParent(null, true);
    }

    // The children see the change by their parent's pose version when they are next read.
    private void Invalidate() => _localChanged = true;

    /// <summary>Brings the world pose up to date with this transform and every ancestor.</summary>
    internal void Refresh()
    {
        var parent = _parent;
        if (parent is null)
        {
            if (!_localChanged)
                return;
            _localToWorld = LocalMatrix();
        }
        else
        {
            parent.Refresh();
            if (!_localChanged && _parentPoseVersion == parent._poseVersion)
                return;
            _localToWorld = LocalMatrix() * parent._localToWorld;
            _parentPoseVersion = parent._poseVersion;
        }
        _localChanged = false;
        _rotationStale = true;
        _poseVersion++;
    }

    private Matrix4x4 LocalMatrix()
    {
        // Scale, then rotate, then translate, composed directly: the rotation's rows scaled
        // by the scale, the translation in the last row.
        var local = Matrix4x4.CreateFromQuaternion(_localRotation);
        local.M11 *= _localScale.X; local.M12 *= _localScale.X; local.M13 *= _localScale.X;
        local.M21 *= _localScale.Y; local.M22 *= _localScale.Y; local.M23 *= _localScale.Y;
        local.M31 *= _localScale.Z; local.M32 *= _localScale.Z; local.M33 *= _localScale.Z;
        local.M41 = _localPosition.X; local.M42 = _localPosition.Y; local.M43 = _localPosition.Z;
        return local;
    }
}
