using System.Collections;
using System.Numerics;

namespace Platform.Engine;

/// <summary>
/// Position, rotation and scale of an object, relative to its parent, and the ordered list of its children.
/// Euler angles are degrees applied Z, then X, then Y. World values are composed through the parent chain
/// (position, rotation and per-axis scale; shear from non-uniform scale under rotation is not modelled).
/// </summary>
public sealed class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform() { }

    internal List<Transform> ChildList => _children;

    /// <summary>The parent transform, or null at a scene root. Setting keeps the world position.</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (this transform at a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>Local rotation as Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.ToEulerDegrees(_localRotation);
        set => _localRotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => _localRotation = _parent is null ? Quaternion.Normalize(value) : Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * value);
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.ToEulerDegrees(Rotation);
        set => Rotation = EulerMath.FromEulerDegrees(value);
    }

    /// <summary>World scale as the product of the local scales up the chain.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The world direction of local +Z.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The world direction of local +X.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +Y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>
    /// Local space to world space, for row vectors as <see cref="System.Numerics"/> composes them
    /// (<c>Vector3.Transform(local, LocalToWorldMatrix)</c> is <see cref="TransformPoint"/>): scale, then rotation,
    /// then translation, up the parent chain.
    /// </summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? m : m * _parent.LocalToWorldMatrix;
        }
    }

    /// <summary>World space to local space: the inverse of <see cref="LocalToWorldMatrix"/> (identity when that has none).</summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    /// <summary>Local point to world point.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        var t = this;
        while (t is not null)
        {
            point = Vector3.Transform(point * t._localScale, t._localRotation) + t._localPosition;
            t = t._parent;
        }
        return point;
    }

    /// <summary>World point to local point.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (_parent is not null) point = _parent.InverseTransformPoint(point);
        point = Vector3.Transform(point - _localPosition, Quaternion.Inverse(_localRotation));
        return SafeDivide(point, _localScale);
    }

    /// <summary>Local direction to world direction (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>World direction to local direction (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    /// <summary>Rotates by Euler angles in degrees, in local space (relative to the current rotation).</summary>
    public void Rotate(float xAngle, float yAngle, float zAngle)
        => _localRotation = Quaternion.Normalize(_localRotation * EulerMath.FromEulerDegrees(new Vector3(xAngle, yAngle, zAngle)));

    public void Rotate(Vector3 eulerAngles) => Rotate(eulerAngles.X, eulerAngles.Y, eulerAngles.Z);

    /// <summary>
    /// Turns the object so that its forward (+Z) points at the world point, with +Y as the up hint and no roll;
    /// a point at the object's own position (closer than 1e-5) leaves the rotation as it is.
    /// </summary>
    public void LookAt(Vector3 worldPosition)
    {
        var direction = worldPosition - Position;
        var length = direction.Length();
        if (length <= 1e-5f) return;
        direction /= length;
        var pitch = MathF.Asin(Math.Clamp(-direction.Y, -1f, 1f));
        var yaw = MathF.Atan2(direction.X, direction.Z);
        Rotation = Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    /// <summary>Moves by a local-space offset.</summary>
    public void Translate(Vector3 offset) => Position += TransformDirection(offset);

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        _localPosition = localPosition;
        LocalRotation = localRotation;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>True when this transform is <paramref name="ancestor"/> or below it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="parent"/> (null: to a root of its scene), last among the
    /// siblings. With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept,
    /// otherwise the local values are. A parent inside this subtree is refused with a console error.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        EngineRuntime.CheckMainThread();
        if (parent is not null && parent.IsDestroyed) parent = null;
        if (ReferenceEquals(parent, _parent)) return;
        if (parent is not null && parent.IsChildOf(this))
        {
            Debug.LogError("SetParent refused: '" + parent.Name + "' is inside the subtree of '" + Name + "'");
            return;
        }

        Vector3 worldPosition = default, worldScale = default;
        Quaternion worldRotation = default;
        if (worldPositionStays)
        {
            worldPosition = Position;
            worldRotation = Rotation;
            worldScale = LossyScale;
        }

        var go = GameObject;
        var scene = go.Scene;
        if (_parent is not null) _parent._children.Remove(this);
        else go.RootScene?.RemoveRoot(go);

        _parent = parent;
        if (parent is not null) parent._children.Add(this);
        else (scene ?? EngineRuntime.ActiveScene).AddRoot(go);

        if (worldPositionStays)
        {
            Rotation = worldRotation;
            _localScale = parent is null ? worldScale : SafeDivide(worldScale, parent.LossyScale);
            Position = worldPosition;
        }

        go.RefreshActiveInHierarchy();
    }

    /// <summary>Attaches a copy under construction without any bookkeeping but the child list.</summary>
    internal void AttachCopyTo(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        var go = GameObject;
        if (_parent is not null) _parent._children.Remove(this);
        else go.RootScene?.RemoveRoot(go);
        _parent = null;
    }

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included; null when missing.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        var start = 0;
        while (start <= path.Length)
        {
            var end = path.IndexOf('/', start);
            if (end < 0) end = path.Length;
            var segment = path.AsSpan(start, end - start);
            if (segment.Length > 0)
            {
                Transform? next = null;
                var children = current._children;
                for (var i = 0; i < children.Count; i++)
                {
                    if (segment.SequenceEqual(children[i].GameObject.Name)) { next = children[i]; break; }
                }
                if (next is null) return null;
                current = next;
            }
            start = end + 1;
        }
        return current;
    }

    public int GetSiblingIndex()
    {
        if (_parent is not null) return _parent._children.IndexOf(this);
        var go = GameObject;
        return go.RootScene?.Roots.IndexOf(go) ?? 0;
    }

    /// <summary>Moves this transform to <paramref name="index"/> among its siblings (clamped to the list).</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is not null)
        {
            MoveInList(_parent._children, this, index);
            return;
        }
        var go = GameObject;
        if (go.RootScene is not null) MoveInList(go.RootScene.Roots, go, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    private static void MoveInList<T>(List<T> list, T item, int index) where T : class
    {
        var current = list.IndexOf(item);
        if (current < 0) return;
        list.RemoveAt(current);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _children.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _children.GetEnumerator();

    internal void CopyLocalValuesFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localRotation = source._localRotation;
        _localScale = source._localScale;
    }

    private static Vector3 SafeDivide(Vector3 value, Vector3 by) => new(
        by.X == 0 ? 0 : value.X / by.X,
        by.Y == 0 ? 0 : value.Y / by.Y,
        by.Z == 0 ? 0 : value.Z / by.Z);
}
