using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Parkline.Platform.Physics;

// Joining and leaving the world. Changes are queued and applied before the next step (or ray cast), never inside one.
public sealed partial class PhysicsWorld
{
    /// <summary>What the world keeps for one collider.</summary>
    internal sealed class ColliderState
    {
        public bool DirtyQueued;
        /// <summary>The body this collider's shape belongs to, as of the last rebuild.</summary>
        public RigidBody? Body;
        /// <summary>The shape in its body (or static body); null for triggers and meshes.</summary>
        public RigidBodyShape? Shape;
        public List<RigidBodyShape>? MeshShapes;
        public JBody? StaticBody;
        /// <summary>The collider has no body but has moved: its library body is kinematic, no longer static.</summary>
        public bool Moving;
        /// <summary>A moving collider given a velocity for this step, to be stopped when its transform stands still.</summary>
        public bool Driven;

        // Triggers: a shape kept out of the world, its pose, and what it held last step and this step.
        public bool InWorld;
        public RigidBodyShape? TriggerShape;
        /// <summary>What <see cref="TriggerShape"/> was made from: a trigger turned off and on again keeps its shape.</summary>
        public int TriggerShapeVersion = -1;
        public Vector3 TriggerShapeScale;
        public Vector3 LocalPosition;
        public Quaternion LocalRotation = Quaternion.Identity;
        public Vector3 Position;
        public Quaternion Rotation = Quaternion.Identity;
        /// <summary>Triggers: the shape's bounds at <see cref="Position"/>/<see cref="Rotation"/>, taken once a step.</summary>
        public JBoundingBox Box;
        public List<Collider> Inside = new();
        public List<Collider> Next = new();
        public int Stamp;

        /// <summary>The transform's change stamp when the pose was last taken from it (statics and body-less triggers).</summary>
        public long PoseStamp = -1;
        /// <summary>
        /// Body-less triggers: the static colliders they overlap, sorted by id, as of <see cref="StaticsVersion"/> and
        /// <see cref="StaticsPoseStamp"/>. Statics never move by themselves, so the set only changes when one of the
        /// two does.
        /// </summary>
        public List<Collider>? StaticOverlaps;
        /// <summary>
        /// Body-less triggers: the static shapes near them, found in <see cref="Near"/> (their bounds grown by a margin)
        /// as of <see cref="NearVersion"/>; looked up again only once the trigger leaves that box or a static changes.
        /// </summary>
        public List<NearStatic>? NearStatics;
        /// <summary>Body-less triggers: moved colliders on the trigger's own object, and whether they overlap it.</summary>
        public List<SameObjectPair>? SameObject;
        public JBoundingBox Near;
        public int NearVersion = -1;
        public int StaticsVersion = -1;
        public long StaticsPoseStamp = -1;
    }

    internal void OnColliderChanged(Collider c)
    {
        if (_disposed) return;
        c.State ??= new ColliderState();
        if (c.Id < 0) c.Id = _nextColliderId++;
        if (c.State.DirtyQueued) return;
        c.State.DirtyQueued = true;
        _dirtyColliders.Add(c);
    }

    internal void OnBodyChanged(RigidBody b)
    {
        if (_disposed) return;
        b.World = this;
        QueueBody(b);
        // Its colliders may have been static until now (a body added later) or may belong to it again.
        _scratchColliders.Clear();
        b.gameObject.GetComponentsInChildren(_scratchColliders, includeInactive: true);
        for (int i = 0; i < _scratchColliders.Count; i++) OnColliderChanged(_scratchColliders[i]);
        _scratchColliders.Clear();
    }

    internal void OnBodyShapeChanged(RigidBody b) { if (!_disposed && b.World == this) QueueBody(b); }
    internal void OnBodyMotionChanged(RigidBody b) { }

    internal void OnBodyMassChanged(RigidBody b)
    {
        if (_disposed || b.Body is null) return;
        SetMass(b.Body, b.mass);
    }

    void QueueBody(RigidBody b)
    {
        if (b.DirtyQueued) return;
        b.DirtyQueued = true;
        _dirtyBodies.Add(b);
    }

