using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Parkline.Platform.Physics;

// Trigger overlaps and contact starts, gathered after each step and delivered in collider order.
public sealed partial class PhysicsWorld
{
    readonly List<IDynamicTreeProxy> _proxies = new();
    readonly List<(Collider Trigger, Collider Other)> _lostExits = new();
    readonly Action<Arbiter> _onBeginCollide;
    readonly List<ContactStart> _contactStarts = new();
    readonly HashSet<Arbiter> _seenArbiters = new();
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

    void CollectOverlaps()
    {
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            UpdateTriggerPose(trig);
            trig.State!.Next.Clear();
        }
        for (int i = 0; i < _triggers.Count; i++)
        {
            var trig = _triggers[i];
            var s = trig.State!;
            var shape = s.TriggerShape!;
            JQuaternion rot = s.Rotation;
            JVector pos = s.Position;
            shape.CalculateBoundingBox(rot, pos, out JBoundingBox box);
            // A trigger standing still keeps the statics it overlaps from one step to the next: only bodies are tested
            // every step.
            bool cachedStatics = s.Body is null;
            bool refreshStatics = cachedStatics && (s.StaticOverlaps is null || s.StaticsVersion != _staticsVersion || s.StaticsPoseStamp != s.PoseStamp);
            if (refreshStatics)
            {
                (s.StaticOverlaps ??= new()).Clear();
                s.StaticsVersion = _staticsVersion;
                s.StaticsPoseStamp = s.PoseStamp;
            }
            _proxies.Clear();
            _world.DynamicTree.Query(_proxies, box);
            int stamp = ++_stamp;
            for (int k = 0; k < _proxies.Count; k++)
            {
                if (_proxies[k] is not RigidBodyShape other || !_shapeOwner.TryGetValue(other.ShapeId, out var oc)) continue;
                var os = oc.State!;
                if (os.Stamp == stamp || (s.Body is not null && os.Body == s.Body)) continue;
                bool isStatic = os.StaticBody is not null && !os.Moving;
                if (cachedStatics && isStatic && !refreshStatics) continue;
                var ob = other.RigidBody;
                OverlapTests++;
                if (!NarrowPhase.Overlap(shape, other, rot, ob.Orientation, pos, ob.Position)) continue;
                os.Stamp = stamp;
                if (cachedStatics && isStatic) s.StaticOverlaps!.Add(oc);
                else s.Next.Add(oc);
            }
            if (cachedStatics)
            {
                if (refreshStatics) SortById(s.StaticOverlaps!);
                s.Next.AddRange(s.StaticOverlaps!);
            }
            // Trigger against trigger, when one of them rides on a body; kept by the first of the pair.
            for (int k = i + 1; k < _triggers.Count; k++)
            {
                var ot = _triggers[k];
                var os = ot.State!;
                if (s.Body is null && os.Body is null) continue;
                if (s.Body == os.Body) continue;
                os.TriggerShape!.CalculateBoundingBox(os.Rotation, os.Position, out JBoundingBox ob);
                if (JBoundingBox.Disjoint(box, ob)) continue;
                JQuaternion orot = os.Rotation;
                JVector opos = os.Position;
                OverlapTests++;
                if (!NarrowPhase.Overlap(shape, os.TriggerShape!, rot, orot, pos, opos)) continue;
                s.Next.Add(ot);
            }
            SortById(s.Next);
        }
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
