using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Parkline.Platform.Physics;

// Trigger overlaps and contact starts, gathered after each step and delivered in collider order.
public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> _proxies = new(ProxyListCapacity);
    // Room at once for the exits of a few zones switched off together (a light change).
    readonly List<(Collider Trigger, Collider Other)> _lostExits = new(32);
    readonly Action<Arbiter> _onBeginCollide;
    // Contacts that begin in one step: sized for a pile-up at once, so the first knocks in play do not grow them.
    const int ContactStartCapacity = 64;
    readonly List<ContactStart> _contactStarts = new(ContactStartCapacity);
    readonly HashSet<Arbiter> _seenArbiters = new(ContactStartCapacity);
    int _stamp;

    /// <summary>Trigger overlap tests run so far (each pair that had to be looked at again), for tests.</summary>
    internal long OverlapTests { get; private set; }


    readonly record struct ContactStart(ulong Shape1, ulong Shape2, Vector3 Velocity1, Vector3 Velocity2);

    void OnBeginCollide(Arbiter arbiter)
    {
        // Raised to both bodies of the pair: keep one.
        if (!_seenArbiters.Add(arbiter)) return;
        ref var data = ref arbiter.Handle.Data;
        Vector3 v1 = arbiter.Body1.Velocity, v2 = arbiter.Body2.Velocity;
        ulong k1 = data.Key.Key1, k2 = data.Key.Key2;
        // The key is ordered by shape; match each shape to its body.
        if (_shapeOwner.TryGetValue(k1, out var c1) && BodyOf(c1) != arbiter.Body1) (v1, v2) = (v2, v1);
        _contactStarts.Add(new ContactStart(k1, k2, v1, v2));
    }

    Jitter2.Dynamics.RigidBody? BodyOf(Collider c) => c.State?.StaticBody ?? c.State?.Body?.Body;

    void UpdateTriggerPose(Collider c)
    {
        var s = c.State!;
        var owner = s.Body;
        if (owner?.Body is { } body)
        {
            Quaternion r = body.Orientation;
            s.Position = (Vector3)body.Position + Vector3.Transform(s.LocalPosition, r);
            s.Rotation = Quaternion.Normalize(r * s.LocalRotation);
            return;
        }
        var t = c.transform;
        long stamp = t.WorldChangeStamp;
        if (stamp == s.PoseStamp) return;
        s.PoseStamp = stamp;
        var tr = t.rotation;
        s.Position = t.position + Vector3.Transform(s.LocalPosition, tr);
        s.Rotation = Quaternion.Normalize(tr * s.LocalRotation);
    }

    /// <summary>A shape that moves on its own (on a body, or a collider without one that has moved) with its bounds this step.</summary>
    struct MovingShape
    {
        public JBoundingBox Box;
        public RigidBodyShape Shape;
        public Collider Owner;
    }

    MovingShape[] _moving = new MovingShape[32];
    int _movingCount;

    /// <summary>
    /// Every shape that moves on its own, once per step with its owner and its bounds, so each body-less trigger runs
    /// down one packed array rather than every body's shape list and every mover's.
    /// </summary>
    void GatherMovingShapes()
    {
        _movingCount = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body is null) continue;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++) AddMoving(shapes[k]);
        }
        for (int i = 0; i < _movers.Count; i++)
        {
            var ms = _movers[i].State!;
            if (ms.Shape is not null) AddMoving(ms.Shape);
            else if (ms.MeshShapes is not null)
                for (int k = 0; k < ms.MeshShapes.Count; k++) AddMoving(ms.MeshShapes[k]);
        }
    }

    void AddMoving(RigidBodyShape shape)
    {
        if (!_shapeOwner.TryGetValue(shape.ShapeId, out var owner)) return;
        if (_movingCount == _moving.Length) Array.Resize(ref _moving, _moving.Length * 2);
        ref var m = ref _moving[_movingCount++];
        m.Box = shape.WorldBoundingBox;
        m.Shape = shape;
        m.Owner = owner;
    }

    void CollectOverlaps()
    {
        bool bodyless = false;
        int onBodies = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            UpdateTriggerPose(trig);
            var s = trig.State!;
            s.Next.Clear();
            s.TriggerShape!.CalculateBoundingBox(s.Rotation, s.Position, out s.Box);
            if (s.Body is null) bodyless = true;
            else onBodies++;
        }
        if (bodyless) GatherMovingShapes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var s = trig.State!;
            var shape = s.TriggerShape!;
            JQuaternion rot = s.Rotation;
            JVector pos = s.Position;
            var box = s.Box;
            int stamp = ++_stamp;
            if (s.Body is null) CollectWithoutBody(trig, s, shape, rot, pos, box, stamp);
            else
            {
                _proxies.Clear();
                _world.DynamicTree.Query(_proxies, box);
                for (int k = 0; k < _proxies.Count; k++)
                {
                    if (_proxies[k] is not RigidBodyShape other || !_shapeOwner.TryGetValue(other.ShapeId, out var oc)) continue;
                    var os = oc.State!;
                    if (os.Stamp == stamp || os.Body == s.Body) continue;
                    if (!Overlaps(shape, other, rot, pos)) continue;
                    os.Stamp = stamp;
                    s.Next.Add(oc);
                }
            }
            // Trigger against trigger, when one of them rides on a body; kept by the first of the pair.
            if (s.Body is not null || onBodies > 0)
            {
                for (int k = i + 1; k < _triggers.Count; k++)
                {
                    var ot = _triggers[k];
                    var os = ot.State!;
                    if (s.Body is null && os.Body is null) continue;
                    if (s.Body == os.Body) continue;
                    if (JBoundingBox.Disjoint(box, os.Box)) continue;
                    JQuaternion orot = os.Rotation;
                    JVector opos = os.Position;
                    OverlapTests++;
                    if (!NarrowPhase.Overlap(shape, os.TriggerShape!, rot, orot, pos, opos)) continue;
                    s.Next.Add(ot);
                }
            }
            SortById(s.Next);
        }
    }

    /// <summary>Margin by which a body-less trigger's bounds are grown when the statics near it are looked up, metres.</summary>
    const float NearMargin = 2f;

    /// <summary>
    /// A trigger without a body: the statics it overlapped are kept while neither it nor any static has moved, and the
    /// statics near it are kept while it stays within its grown bounds; only bodies and moved colliders, a short list,
    /// are looked at every step.
    /// </summary>
    void CollectWithoutBody(Collider trig, ColliderState s, RigidBodyShape shape, JQuaternion rot, JVector pos, in JBoundingBox box, int stamp)
    {
        if (s.NearStatics is null || s.NearVersion != _staticsVersion || !JBoundingBox.Contains(s.Near, box))
        {
            var near = s.NearStatics ??= new();
            near.Clear();
            var grow = new JVector(NearMargin);
            s.Near = new JBoundingBox(box.Min - grow, box.Max + grow);
            s.NearVersion = _staticsVersion;
            _proxies.Clear();
            _world.DynamicTree.Query(_proxies, s.Near);
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not RigidBodyShape other || !_shapeOwner.TryGetValue(other.ShapeId, out var oc)) continue;
                var os = oc.State!;
                if (os.StaticBody is not null && !os.Moving) near.Add(new NearStatic(other, oc));
            }
        }
        bool refreshStatics = s.StaticOverlaps is null || s.StaticsVersion != _staticsVersion || s.StaticsPoseStamp != s.PoseStamp;
        if (refreshStatics)
        {
            var overlaps = s.StaticOverlaps ??= new();
            overlaps.Clear();
            s.StaticsVersion = _staticsVersion;
            s.StaticsPoseStamp = s.PoseStamp;
            var near = s.NearStatics;
            // How far any point of the trigger may have come since a static's separation was taken: the move of its
            // centre and the sweep of its corners through the turn.
            float reach = shape is BoxShape tb ? tb.Size.Length() * 0.5f : 0f;
            var span = CollectionsMarshal.AsSpan(near);
            for (int k = 0; k < span.Length; k++)
            {
                ref var n = ref span[k];
                var os = n.Owner.State!;
                if (os.Stamp == stamp) continue;
                bool inside;
                if (n.Known && Moved(pos, rot, n.At, n.AtRotation, reach) < MathF.Abs(n.Separation) - SeparationSlack)
                    inside = n.Separation < 0f;
                else if (n.HasAxes && SameRotation(rot, n.AxesRotation)
                    && n.Axes.Separation(n.StaticCentre - pos) is var clear && Decides(clear))
                {
                    // Only moved, not turned: the same axes, each gap moved by the trigger's move along it.
                    inside = clear < 0f;
                    n.Known = true;
                    n.Separation = clear;
                    n.At = pos;
                    n.AtRotation = rot;
                }
                else
                {
                    var otherBox = n.Shape.WorldBoundingBox;
                    if (JBoundingBox.Disjoint(box, otherBox)) { n.Known = false; continue; }
                    OverlapTests++;
                    var ob = n.Shape.RigidBody;
                    float sep = BoxTest(shape, rot, pos, n.Shape, ob.Orientation, ob.Position);
                    // A separation is kept only where it decides the pair without the general test.
                    n.Known = MathF.Abs(sep) > BoxTestMargin;
                    n.Separation = sep;
                    n.At = pos;
                    n.AtRotation = rot;
                    n.HasAxes = SeparatingAxes.Fill(shape, rot, n.Shape, ob.Orientation, ob.Position, ref n.Axes, out n.StaticCentre);
                    n.AxesRotation = rot;
                    inside = sep switch
                    {
                        > BoxTestMargin => false,
                        < -BoxTestMargin => true,
                        _ => NarrowPhase.Overlap(shape, n.Shape, rot, ob.Orientation, pos, ob.Position),
                    };
                }
                if (!inside) continue;
                os.Stamp = stamp;
                overlaps.Add(n.Owner);
            }
            SortById(overlaps);
        }
        // By hand: the library's AddRange goes through the collection interfaces, a cost on every trigger every step.
        var kept = s.StaticOverlaps!;
        for (int i = 0; i < kept.Count; i++) s.Next.Add(kept[i]);

        var moving = _moving.AsSpan(0, _movingCount);
        var self = trig.gameObject;
        for (int i = 0; i < moving.Length; i++)
        {
            ref var m = ref moving[i];
            if (JBoundingBox.Disjoint(box, m.Box)) continue;
            var oc = m.Owner;
            var os = oc.State!;
            if (os.Stamp == stamp) continue;
            bool inside = oc.gameObject == self ? SameObjectOverlap(s, m.Shape, rot, pos) : Overlaps(shape, m.Shape, rot, pos);
            if (!inside) continue;
            os.Stamp = stamp;
            s.Next.Add(oc);
        }
    }

    /// <summary>
    /// Rounding in the separations and the poses the bound of <see cref="Moved"/> is taken from, metres: well above the
    /// float error at the distances of a level, well below the general test's margin.
    /// </summary>
    internal const float SeparationSlack = BoxTestMargin + 1e-3f;

    /// <summary>
    /// The furthest any point of a box of half-diagonal <paramref name="reach"/> has moved between two poses: its
    /// centre's move plus its corners' sweep through the turn between them. A box-box separation (a distance apart, or
    /// a depth of overlap) changes by no more than this, so one further from zero than this still decides the pair.
    /// </summary>
    internal static float Moved(JVector pos, JQuaternion rot, JVector at, JQuaternion atRotation, float reach)
    {
        float move = (pos - at).Length();
        if (SameRotation(rot, atRotation)) return move;
        // |R2 v - R1 v| <= 2 sin(angle / 2) |v|, and 2 sin(angle / 2) is twice the length of the turn's vector part.
        var turn = rot * JQuaternion.Conjugate(atRotation);
        float chord = 2f * MathF.Sqrt(turn.X * turn.X + turn.Y * turn.Y + turn.Z * turn.Z);
        return move + chord * reach;
    }

    /// <summary>
    /// A trigger against a moved collider on its own object: they move as one, so a clear answer holds until either
    /// of them or the statics change.
    /// </summary>
    bool SameObjectOverlap(ColliderState s, RigidBodyShape other, JQuaternion rot, JVector pos)
    {
        var cache = s.SameObject ??= new();
        var span = CollectionsMarshal.AsSpan(cache);
        for (int i = 0; i < span.Length; i++)
        {
            ref var c = ref span[i];
            if (c.Shape != other) continue;
            if (c.Version == _staticsVersion) return c.Inside;
            return Decide(ref c);
        }
        cache.Add(new SameObjectPair { Shape = other, Version = -1 });
        return Decide(ref CollectionsMarshal.AsSpan(cache)[^1]);

        bool Decide(ref SameObjectPair c)
        {
            OverlapTests++;
            var ob = other.RigidBody;
            float sep = BoxTest(s.TriggerShape!, rot, pos, other, ob.Orientation, ob.Position);
            c.Inside = Overlaps(s.TriggerShape!, rot, pos, other, ob.Orientation, ob.Position);
            // Kept only when the answer is far from the edge: the library carries the collider a rounding away from its object.
            c.Version = MathF.Abs(sep) > SameObjectSlack ? _staticsVersion : -1;
            return c.Inside;
        }
    }

    /// <summary>How clear of touching (metres) a trigger and a collider on its object must be for the answer to be kept.</summary>
    const float SameObjectSlack = 0.05f;

    static bool SameRotation(JQuaternion a, JQuaternion b) => a.X == b.X && a.Y == b.Y && a.Z == b.Z && a.W == b.W;

    /// <summary>
    /// A separation from kept axes decides the pair when it is clear of the general test's band by more than the
    /// rounding between it and a fresh <see cref="BoxTest"/>; otherwise the pair is tested afresh.
    /// </summary>
    static bool Decides(float separation) => MathF.Abs(separation) > BoxTestMargin + AxesRounding;

    /// <summary>Rounding allowed between a separation from kept axes and a fresh one, metres.</summary>
    const float AxesRounding = 1e-4f;

    internal struct NearStatic(RigidBodyShape shape, Collider owner)
    {
        public readonly RigidBodyShape Shape = shape;
        public readonly Collider Owner = owner;
        /// <summary>The box-box separation last taken, at the trigger pose <see cref="At"/>/<see cref="AtRotation"/>.</summary>
        public bool Known;
        public float Separation;
        public JVector At;
        public JQuaternion AtRotation;
        /// <summary>The pair's fifteen separating axes and reaches for the trigger turned by <see cref="AxesRotation"/>.</summary>
        public bool HasAxes;
        public JQuaternion AxesRotation;
        public JVector StaticCentre;
        public SeparatingAxes Axes;
    }

    internal struct SeparatingAxis
    {
        public JVector Axis;
        public float ReachA;
        public float ReachB;
    }

    /// <summary>
    /// The fifteen axes of two boxes and how far each box reaches along them. While neither box turns they stay as
    /// they are, and the boxes' separation for any centre to centre offset is one dot product per axis.
    /// </summary>
    [System.Runtime.CompilerServices.InlineArray(15)]
    internal struct SeparatingAxes
    {
        SeparatingAxis _first;

        /// <summary>The axes of a box trigger at <paramref name="rot"/> and a box in the world; false when either is not a box.</summary>
        public static bool Fill(RigidBodyShape shape, JQuaternion rot, RigidBodyShape other, JQuaternion orot, JVector opos,
            ref SeparatingAxes axes, out JVector centre)
        {
            if (shape is not BoxShape box || !AsBox(other, orot, opos, out var hb, out var b0, out var b1, out var b2, out centre))
            {
                centre = default;
                return false;
            }
            var ha = box.Size * 0.5f;
            var a0 = JVector.Transform(JVector.UnitX, rot);
            var a1 = JVector.Transform(JVector.UnitY, rot);
            var a2 = JVector.Transform(JVector.UnitZ, rot);
            Set(ref axes[0], a0, ha, a0, a1, a2, hb, b0, b1, b2);
            Set(ref axes[1], a1, ha, a0, a1, a2, hb, b0, b1, b2);
            Set(ref axes[2], a2, ha, a0, a1, a2, hb, b0, b1, b2);
            Set(ref axes[3], b0, ha, a0, a1, a2, hb, b0, b1, b2);
            Set(ref axes[4], b1, ha, a0, a1, a2, hb, b0, b1, b2);
            Set(ref axes[5], b2, ha, a0, a1, a2, hb, b0, b1, b2);
            int i = 6;
            foreach (var u in (ReadOnlySpan<JVector>)[a0, a1, a2])
                foreach (var v in (ReadOnlySpan<JVector>)[b0, b1, b2])
                {
                    var axis = u % v;
                    float len = axis.LengthSquared();
                    // Parallel edges give no axis of their own, as in the fresh test.
                    if (len < 1e-6f) axes[i] = new SeparatingAxis { ReachA = float.PositiveInfinity };
                    else Set(ref axes[i], axis * (1f / MathF.Sqrt(len)), ha, a0, a1, a2, hb, b0, b1, b2);
                    i++;
                }
            return true;
        }

        static void Set(ref SeparatingAxis s, JVector axis, JVector ha, JVector a0, JVector a1, JVector a2, JVector hb, JVector b0, JVector b1, JVector b2)
        {
            s.Axis = axis;
            s.ReachA = ha.X * MathF.Abs(a0 * axis) + ha.Y * MathF.Abs(a1 * axis) + ha.Z * MathF.Abs(a2 * axis);
            s.ReachB = hb.X * MathF.Abs(b0 * axis) + hb.Y * MathF.Abs(b1 * axis) + hb.Z * MathF.Abs(b2 * axis);
        }

        /// <summary>The largest gap along the axes for the offset <paramref name="t"/> from the trigger's centre to the other's.</summary>
        public readonly float Separation(JVector t)
        {
            float worst = float.NegativeInfinity;
            for (int i = 0; i < 15; i++)
            {
                ref readonly var s = ref this[i];
                worst = MathF.Max(worst, MathF.Abs(t * s.Axis) - s.ReachA - s.ReachB);
            }
            return worst;
        }
    }

    internal struct SameObjectPair
    {
        public RigidBodyShape Shape;
        public bool Inside;
        /// <summary>The statics version the answer holds for; -1 to decide again next step.</summary>
        public int Version;
    }

    /// <summary>Below this (metres) two boxes' separation or overlap is left to the library's general test.</summary>
    internal const float BoxTestMargin = 5e-3f;

    /// <summary>
    /// A trigger's shape against a shape in the world. Two boxes (the common case: zones against roads, cars and
    /// kerbs) are told apart on their separating axes, which is exact and much cheaper; the library's general test
    /// decides every other pair, and boxes that all but touch.
    /// </summary>
    bool Overlaps(RigidBodyShape shape, RigidBodyShape other, JQuaternion rot, JVector pos)
    {
        OverlapTests++;
        var ob = other.RigidBody;
        return Overlaps(shape, rot, pos, other, ob.Orientation, ob.Position);
    }

    internal static bool Overlaps(RigidBodyShape shape, JQuaternion rot, JVector pos, RigidBodyShape other, JQuaternion orot, JVector opos) =>
        BoxTest(shape, rot, pos, other, orot, opos) switch
        {
            > BoxTestMargin => false,
            < -BoxTestMargin => true,
            _ => NarrowPhase.Overlap(shape, other, rot, orot, pos, opos),
        };

    /// <summary>The boxes' separation (see <see cref="BoxSeparation"/>), or zero when either is not a box.</summary>
    internal static float BoxTest(RigidBodyShape shape, JQuaternion rot, JVector pos, RigidBodyShape other, JQuaternion orot, JVector opos)
    {
        if (shape is BoxShape box && AsBox(other, orot, opos, out var half, out var x, out var y, out var z, out var centre))
        {
            var ax = JVector.Transform(JVector.UnitX, rot);
            var ay = JVector.Transform(JVector.UnitY, rot);
            var az = JVector.Transform(JVector.UnitZ, rot);
            return BoxSeparation(box.Size * 0.5f, ax, ay, az, pos, half, x, y, z, centre);
        }
        return 0f;
    }

    /// <summary>A box or a placed box in the world: its half sizes, its axes and its centre.</summary>
    static bool AsBox(RigidBodyShape shape, JQuaternion rot, JVector pos, out JVector half, out JVector x, out JVector y, out JVector z, out JVector centre)
    {
        if (shape is BoxShape b)
        {
            half = b.Size * 0.5f;
            x = JVector.Transform(JVector.UnitX, rot);
            y = JVector.Transform(JVector.UnitY, rot);
            z = JVector.Transform(JVector.UnitZ, rot);
            centre = pos;
            return true;
        }
        if (shape is TransformedShape { OriginalShape: BoxShape inner } t)
        {
            half = inner.Size * 0.5f;
            var m = t.Transformation;
            x = JVector.Transform(JVector.Transform(JVector.UnitX, m), rot);
            y = JVector.Transform(JVector.Transform(JVector.UnitY, m), rot);
            z = JVector.Transform(JVector.Transform(JVector.UnitZ, m), rot);
            centre = pos + JVector.Transform(t.Translation, rot);
            // Placed boxes are only ever turned, never scaled or sheared; anything else goes to the general test.
            return MathF.Abs(x.LengthSquared() - 1f) < 1e-4f && MathF.Abs(y.LengthSquared() - 1f) < 1e-4f && MathF.Abs(z.LengthSquared() - 1f) < 1e-4f;
        }
        half = x = y = z = centre = default;
        return false;
    }

    /// <summary>
    /// The largest gap between two boxes along any of their fifteen separating axes: above zero they are apart, below
    /// zero on every axis they overlap.
    /// </summary>
    static float BoxSeparation(JVector ha, JVector a0, JVector a1, JVector a2, JVector ca, JVector hb, JVector b0, JVector b1, JVector b2, JVector cb)
    {
        var t = cb - ca;
        float worst = float.NegativeInfinity;
        worst = MathF.Max(worst, Gap(a0, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, Gap(a1, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, Gap(a2, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, Gap(b0, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, Gap(b1, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, Gap(b2, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a0, b0, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a0, b1, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a0, b2, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a1, b0, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a1, b1, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a1, b2, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a2, b0, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a2, b1, t, ha, a0, a1, a2, hb, b0, b1, b2));
        worst = MathF.Max(worst, CrossGap(a2, b2, t, ha, a0, a1, a2, hb, b0, b1, b2));
        return worst;
    }

    // An edge against an edge: parallel edges give no axis of their own (the face axes cover them).
    static float CrossGap(JVector u, JVector v, JVector t, JVector ha, JVector a0, JVector a1, JVector a2, JVector hb, JVector b0, JVector b1, JVector b2)
    {
        var axis = u % v;
        float len = axis.LengthSquared();
        if (len < 1e-6f) return float.NegativeInfinity;
        return Gap(axis * (1f / MathF.Sqrt(len)), t, ha, a0, a1, a2, hb, b0, b1, b2);
    }

    static float Gap(JVector axis, JVector t, JVector ha, JVector a0, JVector a1, JVector a2, JVector hb, JVector b0, JVector b1, JVector b2)
    {
        float ra = ha.X * MathF.Abs(a0 * axis) + ha.Y * MathF.Abs(a1 * axis) + ha.Z * MathF.Abs(a2 * axis);
        float rb = hb.X * MathF.Abs(b0 * axis) + hb.Y * MathF.Abs(b1 * axis) + hb.Z * MathF.Abs(b2 * axis);
        return MathF.Abs(t * axis) - ra - rb;
    }

    // Insertion sort: the sets are small and mostly in order already, and the library sort allocates with a comparer.
    static void SortById(List<Collider> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var c = list[i];
            int j = i - 1;
            while (j >= 0 && list[j].Id > c.Id) { list[j + 1] = list[j]; j--; }
            list[j + 1] = c;
        }
    }

    void DeliverReports()
    {
        CollectOverlaps();
        _seenArbiters.Clear();

        for (int i = 0; i < _lostExits.Count; i++)
        {
            var (trig, other) = _lostExits[i];
            SendTriggerPair(trig, other, TriggerPhase.Exit);
        }
        _lostExits.Clear();

        // Index loop over a snapshot count: handlers may add or remove colliders, which only queue changes.
        int triggerCount = _triggers.Count;
        for (int i = 0; i < triggerCount && i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var s = trig.State!;
            var prev = s.Inside;
            var next = s.Next;
            int a = 0, b = 0;
            while (a < prev.Count || b < next.Count)
            {
                if (b >= next.Count || (a < prev.Count && prev[a].Id < next[b].Id))
                    SendTriggerPair(trig, prev[a++], TriggerPhase.Exit);
                else if (a >= prev.Count || next[b].Id < prev[a].Id)
                    SendTriggerPair(trig, next[b++], TriggerPhase.Enter);
                else
                {
                    SendTriggerPair(trig, next[b], TriggerPhase.Stay);
                    a++;
                    b++;
                }
            }
            s.Inside = next;
            s.Next = prev;
            prev.Clear();
        }

        for (int i = 0; i < _contactStarts.Count; i++)
        {
            var cs = _contactStarts[i];
            if (!_shapeOwner.TryGetValue(cs.Shape1, out var c1) || !_shapeOwner.TryGetValue(cs.Shape2, out var c2)) continue;
            if (c1.IsDestroyed || c2.IsDestroyed) continue;
            var toFirst = new Collision(c2, cs.Velocity2 - cs.Velocity1);
            var toSecond = new Collision(c1, cs.Velocity1 - cs.Velocity2);
            SendCollision(c1, toFirst);
            SendCollision(c2, toSecond);
        }
        _contactStarts.Clear();
    }

    void SendCollision(Collider self, Collision collision)
    {
        var own = self.gameObject;
        _scene.SendCollisionEnter(own, collision);
        var carrier = self.State?.Body?.gameObject;
        if (carrier is not null && carrier != own) _scene.SendCollisionEnter(carrier, collision);
    }

    /// <summary>
    /// One report of a (trigger, other) pair: to the trigger's object, the other's object and the object carrying the
    /// other's body; when the other is a trigger too, also to the object carrying the first trigger's body.
    /// </summary>
    void SendTriggerPair(Collider trigger, Collider other, TriggerPhase phase)
    {
        if (trigger.Owner is null || other.Owner is null) return;
        var r1 = trigger.gameObject;
        var r2 = other.gameObject;
        _scene.SendTrigger(r1, other, phase);
        if (r2 != r1) _scene.SendTrigger(r2, trigger, phase);
        var r3 = other.State?.Body?.gameObject;
        if (r3 is not null && r3 != r1 && r3 != r2) _scene.SendTrigger(r3, trigger, phase);
        if (other.isTrigger)
        {
            var r4 = trigger.State?.Body?.gameObject;
            if (r4 is not null && r4 != r1 && r4 != r2 && r4 != r3) _scene.SendTrigger(r4, other, phase);
        }
    }
}