    void ApplyChanges()
    {
        if (_dirtyColliders.Count == 0 && _dirtyBodies.Count == 0) return;
        for (int i = 0; i < _dirtyColliders.Count; i++)
        {
            var c = _dirtyColliders[i];
            var s = c.State!;
            s.DirtyQueued = false;
            var before = s.Body;
            RemoveStatic(c);
            var owner = c.Owner is null || c.IsDestroyed ? null : c.attachedRigidbody;
            if (c is MeshCollider) owner = null;
            if (before is not null && before != owner) QueueBody(before);
            s.Body = owner;
            if (owner is not null)
            {
                if (owner.World != this) { owner.World = this; }
                QueueBody(owner);
                continue;
            }
            SetTriggerMembership(c, c.IsLive && c.isTrigger);
            if (c.IsLive && !c.isTrigger) AddStatic(c);
        }
        _dirtyColliders.Clear();
        for (int i = 0; i < _dirtyBodies.Count; i++)
        {
            var b = _dirtyBodies[i];
            b.DirtyQueued = false;
            RebuildBody(b);
        }
        _dirtyBodies.Clear();
    }

    // ---- static colliders --------------------------------------------------------------------

    void AddStatic(Collider c)
    {
        var s = c.State!;
        var t = c.transform;
        var body = _world.CreateRigidBody();
        body.Tag = c;
        if (c is MeshCollider mesh)
        {
            var shapes = BuildMesh(mesh, t.rotation, t.lossyScale);
            if (shapes is null) { _world.Remove(body); return; }
            s.MeshShapes = shapes;
            body.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
            foreach (var sh in shapes) _shapeOwner[sh.ShapeId] = c;
        }
        else
        {
            var shape = Place(c.CreateShape(t.lossyScale, out var off, out var turn)!, off, turn);
            s.Shape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _shapeOwner[shape.ShapeId] = c;
        }
        s.Position = t.position;
        s.Rotation = t.rotation;
        body.Position = s.Position;
        body.Orientation = s.Rotation;
        body.MotionType = MotionType.Static;
        body.BeginCollide += _onBeginCollide;
        s.StaticBody = body;
        s.PoseStamp = t.WorldChangeStamp;
        InsertById(_statics, c);
        _staticsVersion++;
    }

    void RemoveStatic(Collider c)
    {
        var s = c.State!;
        if (s.StaticBody is null) return;
        if (s.Shape is not null) _shapeOwner.Remove(s.Shape.ShapeId);
        if (s.MeshShapes is not null) foreach (var sh in s.MeshShapes) _shapeOwner.Remove(sh.ShapeId);
        if (s.Moving) _movers.Remove(c);
        s.StaticBody.BeginCollide -= _onBeginCollide;
        _world.Remove(s.StaticBody);
        s.StaticBody = null;
        s.Moving = false;
        s.Driven = false;
        s.Shape = null;
        s.MeshShapes = null;
        _statics.Remove(c);
        _staticsVersion++;
    }

