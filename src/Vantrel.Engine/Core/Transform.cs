using System.Numerics;

namespace Vantrel.Engine.Core;

/// <summary>Placement of an object: local position, rotation and scale relative to the parent, and the hierarchy.</summary>
/// <remarks>Coordinates are left-handed as seen on screen: x right, y up, z away from the viewer.</remarks>
public sealed class Transform : Component
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;
    private List<Component>? _listeners;

    /// <summary>Grows every time this transform's own local placement is set.</summary>
    public int Version { get; private set; }

    /// <summary>The parent transform, null for a root; setting it keeps the local placement (see <see cref="SetParent"/>).</summary>
    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>The topmost ancestor (the transform itself for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    /// <summary>The number of direct children.</summary>
    public int ChildCount => _children.Count;
    /// <summary>Child <paramref name="index"/>, 0 to <see cref="ChildCount"/> − 1, in sibling order.</summary>
    public Transform GetChild(int index) => _children[index];
    internal List<Transform> ChildList => _children;

    /// <summary>Position in the parent's space (world units).</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Changed(); }
    }

    /// <summary>Rotation in the parent's space (kept normalised).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Changed(); }
    }

    /// <summary>Scale in the parent's space (1 is the model's size).</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Changed(); }
    }

    /// <summary>Local rotation as Euler degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEulerDegrees(_localRotation);
        set => LocalRotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Local space to world space (row vectors: a point times the matrix).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get { Clean(); return _localToWorld; }
    }

    /// <summary>World space to local space (the inverse of <see cref="LocalToWorldMatrix"/>).</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get { Matrix4x4.Invert(LocalToWorldMatrix, out var inv); return inv; }
    }

    /// <summary>Position in world space.</summary>
    public Vector3 Position
    {
        get { Clean(); return _localToWorld.Translation; }
        set
        {
            if (_parent is null) LocalPosition = value;
            else LocalPosition = Vector3.Transform(value, _parent.WorldToLocalMatrix);
        }
    }

    /// <summary>Rotation in world space.</summary>
    public Quaternion Rotation
    {
        get { Clean(); return _worldRotation; }
        set
        {
            if (_parent is null) LocalRotation = value;
            else LocalRotation = Quaternion.Inverse(_parent.Rotation) * value;
        }
    }

    /// <summary>World rotation as Euler degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEulerDegrees(Rotation);
        set => Rotation = MathUtil.FromEulerDegrees(value);
    }

    /// <summary>Scale of the whole chain, ignoring rotation skew.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p is not null; p = p._parent) s *= p._localScale;
            return s;
        }
    }

    /// <summary>The local +z axis in world space, one long; setting it turns the transform to face that way (keeping up).</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The local +y axis in world space, one long.</summary>
    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitY, value);
    }

    /// <summary>The local +x axis in world space, one long.</summary>
    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = MathUtil.FromToRotation(Vector3.UnitX, value);
    }

    /// <summary>Sets the world position and rotation at once (one change notification).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Sets the local position and rotation at once (one change notification).</summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        Changed();
    }

    /// <summary>Moves by <paramref name="delta"/> world units, along the transform's own axes (default) or the world's.</summary>
    public void Translate(Vector3 delta, bool relativeToSelf = true)
    {
        if (relativeToSelf) Position += Vector3.Transform(delta, Rotation);
        else Position += delta;
    }

    /// <summary>Rotates by Euler degrees, about the local axes (default) or the world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool relativeToSelf = true)
    {
        var q = MathUtil.FromEulerDegrees(eulerDegrees);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Rotates by <paramref name="degrees"/> about <paramref name="axis"/>, a local axis (default) or a world one.</summary>
    public void Rotate(Vector3 axis, float degrees, bool relativeToSelf = true)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathUtil.Deg2Rad);
        if (relativeToSelf) LocalRotation = _localRotation * q;
        else Rotation = q * Rotation;
    }

    /// <summary>Turns the +z axis toward the world point, world up kept up.</summary>
    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns the +z axis toward the world point, keeping <paramref name="up"/> as near up as it can; nothing when the
    /// point is the transform's own position.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 up)
    {
        var d = worldPoint - Position;
        if (d.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(d, up);
    }

    /// <summary>A local point in world space (with position, rotation and scale).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);
    /// <summary>A world point in local space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocalMatrix);
    /// <summary>A local direction in world space (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    /// <summary>A world direction in local space (rotation only).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    /// <summary>A local vector in world space (rotation and scale, no position).</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorldMatrix);

    /// <summary>Sets the parent, keeping the world placement (default) or the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be parented under itself");
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            wp = Position;
            wr = Rotation;
            ws = LossyScale;
        }
        var oldActive = GameObject.ActiveInHierarchy;
        if (_listenedBelow > 0)
        {
            for (var p = _parent; p is not null; p = p._parent) p._listenedBelow -= _listenedBelow;
            for (var p = parent; p is not null; p = p._parent) p._listenedBelow += _listenedBelow;
        }
        var oldParent = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        GameObject.OnParentChanged(oldParent);
        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = wp;
                _localRotation = wr;
                _localScale = ws;
            }
            else
            {
                _localPosition = Vector3.Transform(wp, parent.WorldToLocalMatrix);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * wr);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        Changed();
        GameObject.HierarchyActiveMaybeChanged(oldActive);
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The place among its siblings (or among the scene's roots for a root), from 0.</summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0;

    /// <summary>Moves the transform to place <paramref name="index"/> among its siblings (clamped), which changes drawing and
    /// search order.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { GameObject.Scene?.SetRootIndex(GameObject, index); return; }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Moves the transform to the first place among its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);
    /// <summary>Moves the transform to the last place among its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>This transform is <paramref name="other"/> or below it.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>Finds a descendant by a slash-separated path of child names, such as "EffectAnchor/CarEffect".</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t._children)
                if (c.GameObject.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Finds the first descendant (depth first, not this one) with the given name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in _children)
        {
            if (c.GameObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d is not null) return d;
        }
        return null;
    }

    /// <summary>The direct children in order (for foreach).</summary>
    public List<Transform>.Enumerator GetEnumerator() => _children.GetEnumerator();

    /// <summary>Asks for <see cref="Component.OnTransformChangedInternal"/> whenever this placement changes.</summary>
    public void AddChangeListener(Component c)
    {
        _listeners ??= new List<Component>(1);
        if (!_listeners.Contains(c)) _listeners.Add(c);
        SetListenedInChain();
    }

    /// <summary>Stops the change calls asked for with <see cref="AddChangeListener"/>.</summary>
    public void RemoveChangeListener(Component c) => _listeners?.Remove(c);

    // Every ancestor of a listened transform must propagate changes even while already dirty.
    private int _listenedBelow;
    private void SetListenedInChain()
    {
        for (var t = this; t is not null; t = t._parent) t._listenedBelow++;
    }

    private void Changed()
    {
        Version++;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (_dirty && _listenedBelow == 0) return;
        _dirty = true;
        if (_listeners is { Count: > 0 })
            for (var i = 0; i < _listeners.Count; i++) _listeners[i].OnTransformChangedInternal();
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Clean()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * _parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(_parent.Rotation * _localRotation);
        }
        _dirty = false;
    }

    /// <summary>Hangs this (detached) transform under a parent without any scene or activation work.</summary>
    internal void AttachRaw(Transform parent)
    {
        _parent = parent;
        parent._children.Add(this);
        if (_listenedBelow > 0)
            for (var p = parent; p is not null; p = p._parent) p._listenedBelow += _listenedBelow;
        Changed();
    }

    internal void CopyLocalFrom(Transform src)
    {
        _localPosition = src._localPosition;
        _localRotation = src._localRotation;
        _localScale = src._localScale;
        Changed();
    }
}
