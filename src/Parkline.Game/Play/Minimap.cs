using System.Numerics;
using Parkline.Game.Missions;

namespace Parkline.Game.Play;

/// <summary>
/// A map of the level's roads round the player, north up: the vehicle (or the walking driver) in the middle with its
/// heading, the next goal and the next arcade gate as dots (pinned to the map's edge when they lie beyond it), and
/// the crossings' stop zones. The roads are read once from the level's own road pieces: flat slabs of tarmac, or
/// of water in a boat level.
/// </summary>
public sealed class Minimap : Behaviour
{
    public GoalTracker? tracker;
    public UiShapes? map;
    /// <summary>Metres from the middle of the map to its edge.</summary>
    public float range = 90f;
    /// <summary>Draw water instead of roads: a boat level.</summary>
    public bool afloat;

    public static readonly Color RoadColour = new(150, 156, 170, 255);
    public static readonly Color WaterColour = new(70, 130, 200, 255);
    public static readonly Color StopZoneColour = new(235, 70, 60, 230);
    public static readonly Color GoalColour = new(242, 178, 51, 255);
    public static readonly Color GateColour = new(63, 224, 255, 255);

    /// <summary>How many road (or water) pieces the map shows.</summary>
    public int RoadCount { get; private set; }
    public int StopZoneCount { get; private set; }

    int _gate = -1, _goal = -1, _goalRing = -1, _me = -1;

    /// <summary>Where the goal's dot is on the map, in its canvas units; null while there is no goal.</summary>
    public Vector2? GoalDot => _goal >= 0 && map is { } m && m.shapes[_goal].visible ? m.shapes[_goal].a : null;
    /// <summary>The goal's dot sits on the map's edge: the goal lies beyond.</summary>
    public bool GoalPinned { get; private set; }
    public Vector2? GateDot => _gate >= 0 && map is { } m && m.shapes[_gate].visible ? m.shapes[_gate].a : null;
    /// <summary>The tip of the vehicle's arrow, in map units: it shows the heading.</summary>
    public Vector2 HeadingTip => map is { } m && _me >= 0 ? m.shapes[_me].a : Vector2.Zero;

