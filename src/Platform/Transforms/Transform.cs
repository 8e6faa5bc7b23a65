using System.Numerics;

namespace QuietHalls.Platform;

/// <summary>
/// The pose of a scene object and its place in the hierarchy. Local values are the source of
/// truth; world values are derived on demand and cached until this transform or an ancestor
/// changes. Euler angles are reported in degrees in [0, 360).
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;
    internal readonly List<Transform> _children = new();

    // World cache, rebuilt lazily.
    private bool _dirty = true;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform or an ancestor; renderers and physics
    /// compare it to skip work on objects that did not move.</summary>
    public int Version { get; private set; }

    /// <summary>Bumped whenever any transform changes, so physics queries can tell in one compare
    /// whether any collider may have moved since they last looked.</summary>
    internal static int ChangeStamp;

    public SceneObject sceneObject { get; }

    internal Transform(SceneObject owner) => sceneObject = owner;

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> Children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? sceneObject.RootIndex;

    public string name { get => sceneObject.name; set => sceneObject.name = value; }

    public Vector3 localPosition
    {
        get => _localPosition;
        set { if (!Mathf.IsFinite(value)) { Log.Warning($"Ignored a non-finite local position for {sceneObject.Path}"); return; } _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            if (!float.IsFinite(value.X + value.Y + value.Z + value.W)) { Log.Warning($"Ignored a non-finite rotation for {sceneObject.Path}"); return; }
            var len = value.Length();
            _localRotation = len > 1e-9f ? Quaternion.Normalize(value) : Quaternion.Identity;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { if (!Mathf.IsFinite(value)) return; _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => VectorMath.ToEuler(_localRotation);
        set => localRotation = VectorMath.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return _worldPosition; }
        set
        {
            if (!Mathf.IsFinite(value)) { Log.Warning($"Ignored a non-finite position for {sceneObject.Path}"); return; }
            localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return _worldRotation; }
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => VectorMath.ToEuler(rotation);
        set => rotation = VectorMath.Euler(value);
    }

    public Vector3 lossyScale { get { Refresh(); return _lossyScale; } }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = VectorMath.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return _localToWorld; } }

    public Matrix4x4 worldToLocalMatrix
    {
        get { Matrix4x4.Invert(localToWorldMatrix, out var inv); return inv; }
    }

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localRotation = rot;
        localPosition = pos;
    }

    public void Translate(Vector3 offset, bool worldSpace = false)
        => position += worldSpace ? offset : TransformDirection(offset);

    /// <summary>Rotates by Euler angles in degrees, about local axes unless <paramref name="worldSpace"/>.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = VectorMath.Euler(eulerDegrees);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        if (worldSpace) rotation = q * rotation;
        else localRotation = _localRotation * q;
    }

    /// <summary>Rotates about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = VectorMath.AngleAxis(degrees, axis);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = VectorMath.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    /// <summary>Transforms a vector by rotation and scale, without translation.</summary>
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 world) => Vector3.TransformNormal(world, worldToLocalMatrix);

    /// <summary>Re-parents; by default the world pose is kept and the local pose recomputed.</summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot parent {sceneObject.Path} under its own descendant.");

        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var wasActive = sceneObject.activeInHierarchy;

        if (_parent != null) _parent._children.Remove(this);
        else sceneObject.DetachFromRoots();
        _parent = newParent;
        if (newParent != null)
        {
            newParent._children.Add(this);
            sceneObject.AdoptSceneFrom(newParent.sceneObject);
        }
        else sceneObject.AttachToRoots();

        if (worldPositionStays)
        {
            if (newParent == null)
            {
                _localRotation = worldRot;
                _localPosition = worldPos;
                _localScale = worldScale;
            }
            else
            {
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * worldRot);
                _localPosition = newParent.InverseTransformPoint(worldPos);
                var ps = newParent.lossyScale;
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }
        MarkDirty();
        sceneObject.OnHierarchyActivityMaybeChanged(wasActive);
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    public Transform? Find(string path) => sceneObject.FindChild(path, includeInactive: true)?.transform;

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent) if (t == other) return true;
        return false;
    }

    // A dirty transform always has dirty descendants (a child's refresh refreshes its parent
    // first), so marking can stop at the first transform that is already dirty.
    internal void MarkDirty()
    {
        Version++;
        ChangeStamp++;
        if (_dirty) return;
        _dirty = true;
        for (var i = 0; i < _children.Count; i++) _children[i].MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent == null)
        {
            _localToWorld = local;
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _localToWorld = local * _parent.localToWorldMatrix;
            _worldPosition = new Vector3(_localToWorld.M41, _localToWorld.M42, _localToWorld.M43);
            _worldRotation = Quaternion.Normalize(_parent.rotation * _localRotation);
            _lossyScale = _parent.lossyScale * _localScale;
        }
        if (!IsFinite(_localToWorld) || !Mathf.IsFinite(_lossyScale)) HoldFinite();
        _dirty = false;
    }

    /// <summary>The largest world scale and distance a transform reaches: huge scales multiplied
    /// down a hierarchy (1e30 on a parent and on its child) would give infinities that reach the
    /// drawing and the physics; the world pose is held at this size instead.</summary>
    public const float MaxWorldMagnitude = 1e15f;
    private bool _overflowLogged;

    private void HoldFinite()
    {
        static float Hold(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, -MaxWorldMagnitude, MaxWorldMagnitude);
        var scale = new Vector3(Hold(_lossyScale.X), Hold(_lossyScale.Y), Hold(_lossyScale.Z));
        var position = new Vector3(Hold(_worldPosition.X), Hold(_worldPosition.Y), Hold(_worldPosition.Z));
        if (!float.IsFinite(_worldRotation.X + _worldRotation.Y + _worldRotation.Z + _worldRotation.W)) _worldRotation = Quaternion.Identity;
        if (!_overflowLogged)
        {
            _overflowLogged = true;
            Log.Warning($"The world scale or position of {sceneObject?.Path ?? "a transform"} is beyond {MaxWorldMagnitude:0e0} and is held there");
        }
        _lossyScale = scale;
        _worldPosition = position;
        _localToWorld = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(position);
    }

    private static bool IsFinite(in Matrix4x4 m) =>
        float.IsFinite(m.M11 + m.M12 + m.M13 + m.M14 + m.M21 + m.M22 + m.M23 + m.M24
            + m.M31 + m.M32 + m.M33 + m.M34 + m.M41 + m.M42 + m.M43 + m.M44);
}
