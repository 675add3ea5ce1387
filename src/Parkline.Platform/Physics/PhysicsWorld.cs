using System.Diagnostics;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Parkline.Platform.Physics;

/// <summary>
/// The physics world of one loaded scene: bodies and colliders, stepped by the engine after FixedUpdate, then
/// trigger and collision reports. Created on first use, disposed when the scene unloads.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
{
    /// <summary>A body below this height is treated as lost and put back at its last good pose.</summary>
    public const float KillY = -500f;

    readonly Scene _scene;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _statics = new();
    readonly List<Collider> _triggers = new();
    /// <summary>
    /// Colliders without a body that have moved (kinematic in the library), in the order they first moved; sized for a
    /// level's traffic at once, so the first cars to move in play do not grow it.
    /// </summary>
    readonly List<Collider> _movers = new(32);
    readonly List<RigidBody> _dirtyBodies = new();
    readonly List<Collider> _dirtyColliders = new();
    readonly Dictionary<ulong, Collider> _shapeOwner = new();
    readonly List<Collider> _scratchColliders = new();
    readonly List<RigidBodyShape> _scratchShapes = new();
    int _nextColliderId;
    /// <summary>Moves on whenever a static collider joins, leaves or moves.</summary>
    int _staticsVersion;
    bool _disposed;

    // Ray cast filters are cached: a fresh capturing lambda per call would allocate.
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    JBody? _rayIgnore;

    internal PhysicsWorld(Scene scene)
    {
        WarmUp();
        _scene = scene;
        _world = NewWorld();
        _rayPre = RayPre;
        _rayPost = RayPost;
        _onBeginCollide = OnBeginCollide;
    }

    static World NewWorld() => new() { SolveMode = SolveMode.Deterministic };

    public Vector3 gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Bodies in the simulation (rigid bodies and static colliders; triggers are not bodies).</summary>
    public int BodyCount => _disposed ? 0 : _world.RigidBodies.Count - 1;

    // ---- stepping --------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (_disposed || dt <= 0f) return;
        long start = Stopwatch.GetTimestamp();
        ApplyChanges();
        PreStep(dt);
        _world.Gravity = gravity;
        long libraryStart = Stopwatch.GetTimestamp();
        _world.Step(dt, false);
        long libraryEnd = Stopwatch.GetTimestamp();
        PostStep();
        DeliverReports();
        StepTiming.Add(Stopwatch.GetTimestamp() - start, libraryEnd - libraryStart);
    }

    /// <summary>Time spent in physics steps across every world of the process, and the library's share of it.</summary>
    public static PhysicsStepTiming StepTiming { get; } = new();

    void PreStep(float dt)
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            var t = rb.transform;
            var tp = t.position;
            var tr = t.rotation;
            bool movedByGame = tp != rb.WrittenPosition || tr != rb.WrittenRotation;
            var com = rb.ActiveCenterOfMass;

            var wanted = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            if (body.MotionType != wanted)
            {
                body.MotionType = wanted;
                if (wanted == MotionType.Dynamic) body.SetActivationState(true);
            }
            if (body.AffectedByGravity != rb.useGravity) body.AffectedByGravity = rb.useGravity;

            if (rb.isKinematic)
            {
                var targetPos = rb.MoveTargetPosition ?? (movedByGame ? tp : rb.SimPosition);
                var targetRot = rb.MoveTargetRotation ?? (movedByGame ? tr : rb.SimRotation);
                rb.MoveTargetPosition = null;
                rb.MoveTargetRotation = null;
                var from = rb.SimPosition + Vector3.Transform(com, rb.SimRotation);
                var to = targetPos + Vector3.Transform(com, targetRot);
                var v = (to - from) / dt;
                var w = AngularVelocityBetween(rb.SimRotation, targetRot, dt);
                if (v != Vector3.Zero || w != Vector3.Zero) body.SetActivationState(true);
                body.Velocity = v;
                body.AngularVelocity = w;
                rb.ClearPending();
            }
            else
            {
                if (movedByGame) Teleport(rb, tp, tr, keepVelocity: true);
                if (rb.HasPending) ApplyPending(rb, body, dt);
                // The library applies gravity from a body's second step on; give a new body its first step's share.
                if (rb.FirstStep && rb.useGravity) body.Velocity = (Vector3)body.Velocity + gravity * dt;
                var damping = (Math.Clamp(rb.drag * dt, 0f, 1f), Math.Clamp(rb.angularDrag * dt, 0f, 1f));
                if (body.Damping != damping) body.Damping = damping;
            }
            if (rb.WakePending) { rb.WakePending = false; body.SetActivationState(true); }
            rb.FirstStep = false;
            rb.PrevPosition = rb.SimPosition;
            rb.PrevRotation = rb.SimRotation;
        }

        // Colliders without a body follow their transforms. Most never move, and their change stamps say so without
        // computing a world pose; one that does move (a traffic car on its path) becomes a kinematic body, which the
        // library carries at the speed it was moved and never tests against the statics.
        for (int i = 0; i < _statics.Count; i++)
        {
            var c = _statics[i];
            var s = c.State!;
            var t = c.transform;
            long stamp = t.WorldChangeStamp;
            if (stamp == s.PoseStamp)
            {
                if (s.Driven) StopMover(s);
                continue;
            }
            s.PoseStamp = stamp;
            var p = t.position;
            var r = t.rotation;
            if (p == s.Position && r == s.Rotation)
            {
                if (s.Driven) StopMover(s);
                continue;
            }
            var body = s.StaticBody!;
            if (!s.Moving)
            {
                s.Moving = true;
                _movers.Add(c);
                body.MotionType = MotionType.Kinematic;
                body.AffectedByGravity = false;
                // It leaves the statics that resting triggers keep.
                _staticsVersion++;
            }
            var move = p - s.Position;
            // Most moves keep the heading: no turn to work out.
            var turn = r == s.Rotation ? Vector3.Zero : AngularVelocityBetween(s.Rotation, r, 1f);
            if (move.LengthSquared() > MaxDrivenStep * MaxDrivenStep || turn.LengthSquared() > MaxDrivenTurn * MaxDrivenTurn)
            {
                // Put somewhere else rather than moved along: no push on what stands in the way.
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Position = p;
                body.Orientation = r;
                s.Driven = false;
            }
            else
            {
                // From where the body really is, so rounding in the library's integration never adds up.
                body.Velocity = (p - (Vector3)body.Position) / dt;
                body.AngularVelocity = AngularVelocityBetween(Quaternion.Normalize(body.Orientation), r, dt);
                body.SetActivationState(true);
                s.Driven = true;
            }
            s.Position = p;
            s.Rotation = r;
        }
    }

    /// <summary>A collider without a body moved further than this in one step (metres) was put there, not driven.</summary>
    const float MaxDrivenStep = 2f;

    /// <summary>Likewise for a turn in one step (radians).</summary>
    const float MaxDrivenTurn = 0.8f;

    static void StopMover(ColliderState s)
    {
        var body = s.StaticBody!;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        s.Driven = false;
    }

    static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f) d = new Quaternion(-d.X, -d.Y, -d.Z, -d.W);
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    static void ApplyPending(RigidBody rb, JBody body, float dt)
    {
        // Forces become impulses over this step so they act in the step they were given.
        var dv = (rb.PendingForce * dt + rb.PendingImpulse) / rb.mass + rb.PendingAcceleration * dt + rb.PendingVelocityChange;
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        var dw = rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
        if (angularImpulse != Vector3.Zero)
        {
            var r = JMatrix.CreateFromQuaternion(body.Orientation);
            var local = (JMatrix)body.InverseInertia;
            var world = r * local * JMatrix.Transpose(r);
            dw += (Vector3)JVector.Transform(angularImpulse, world);
        }
        rb.ClearPending();
        if (dv == Vector3.Zero && dw == Vector3.Zero) return;
        body.Velocity = (Vector3)body.Velocity + dv;
        body.AngularVelocity = (Vector3)body.AngularVelocity + dw;
        body.SetActivationState(true);
    }

    void PostStep()
    {
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            Vector3 p = body.Position, v = body.Velocity, w = body.AngularVelocity;
            Quaternion q = body.Orientation;
            if (!Finite(p) || !Finite(v) || !Finite(w) || !Finite(q) || p.Y < KillY)
            {
                if (!rb.LostLogged)
                {
                    rb.LostLogged = true;
                    _scene.Engine.Log.Warning($"physics: body '{rb.name}' went out of bounds (position {p}); put back at its last good pose");
                }
                body.Position = rb.GoodPosition;
                body.Orientation = rb.GoodRotation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                p = rb.GoodPosition;
                q = rb.GoodRotation;
            }
            else
            {
                rb.GoodPosition = p;
                rb.GoodRotation = q;
            }
            q = Quaternion.Normalize(q);
            rb.SimRotation = q;
            rb.SimPosition = p - Vector3.Transform(rb.ActiveCenterOfMass, q);
            WritePose(rb, rb.SimPosition, rb.SimRotation);
        }
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    static bool Finite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    static void WritePose(RigidBody rb, Vector3 p, Quaternion q)
    {
        var t = rb.transform;
        t.SetPositionAndRotation(p, q);
        // Read back: under a parent the round trip through local space may differ in the last bit.
        rb.WrittenPosition = t.position;
        rb.WrittenRotation = t.rotation;
    }

    /// <summary>Writes the drawn pose of interpolated bodies, blended between the last two steps, once per frame.</summary>
    internal void UpdateDrawnPoses(GameTime time)
    {
        if (_disposed) return;
        float alpha = Math.Clamp((float)((time.TimeExact - time.fixedTime) / time.fixedDeltaTime), 0f, 1f);
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.interpolation != RigidbodyInterpolation.Interpolate || rb.isKinematic) continue;
            if (rb.transform.position != rb.WrittenPosition || rb.transform.rotation != rb.WrittenRotation) continue;
            WritePose(rb, Vector3.Lerp(rb.PrevPosition, rb.SimPosition, alpha), Quaternion.Slerp(rb.PrevRotation, rb.SimRotation, alpha));
        }
    }

    internal void Teleport(RigidBody rb, Vector3 position, Quaternion rotation, bool keepVelocity)
    {
        var body = rb.Body;
        if (body is null) { rb.transform.SetPositionAndRotation(position, rotation); return; }
        rotation = Quaternion.Normalize(rotation);
        body.Position = position + Vector3.Transform(rb.ActiveCenterOfMass, rotation);
        body.Orientation = rotation;
        if (!keepVelocity)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        body.SetActivationState(true);
        rb.SimPosition = rb.PrevPosition = position;
        rb.SimRotation = rb.PrevRotation = rotation;
        // A teleport out of bounds is caught after the step and undone to the pose before it.
        if (Finite(position) && position.Y >= KillY)
        {
            rb.GoodPosition = body.Position;
            rb.GoodRotation = rotation;
        }
        WritePose(rb, position, rotation);
    }

    // ---- ray casts -------------------------------------------------------------------------

    /// <summary>
    /// The nearest collider along a ray from <paramref name="origin"/>. Shapes the ray starts inside are not hit;
    /// <paramref name="ignore"/> skips one body's colliders; triggers count only when asked.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        if (_disposed || !Finite(origin) || !Finite(direction) || !(maxDistance > 0f)) return false;
        float len = direction.Length();
        if (len < 1e-12f) return false;
        ApplyChanges();
        var dir = direction / len;
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        _rayIgnore = ignore?.Body;
        bool found = _world.DynamicTree.RayCast(origin, dir, max, _rayPre, _rayPost, out var proxy, out var normal, out float lambda);
        _rayIgnore = null;
        Collider? best = null;
        float bestDistance = max;
        Vector3 bestNormal = default;
        if (found && proxy is RigidBodyShape shape && _shapeOwner.TryGetValue(shape.ShapeId, out var owner))
        {
            best = owner;
            bestDistance = lambda;
            bestNormal = normal;
        }
        if (hitTriggers)
        {
            for (int i = 0; i < _triggers.Count; i++)
            {
                var trig = _triggers[i];
                var s = trig.State!;
                if (!s.InWorld || (ignore is not null && s.Body == ignore)) continue;
                JVector o = origin, d = dir;
                var shapeT = s.TriggerShape!;
                JQuaternion rot = s.Rotation;
                JVector pos = s.Position;
                if (NarrowPhase.RayCast(shapeT, rot, pos, o, d, out float l, out var n) && l > 0f && l < bestDistance)
                {
                    best = trig;
                    bestDistance = l;
                    bestNormal = n;
                }
            }
        }
        if (best is null) return false;
        hit = new RaycastHit
        {
            point = origin + dir * bestDistance,
            normal = bestNormal,
            distance = bestDistance,
            collider = best,
            rigidbody = best.State!.Body,
        };
        return true;
    }

    bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape s && s.RigidBody != _rayIgnore && _shapeOwner.ContainsKey(s.ShapeId);

    // A ray that starts inside a shape reports it at distance 0 with no normal: not a surface in front of the ray.
    static bool RayPost(DynamicTree.RayCastResult r) => r.Lambda > 0f || r.Normal.LengthSquared() > 0f;

    // ---- warm-up ---------------------------------------------------------------------------

    static readonly object WarmLock = new();
    static Task? _warm;

    /// <summary>
    /// Starts the warm-up of <see cref="WarmUp"/> on a thread of its own and returns at once: the window does this while
    /// the menu shows, so that the first level's world finds the library's code compiled.
    /// </summary>
    public static void StartWarmUp()
    {
        lock (WarmLock)
            _warm ??= Task.Factory.StartNew(RunWarmUp, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    /// <summary>
    /// Runs a throwaway world once per process so the first level does not stutter while the library's code is
    /// compiled (the first steps of a cold process take tens of milliseconds); waits for one already under way.
    /// </summary>
    public static void WarmUp()
    {
        Task? running;
        lock (WarmLock)
        {
            running = _warm;
            if (running is null) _warm = Task.CompletedTask;
        }
        if (running is null) RunWarmUp();
        else running.Wait();
    }

    // Its own world and bodies only: the library keeps no shared state between worlds but the id counter, which it
    // takes atomically, and the order of ids within a world is what its results depend on.
    static void RunWarmUp()
    {
        using var w = NewWorld();
        var ground = w.CreateRigidBody();
        ground.AddShape(new BoxShape(50f, 1f, 50f));
        ground.Position = new JVector(0f, -0.5f, 0f);
        ground.MotionType = MotionType.Static;
        JVector[] verts = { new(-5, 0, -5), new(5, 0, -5), new(5, 0, 5), new(-5, 0, 5) };
        int[] idx = { 0, 2, 1, 0, 3, 2 };
        var ramp = w.CreateRigidBody();
        ramp.AddShapes(TriangleShape.CreateAllShapes(new TriangleMesh(verts, idx)), MassInertiaUpdateMode.Preserve);
        ramp.Position = new JVector(20f, 0.01f, 0f);
        ramp.MotionType = MotionType.Static;
        RigidBodyShape[] shapes =
        {
            new BoxShape(1f), new SphereShape(0.5f), new CapsuleShape(0.3f, 1f),
            new TransformedShape(new BoxShape(1f, 0.5f, 2f), new JVector(0f, 0.5f, 0f), JMatrix.CreateRotationY(0.3f)),
        };
        for (int i = 0; i < shapes.Length; i++)
        {
            var b = w.CreateRigidBody();
            b.AddShape(shapes[i]);
            b.Position = new JVector(i * 2f, 1f + i, 0f);
        }
        // A kinematic body driven through the others, as moved colliders and kinematic bodies are.
        var mover = w.CreateRigidBody();
        mover.AddShape(new TransformedShape(new BoxShape(1.8f, 1.5f, 4.2f), new JVector(0f, 0.75f, 0f)));
        mover.Position = new JVector(-6f, 0f, 0f);
        mover.MotionType = MotionType.Kinematic;
        mover.Velocity = new JVector(4f, 0f, 0f);
        var probe = SupportPrimitives.CreateBox(new JVector(2f));
        var list = new List<IDynamicTreeProxy>();
        for (int step = 0; step < 60; step++)
        {
            w.Step(0.02f, false);
            w.DynamicTree.RayCast(new JVector(0, 5, 0), -JVector.UnitY, null, null, out _, out _, out _);
            ShapeHelper.CalculateBoundingBox(probe, JQuaternion.Identity, JVector.Zero, out JBoundingBox box);
            list.Clear();
            w.DynamicTree.Query(list, box);
            foreach (var p in list)
                if (p is RigidBodyShape s) NarrowPhase.Overlap(probe, s, JQuaternion.Identity, s.RigidBody.Orientation, JVector.Zero, s.RigidBody.Position);
            NarrowPhase.Overlap(shapes[3], probe, JQuaternion.Identity, JQuaternion.Identity, mover.Position, JVector.Zero);
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var rb in _bodies) { rb.Body = null; rb.World = null; }
        foreach (var rb in _dirtyBodies) rb.World = null;
        _bodies.Clear();
        _statics.Clear();
        _triggers.Clear();
        _movers.Clear();
        _dirtyBodies.Clear();
        _dirtyColliders.Clear();
        _shapeOwner.Clear();
        _world.Dispose();
    }
}