    public override void Start()
    {
        var m = Required(map, nameof(map));
        var objects = Scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (!o.activeInHierarchy) continue;
            if (o.GetComponent<MeshRenderer>() is { } mesh && IsDrivable(mesh, afloat) && Footprint(mesh) is var (a, b, c, d))
            {
                m.Add(UiShape.Quad(a, b, c, d, afloat ? WaterColour : RoadColour, world: true));
                RoadCount++;
            }
        }
        // Stop zones on top of the roads; only those that stand still (a zone riding on a traffic car is its gap).
        for (int i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.GetComponent<carsstop>() is null || RidesOnTraffic(o.transform) || o.GetComponent<BoxCollider>() is not { } box) continue;
            var (a, b, c, d) = BoxFootprint(o.transform, box.center, box.size + new Vector3(2f, 0f, 2f));
            m.Add(UiShape.Quad(a, b, c, d, StopZoneColour, world: true));
            StopZoneCount++;
        }
        _gate = m.Add(UiShape.Circle(Vector2.Zero, 5f, GateColour));
        _goalRing = m.Add(UiShape.Ring(Vector2.Zero, 9f, 2.5f, new Color(255, 255, 255, 230)));
        _goal = m.Add(UiShape.Circle(Vector2.Zero, 6.5f, GoalColour));
        _me = m.Add(UiShape.Triangle(Vector2.Zero, Vector2.Zero, Vector2.Zero, Color.White));
        for (int i = _gate; i <= _me; i++) m.shapes[i].visible = false;
    }

    public override void LateUpdate()
    {
        var m = Required(map, nameof(map));
        var t = Required(tracker, nameof(tracker));
        var size = MapSize();
        m.unitsPerMetre = size.X / 2f / MathF.Max(1f, range);
        var mover = t.Mover;
        if (mover is null)
        {
            for (int i = _gate; i <= _me && i >= 0; i++) m.shapes[i].visible = false;
            return;
        }
        var at = mover.position;
        m.viewCentre = new Vector2(at.X, at.Z);

        // The arrow: pointing the way the vehicle faces, north up.
        var f = mover.forward;
        var dir = new Vector2(f.X, -f.Z);
        dir = dir.LengthSquared() > 1e-6f ? Vector2.Normalize(dir) : new Vector2(0f, -1f);
        var side = new Vector2(-dir.Y, dir.X);
        var mid = size / 2f;
        ref var me = ref m.shapes[_me];
        me.visible = true;
        me.a = mid + dir * 11f;
        me.b = mid - dir * 7f + side * 7f;
        me.c = mid - dir * 7f - side * 7f;

        Dot(m, _goal, t.Live && t.HasGoal, t.GoalPosition, size, out bool pinned);
        GoalPinned = pinned;
        ref var ring = ref m.shapes[_goalRing];
        ring.visible = m.shapes[_goal].visible;
        ring.a = m.shapes[_goal].a;
        var gate = t.NextCheckpoint;
        Dot(m, _gate, t.Live && gate is not null, gate?.transform.position ?? Vector3.Zero, size, out _);
    }

    static void Dot(UiShapes m, int index, bool show, Vector3 world, Vector2 size, out bool pinned)
    {
        ref var dot = ref m.shapes[index];
        dot.visible = show;
        pinned = false;
        if (!show) return;
        var p = m.WorldToLocal(new Vector2(world.X, world.Z), size);
        var mid = size / 2f;
        var off = p - mid;
        float limit = mid.X - 10f;
        // Beyond the map: on its edge, the way it lies.
        if (MathF.Abs(off.X) > limit || MathF.Abs(off.Y) > limit)
        {
            float k = limit / MathF.Max(MathF.Abs(off.X), MathF.Abs(off.Y));
            p = mid + off * k;
            pinned = true;
        }
        dot.a = p;
    }

    Vector2 MapSize()
    {
        var ui = Scene.Engine.Ui;
        return ui.RectOf(Required(map, nameof(map))) is { } r ? new Vector2(r.Width, r.Height) : new Vector2(200f, 200f);
    }

    /// <summary>
    /// A road piece: a flat box of tarmac (dark, nearly grey), at least a lane wide; in a boat level, a flat sheet of water.
    /// Kerbs, walls and buildings stand too tall; lane marks and pavements are too light.
    /// </summary>
    public static bool IsDrivable(MeshRenderer mesh, bool afloat)
    {
        if (!mesh.enabled || mesh.emissive || mesh.shape != MeshShape.Box) return false;
        var scale = mesh.transform.lossyScale;
        var size = mesh.size * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        if (size.Y > 0.6f || size.X < 2.5f || size.Z < 2.5f) return false;
        var c = mesh.color;
        int max = Math.Max(c.R, Math.Max(c.G, c.B)), min = Math.Min(c.R, Math.Min(c.G, c.B));
        if (afloat) return c.B > c.R + 40 && c.B > c.G + 10;
        return max <= 0x58 && min >= 0x2A && max - min <= 0x14;
    }

    /// <summary>The piece's outline on the ground, seen from above, as four (x, z) corners round it.</summary>
    static (Vector2, Vector2, Vector2, Vector2)? Footprint(MeshRenderer mesh) =>
        BoxFootprint(mesh.transform, mesh.offset, mesh.size);

    static (Vector2, Vector2, Vector2, Vector2) BoxFootprint(Transform t, Vector3 centre, Vector3 size)
    {
        var h = size / 2f;
        Vector2 P(float sx, float sz)
        {
            var w = t.TransformPoint(centre + new Vector3(sx * h.X, 0f, sz * h.Z));
            return new Vector2(w.X, w.Z);
        }
        return (P(-1, -1), P(1, -1), P(1, 1), P(-1, 1));
    }

    static bool RidesOnTraffic(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<PathMover>() is not null) return true;
        return false;
    }

    T Required<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(Minimap)}.{field} on '{name}' is not set");
}
