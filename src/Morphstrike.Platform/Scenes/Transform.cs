using System.Numerics;
using Morphstrike.Platform.Mathematics;

namespace Morphstrike.Platform.Scenes;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are computed
/// lazily and cached, so code can read a world position right after moving a parent. Every change,
/// including a change of an ancestor, bumps <see cref="Version"/>, which is how physics notices
/// teleports made by code.
/// </summary>
public sealed class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _worldPosition;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    public Transform? Parent => SceneObject.Parent?.Transform;

    /// <summary>Incremented on every change of this transform or of any ancestor.</summary>
    public int Version { get; private set; }

    /// <summary>Told of each change (<see cref="Version"/> bump); the physics world sets it on the transforms of its bodies and colliders.</summary>
    internal ITransformListener? Listener;

    /// <summary>The listener's own mark: the transform waits in its list of moved transforms.</summary>
    internal bool ListenerQueued;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = Sanitise(value, _localPosition);
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = NormaliseOrKeep(value, _localRotation);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = Sanitise(value, _localScale);
            MarkDirty();
        }
    }

    /// <summary>Local rotation as (pitch, yaw, roll) degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => Mathematics.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _worldPosition;
        }

        set
        {
            var parent = Parent;
            LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }

        set
        {
            var parent = Parent;
            LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * NormaliseOrKeep(value, Quaternion.Identity);
        }
    }

    /// <summary>World rotation as (pitch, yaw, roll) degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => Mathematics.Rotation.ToEuler(Rotation);
        set => Rotation = Mathematics.Rotation.Euler(value);
    }

    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation in one go: one change, one walk of the children.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        var parent = Parent;
        if (parent is null)
        {
            SetLocalPose(position, rotation);
            return;
        }

        SetLocalPose(parent.InverseTransformPoint(position), Quaternion.Inverse(parent.Rotation) * NormaliseOrKeep(rotation, Quaternion.Identity));
    }

    /// <summary>
    /// Sets whichever of the local position, rotation and scale are given, each as its own setter
    /// would, and marks the change once: an animated bone or a walking agent pays one walk of its
    /// children per frame rather than one per channel.
    /// </summary>
    internal void SetLocalPose(Vector3? localPosition, Quaternion? localRotation, Vector3? localScale = null)
    {
        if (WriteLocalPose(localPosition, localRotation, localScale))
        {
            MarkDirty();
        }
    }

    /// <summary>
    /// Writes the given local values as <see cref="SetLocalPose"/> does but leaves marking the change
    /// to the caller, who must call <see cref="MarkDirty"/> on this transform or an ancestor before
    /// anything reads a world value: a rig writes all its bones, then walks each changed subtree once.
    /// Returns whether anything was given.
    /// </summary>
    internal bool WriteLocalPose(Vector3? localPosition, Quaternion? localRotation, Vector3? localScale)
    {
        if (localPosition is { } p)
        {
            _localPosition = Sanitise(p, _localPosition);
        }

        if (localRotation is { } r)
        {
            _localRotation = NormaliseOrKeep(r, _localRotation);
        }

        if (localScale is { } s)
        {
            _localScale = Sanitise(s, _localScale);
        }

        return localPosition.HasValue || localRotation.HasValue || localScale.HasValue;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        return _worldPosition + Vector3.Transform(local * _lossyScale, _worldRotation);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var local = Vector3.Transform(world - _worldPosition, Quaternion.Inverse(_worldRotation));
        return new Vector3(SafeDivide(local.X, _lossyScale.X), SafeDivide(local.Y, _lossyScale.Y), SafeDivide(local.Z, _lossyScale.Z));
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Moves by a vector in world space.</summary>
    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns by Euler angles about the object's own axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = _localRotation * Mathematics.Rotation.Euler(eulerDegrees);

    /// <summary>Turns so the forward axis points at a world position.</summary>
    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Mathematics.Rotation.LookRotation(dir, worldUp);
        }
    }

    /// <summary>The object-to-world matrix (row-vector convention: scale, then rotation, then translation).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            Refresh();
            return Matrix4x4.CreateScale(_lossyScale) * Matrix4x4.CreateFromQuaternion(_worldRotation) * Matrix4x4.CreateTranslation(_worldPosition);
        }
    }

    public int ChildCount => SceneObject.ChildCount;

    public Transform GetChild(int index) => SceneObject.GetChild(index).Transform;

    internal void MarkDirty()
    {
        _dirty = true;
        Version++;
        Listener?.TransformChanged(this);
        var children = SceneObject.ChildrenList;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].Transform.MarkDirty();
        }
    }

    /// <summary>Copies the local pose of another transform (used when instantiating).</summary>
    internal void CopyLocal(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty)
        {
            return;
        }

        var parent = Parent;
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
            _worldPosition = parent.TransformPoint(_localPosition);
            _lossyScale = parent.LossyScale * _localScale;
        }

        _dirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    private static Vector3 Sanitise(Vector3 value, Vector3 previous) =>
        float.IsFinite(value.X) && float.IsFinite(value.Y) && float.IsFinite(value.Z) ? value : previous;

    private static Quaternion NormaliseOrKeep(Quaternion value, Quaternion previous)
    {
        var len = value.Length();
        return float.IsFinite(len) && len > 1e-6f ? Quaternion.Normalize(value) : previous;
    }
}
