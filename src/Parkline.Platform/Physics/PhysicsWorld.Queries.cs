using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Parkline.Platform.Physics;

// Shape queries against the world's solid colliders.
public sealed partial class PhysicsWorld
{
    // What a box query finds, sized for a crowded street at once rather than grown by the first queries in play.
    readonly List<IDynamicTreeProxy> _queryProxies = new(ProxyListCapacity);
    const int ProxyListCapacity = 256;

    /// <summary>
    /// Appends to <paramref name="results"/> each solid collider (triggers are not solid) that overlaps the box of
    /// <paramref name="halfExtents"/> at <paramref name="center"/>, turned by <paramref name="rotation"/>, each once;
    /// <paramref name="ignore"/> skips one body's colliders. Returns how many were appended.
    /// </summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion rotation, List<Collider> results, RigidBody? ignore = null)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (_disposed || !Finite(center) || !Finite(halfExtents) || !Finite(rotation)) return 0;
        if (!(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f))
            throw new ArgumentOutOfRangeException(nameof(halfExtents), halfExtents, "a box needs a positive size on every axis");
        ApplyChanges();
        rotation = Quaternion.Normalize(rotation);

        // The world-aligned box round the turned one: each axis reaches the sum of the turned half-sizes on it.
        var ax = Vector3.Transform(new Vector3(halfExtents.X, 0f, 0f), rotation);
        var ay = Vector3.Transform(new Vector3(0f, halfExtents.Y, 0f), rotation);
        var az = Vector3.Transform(new Vector3(0f, 0f, halfExtents.Z), rotation);
        var reach = Vector3.Abs(ax) + Vector3.Abs(ay) + Vector3.Abs(az);
        var aabb = new JBoundingBox(center - reach, center + reach);

        var box = SupportPrimitives.CreateBox(halfExtents);
        JQuaternion rot = rotation;
        JVector pos = center;
        var skip = ignore?.Body;
        _queryProxies.Clear();
        _world.DynamicTree.Query(_queryProxies, aabb);
        int stamp = ++_stamp;
        int found = 0;
        for (int i = 0; i < _queryProxies.Count; i++)
        {
            if (_queryProxies[i] is not RigidBodyShape shape || !_shapeOwner.TryGetValue(shape.ShapeId, out var owner)) continue;
            var body = shape.RigidBody;
            if (skip is not null && body == skip) continue;
            var s = owner.State!;
            if (s.Stamp == stamp) continue;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (!NarrowPhase.Overlap(box, shape, rot, orientation, pos, position)) continue;
            s.Stamp = stamp;
            results.Add(owner);
            found++;
        }
        return found;
    }
}
