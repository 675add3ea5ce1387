using System.Numerics;

namespace Parkline.Platform.SceneGraph;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent.
/// World convention: x right, y up, z forward; a positive turn about +y swings +z towards +x.
/// Euler angles are degrees, applied as yaw (y) · pitch (x) · roll (z).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Transform? _parent;

    internal Transform(SceneObject owner) => gameObject = owner;

    public SceneObject gameObject { get; }
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    long _changeStamp;

    // Every change to any transform takes the next number, so a chain's largest stamp moves whenever anything in it
    // changed since it was last read (a reparent stamps the moved transform).
    static long _lastStamp;

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; Stamp(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set { _localRotation = value; Stamp(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; Stamp(); }
    }

    void Stamp() => _changeStamp = Interlocked.Increment(ref _lastStamp);

    /// <summary>
    /// A number that changes whenever this transform or one above it changes (position, rotation, scale or parent):
    /// equal readings mean the world pose is unchanged, without computing it.
    /// </summary>
    public long WorldChangeStamp
    {
        get
        {
            long stamp = _changeStamp;
            for (var t = _parent; t is not null; t = t._parent)
                if (t._changeStamp > stamp) stamp = t._changeStamp;
            return stamp;
        }
    }

    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;
    /// <summary>Moves this transform to the front of its parent's children (drawn first among them on a canvas).</summary>
    public void SetAsFirstSibling()
    {
        if (_parent is null) return;
        _parent._children.Remove(this);
        _parent._children.Insert(0, this);
    }

    public int GetSiblingIndex() => _parent is null ? gameObject.Scene?.IndexOfRoot(gameObject) ?? 0 : _parent._children.IndexOf(this);

    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Vector3 position
    {
        get => _parent is null ? localPosition : _parent.TransformPoint(localPosition);
        set => localPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent is null ? localRotation : Quaternion.Normalize(_parent.rotation * localRotation);
        set => localRotation = _parent is null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>Product of the scales up the chain; exact only without rotated, non-uniform parents.</summary>
    public Vector3 lossyScale => _parent is null ? localScale : _parent.lossyScale * localScale;

    public Vector3 eulerAngles
    {
        get => EulerFromQuaternion(rotation);
        set => rotation = QuaternionFromEuler(value);
    }

    public Vector3 localEulerAngles
    {
        get => EulerFromQuaternion(localRotation);
        set => localRotation = QuaternionFromEuler(value);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = LookRotation(value, Vector3.UnitY);
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return SafeDivide(p, localScale);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(rotation));

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        position = worldPosition;
        rotation = worldRotation;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Turns by Euler degrees about the object's own axes (or the world's).</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = QuaternionFromEuler(eulerDegrees);
        if (worldSpace) rotation = Quaternion.Normalize(q * rotation);
        else localRotation = Quaternion.Normalize(localRotation * q);
    }

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 worldUp)
    {
        var dir = worldTarget - position;
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = LookRotation(dir, worldUp);
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        for (var t = newParent; t is not null; t = t._parent)
            if (t == this) throw new InvalidOperationException($"'{gameObject.name}' cannot become a child of its own descendant");

        var worldPos = position;
        var worldRot = rotation;
        if (_parent is null) gameObject.Scene?.RemoveRoot(gameObject);
        else _parent._children.Remove(this);

        _parent = newParent;
        Stamp();
        if (newParent is null) gameObject.Scene?.AddRoot(gameObject);
        else newParent._children.Add(this);

        if (worldPositionStays)
        {
            position = worldPos;
            rotation = worldRot;
        }
        gameObject.OnParentChanged();
    }

    internal void SetParentInitial(Transform parent)
    {
        _parent = parent;
        Stamp();
        parent._children.Add(this);
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is null) gameObject.Scene?.RemoveRoot(gameObject);
        else _parent._children.Remove(this);
        _parent = null;
        Stamp();
    }

    /// <summary>Child by name, or a slash-separated path of names below this transform.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var c in t._children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    public static Quaternion QuaternionFromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    /// <summary>Euler degrees in [0, 360) for yaw (y) · pitch (x) · roll (z).</summary>
    public static Vector3 EulerFromQuaternion(Quaternion q)
    {
        q = Quaternion.Normalize(q);
        float x = q.X, y = q.Y, z = q.Z, w = q.W;
        float m12 = 2f * (y * z - w * x);
        float pitch, yaw, roll;
        if (MathF.Abs(m12) > 0.999999f)
        {
            pitch = MathF.CopySign(MathF.PI / 2f, -m12);
            float m00 = 1f - 2f * (y * y + z * z);
            float m20 = 2f * (x * z - w * y);
            yaw = MathF.Atan2(-m20, m00);
            roll = 0f;
        }
        else
        {
            pitch = MathF.Asin(-m12);
            float m02 = 2f * (x * z + w * y);
            float m22 = 1f - 2f * (x * x + y * y);
            float m10 = 2f * (x * y + w * z);
            float m11 = 1f - 2f * (x * x + z * z);
            yaw = MathF.Atan2(m02, m22);
            roll = MathF.Atan2(m10, m11);
        }
        const float r2d = 180f / MathF.PI;
        return new Vector3(Wrap360(pitch * r2d), Wrap360(yaw * r2d), Wrap360(roll * r2d));
    }

    /// <summary>The rotation that turns +z onto <paramref name="forward"/> with +y as close to <paramref name="up"/> as it gets.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitZ, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.UnitX;
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        // Columns r, u, f make the rotation; System.Numerics matrices are row-vector, so they go in as rows.
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>
    /// Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="degreesPerSecond"/> over
    /// <paramref name="dt"/>; a rate of 0 or less turns all the way at once.
    /// </summary>
    internal static Quaternion TurnTowards(Quaternion from, Quaternion to, float degreesPerSecond, float dt)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(from, to)));
        float angle = 2f * MathF.Acos(dot) * (180f / MathF.PI);
        float step = degreesPerSecond * dt;
        return angle <= step || degreesPerSecond <= 0f ? to : Quaternion.Slerp(from, to, step / angle);
    }

    static float Wrap360(float deg)
    {
        deg %= 360f;
        if (deg < 0f) deg += 360f;
        return deg >= 360f ? 0f : deg;
    }

    static Vector3 SafeDivide(Vector3 p, Vector3 s) =>
        new(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
}