    /// <summary>Triangles in the collider's frame, each wound so its face points up in the world (faces are one-sided).</summary>
    static List<RigidBodyShape>? BuildMesh(MeshCollider mesh, Quaternion rotation, Vector3 scale)
    {
        var src = mesh.vertices;
        var tris = mesh.triangles;
        if (src.Length < 3 || tris.Length < 3) return null;
        var verts = new JVector[src.Length];
        for (int i = 0; i < src.Length; i++) verts[i] = src[i] * scale;
        var idx = new int[tris.Length / 3 * 3];
        int n = 0;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int a = tris[i], b = tris[i + 1], c = tris[i + 2];
            if ((uint)a >= src.Length || (uint)b >= src.Length || (uint)c >= src.Length) continue;
            Vector3 pa = verts[a], pb = verts[b], pc = verts[c];
            var normal = Vector3.Transform(Vector3.Cross(pb - pa, pc - pa), rotation);
            if (normal.Y < 0f) (b, c) = (c, b);
            idx[n++] = a; idx[n++] = b; idx[n++] = c;
        }
        if (n == 0) return null;
        var tm = new TriangleMesh(verts, idx.AsSpan(0, n), true);
        var list = new List<RigidBodyShape>();
        foreach (var sh in TriangleShape.CreateAllShapes(tm)) list.Add(sh);
        return list.Count == 0 ? null : list;
    }

    static RigidBodyShape Place(RigidBodyShape shape, Vector3 offset, Quaternion turn)
    {
        bool moved = offset.LengthSquared() > 1e-12f;
        bool turned = MathF.Abs(turn.W) < 1f - 1e-7f;
        if (!moved && !turned) return shape;
        JVector t = offset;
        var m = JMatrix.CreateFromQuaternion(Quaternion.Normalize(turn));
        return new TransformedShape(shape, t, m);
    }

    // ---- triggers ----------------------------------------------------------------------------

    void SetTriggerMembership(Collider c, bool member)
    {
        var s = c.State!;
        if (member)
        {
            if (c is MeshCollider || !TakeTriggerShape(c, s)) return;
            s.InWorld = true;
            if (!_triggers.Contains(c)) InsertById(_triggers, c);
            SizeOverlapLists(s);
            UpdateTriggerPose(c);
            return;
        }
        // A trigger that is off (a stop zone waiting for its light) gets its shape and lists now, at the load, not
        // when it first comes on in play.
        if (c.isTrigger && c is not MeshCollider && s.Body is null && !c.IsDestroyed && TakeTriggerShape(c, s)) SizeOverlapLists(s);
        if (!_triggers.Remove(c)) return;
        s.InWorld = false;
        // What it held leaves with it; the exits are delivered with this step's reports.
        for (int i = 0; i < s.Inside.Count; i++) _lostExits.Add((c, s.Inside[i]));
        s.Inside.Clear();
        s.Next.Clear();
    }

    // ---- bodies ------------------------------------------------------------------------------

    void RebuildBody(RigidBody rb)
    {
        var old = rb.Body;
        Vector3 v = rb.StoredVelocity, w = rb.StoredAngularVelocity;
        bool hadBody = old is not null;
        if (old is not null)
        {
            v = old.Velocity;
            w = old.AngularVelocity;
            foreach (var sh in old.Shapes) _shapeOwner.Remove(sh.ShapeId);
            old.BeginCollide -= _onBeginCollide;
            _world.Remove(old);
            rb.Body = null;
        }
        // Triggers on this body rejoin below if it stays.
        for (int i = _triggers.Count - 1; i >= 0; i--)
            if (_triggers[i].State!.Body == rb) SetTriggerMembership(_triggers[i], false);

        if (!rb.IsLive || rb.IsDestroyed)
        {
            rb.StoreVelocities(v, w);
            _bodies.Remove(rb);
            return;
        }

        // Poses: a body already simulated keeps its simulation pose; a new one starts where its object is.
        var t = rb.transform;
        Vector3 p = hadBody ? rb.SimPosition : t.position;
        Quaternion r = hadBody ? rb.SimRotation : t.rotation;
        var invR = Quaternion.Inverse(r);
        var tp = t.position;
        var tr = t.rotation;
        var invT = Quaternion.Inverse(tr);

        _scratchColliders.Clear();
        rb.gameObject.GetComponentsInChildren(_scratchColliders);
        _scratchShapes.Clear();
        _pieces.Clear();
        float massSum = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < _scratchColliders.Count; i++)
        {
            var c = _scratchColliders[i];
            if (c is MeshCollider || !c.IsLive || c.attachedRigidbody != rb) continue;
            c.State ??= new ColliderState();
            if (c.Id < 0) c.Id = _nextColliderId++;
            c.State.Body = rb;
            var ct = c.transform;
            var shape = c.CreateShape(ct.lossyScale, out var off, out var turn);
            if (shape is null) continue;
            // Offset from the object's frame, measured on the transforms as they are now.
            var lp = Vector3.Transform(ct.position + Vector3.Transform(off, ct.rotation) - tp, invT);
            var lr = Quaternion.Normalize(invT * ct.rotation * turn);
            if (c.isTrigger)
            {
                _pieces.Add((c, shape, lp, lr));
                continue;
            }
            shape.CalculateMassInertia(out _, out _, out float m);
            massSum += m;
            weighted += lp * m;
            _pieces.Add((c, shape, lp, lr));
        }
        _scratchColliders.Clear();

        var com = rb.CenterOfMassSet ? rb.SetCenterOfMass : massSum > 0f ? weighted / massSum : Vector3.Zero;
        rb.ActiveCenterOfMass = com;

        var body = _world.CreateRigidBody();
        body.Tag = rb;
        for (int i = 0; i < _pieces.Count; i++)
        {
            var (c, shape, lp, lr) = _pieces[i];
            var s = c.State!;
            if (c.isTrigger)
            {
                s.TriggerShape = shape;
                // Placed on the body: not a shape a trigger of its own can take back as it is.
                s.TriggerShapeVersion = -1;
                s.LocalPosition = lp - com;
                s.LocalRotation = lr;
                s.InWorld = true;
                if (!_triggers.Contains(c)) InsertById(_triggers, c);
                SizeOverlapLists(s);
                continue;
            }
            var placed = Place(shape, lp - com, lr);
            s.Shape = placed;
            _scratchShapes.Add(placed);
            _shapeOwner[placed.ShapeId] = c;
        }
        _pieces.Clear();
        if (_scratchShapes.Count > 0) body.AddShapes(_scratchShapes);
        _scratchShapes.Clear();
        SetMass(body, rb.mass);
        body.Position = p + Vector3.Transform(com, r);
        body.Orientation = r;
        body.AffectedByGravity = rb.useGravity;
        body.Damping = (0f, 0f);
        if (rb.isKinematic) body.MotionType = MotionType.Kinematic;
        body.Velocity = v;
        body.AngularVelocity = w;
        body.BeginCollide += _onBeginCollide;
        body.SetActivationState(true);
        rb.FirstStep = true;
        rb.Body = body;
        rb.SimPosition = rb.PrevPosition = p;
        rb.SimRotation = rb.PrevRotation = r;
        rb.GoodPosition = body.Position;
        rb.GoodRotation = r;
        if (!hadBody) WritePose(rb, p, r);
        else { rb.WrittenPosition = t.position; rb.WrittenRotation = t.rotation; }
        if (!_bodies.Contains(rb)) _bodies.Add(rb);
        for (int i = 0; i < _triggers.Count; i++)
            if (_triggers[i].State!.Body == rb) UpdateTriggerPose(_triggers[i]);
    }

    readonly List<(Collider, RigidBodyShape, Vector3, Quaternion)> _pieces = new();

    static void SetMass(JBody body, float mass)
    {
        if (body.Shapes.Count > 0) { body.SetMassInertia(mass); return; }
        // No colliders: inertia of a half-metre ball of that mass, so torques still turn it sensibly.
        body.SetMassInertia(JSymmetricMatrix.Identity * (0.1f * mass), mass);
    }

    /// <summary>The trigger's own shape, made again only when its size or scale changed; false for none.</summary>
    static bool TakeTriggerShape(Collider c, ColliderState s)
    {
        var scale = c.transform.lossyScale;
        if (s.TriggerShape is not null && s.TriggerShapeVersion == c.ShapeVersion && s.TriggerShapeScale == scale) return true;
        s.TriggerShape = c.CreateShape(scale, out var off, out var turn);
        // What was found against the old shape does not hold for the new one.
        s.SameObject?.Clear();
        if (s.TriggerShape is null) return false;
        s.TriggerShapeVersion = c.ShapeVersion;
        s.TriggerShapeScale = scale;
        s.LocalPosition = off;
        s.LocalRotation = turn;
        return true;
    }

    /// <summary>Room for what a trigger usually holds, made as it joins rather than as things first enter it in play.</summary>
    const int TriggerListCapacity = 8;

    static void SizeOverlapLists(ColliderState s)
    {
        if (s.Inside.Capacity < TriggerListCapacity) s.Inside.Capacity = TriggerListCapacity;
        if (s.Next.Capacity < TriggerListCapacity) s.Next.Capacity = TriggerListCapacity;
        s.StaticOverlaps ??= new(TriggerListCapacity);
        s.NearStatics ??= new(TriggerListCapacity);
    }

    static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].Id > c.Id) i--;
        list.Insert(i, c);
    }
}
