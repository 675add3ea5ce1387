using System.Numerics;

namespace Parkline.Game.Play;

/// <summary>Where a marker for a point of the world goes on screen.</summary>
public readonly record struct MarkerPlacement(Vector2 Point, bool Pinned, Vector2 Direction);

/// <summary>
/// The marker over the next goal (or, with <see cref="checkpoint"/>, the next arcade gate): a disc with the distance
/// in whole metres, over the goal while it is in view, and pinned to the edge of the screen with an arrow pointing its
/// way while it is not, behind the camera included. The distance text changes only when the whole metres do.
/// </summary>
public sealed class GoalMarker : Behaviour
{
    /// <summary>Metres above the goal's ground that the marker floats.</summary>
    public const float Lift = 3f;
    /// <summary>
    /// Canvas units a pinned marker keeps from the screen's edges (left, top, right, bottom): clear of the rows of
    /// buttons along the top, the bars under the clock, and the buttons along the bottom.
    /// </summary>
    public static readonly Vector4 EdgeInsets = new(60f, 165f, 60f, 190f);

    /// <summary>
    /// A panel a pinned marker keeps off (left, top, width, height in canvas units): the minimap in the top-left corner,
    /// which the left edge runs past. Nothing is kept off while it has no size.
    /// </summary>
    public Vector4 keepOff;
    /// <summary>Canvas units a marker moved off <see cref="keepOff"/> stands clear of it.</summary>
    public const float KeepOffGap = 6f;

    public GoalTracker? tracker;
    /// <summary>Follow the next checkpoint instead of the mission's goal.</summary>
    public bool checkpoint;
    /// <summary>The marker's shapes: a full-screen element the disc and arrow are drawn in.</summary>
    public UiShapes? shapes;
    /// <summary>The distance, on the disc.</summary>
    public Text? distanceText;
    public Color colour = new(242, 178, 51);
    /// <summary>A marker this one steps aside from where the two would overlap (the gate's from the goal's).</summary>
    public GoalMarker? yieldTo;
    public float radius = 26f;

    /// <summary>Where the marker is, in canvas units, and whether it is pinned to the edge; for tests and tools.</summary>
    public MarkerPlacement Placement { get; private set; }
    public bool Shown { get; private set; }
    public int ShownMetres { get; private set; } = -1;

    int _disc = -1, _ring = -1, _arrow = -1;
    UiRect? _textRect;

    public override void Start()
    {
        var s = Required(shapes, nameof(shapes));
        _disc = s.Add(UiShape.Circle(Vector2.Zero, radius, new Color(12, 16, 26, 215)));
        _ring = s.Add(UiShape.Ring(Vector2.Zero, radius, 4f, colour));
        _arrow = s.Add(UiShape.Triangle(Vector2.Zero, Vector2.Zero, Vector2.Zero, colour));
        _textRect = distanceText?.GetComponent<UiRect>();
        if (distanceText is not null) MetreText.Prepare();
        Hide();
    }

    public override void LateUpdate()
    {
        var s = Required(shapes, nameof(shapes));
        var t = Required(tracker, nameof(tracker));
        var target = checkpoint ? t.NextCheckpoint : t.Goal;
        var cam = Scene.MainCamera;
        if (!t.Live || target is null || t.Mover is null || cam is null) { Hide(); return; }

        var at = checkpoint ? target.transform.position : t.GoalPosition;
        var ui = Scene.Engine.Ui;
        var canvasSize = CanvasSize(ui);
        var screen = ui.ScreenSize;
        // The view covers the whole window; the canvas may start below the advert banner.
        var canvasScale = canvasSize.X > 0f ? screen.X / canvasSize.X : 1f;
        var top = ui.ReservedTop / canvasScale;
        var p = Place(cam.transform.position, cam.transform.forward, cam.transform.up, cam.transform.right, cam.fieldOfView,
            new Vector2(canvasSize.X, canvasSize.Y + top), at + new Vector3(0f, Lift, 0f), EdgeInsets + new Vector4(0f, top, 0f, 0f));
        p = p with { Point = p.Point - new Vector2(0f, top) };
        if (p.Pinned) p = p with { Point = OffPanel(p.Point, radius, keepOff) };
        if (yieldTo is { Shown: true } other)
        {
            // Side by side rather than one over the other: this one moves off along the line between them.
            var gap = p.Point - other.Placement.Point;
            float need = radius + other.radius + 6f;
            if (gap.LengthSquared() < need * need)
            {
                var away = gap.LengthSquared() > 1e-4f ? Vector2.Normalize(gap) : new Vector2(-1f, 0f);
                var moved = other.Placement.Point + away * need;
                // Still whole on the screen.
                moved = Vector2.Clamp(moved, new Vector2(radius, radius), canvasSize - new Vector2(radius, radius));
                p = p with { Point = moved };
            }
        }
        Placement = p;
        Shown = true;

        ref var disc = ref s.shapes[_disc];
        disc.visible = true;
        disc.a = p.Point;
        ref var ring = ref s.shapes[_ring];
        ring.visible = true;
        ring.a = p.Point;
        ref var arrow = ref s.shapes[_arrow];
        arrow.visible = true;
        // Pinned, the arrow points out towards the goal; in view, it points down at it.
        var dir = p.Pinned ? p.Direction : new Vector2(0f, 1f);
        var side = new Vector2(-dir.Y, dir.X);
        var tip = p.Point + dir * (radius + 16f);
        var baseAt = p.Point + dir * (radius + 2f);
        arrow.a = tip;
        arrow.b = baseAt + side * 10f;
        arrow.c = baseAt - side * 10f;

        int metres = (int)MathF.Round(Horizontal(at - t.Mover.position));
        if (distanceText is not null)
        {
            if (!distanceText.gameObject.activeSelf) distanceText.gameObject.SetActive(true);
            if (metres != ShownMetres) distanceText.text = MetreText.Of(metres);
            _textRect?.At(Vector2.Zero, p.Point - new Vector2(radius * 1.6f, radius), new Vector2(radius * 3.2f, radius * 2f));
        }
        ShownMetres = metres;
    }

    void Hide()
    {
        Shown = false;
        if (shapes is { } s)
            for (int i = 0; i < s.count; i++)
                if (i == _disc || i == _ring || i == _arrow) s.shapes[i].visible = false;
        if (distanceText is not null && distanceText.gameObject.activeSelf) distanceText.gameObject.SetActive(false);
    }

    Vector2 CanvasSize(UiSystem ui)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        return canvas is null ? ui.ScreenSize : ui.CanvasSize(canvas);
    }

    static float Horizontal(Vector3 d) => MathF.Sqrt(d.X * d.X + d.Z * d.Z);

    /// <summary>
    /// Where a world point shows on a screen of <paramref name="size"/> (any units, y down) seen from a camera at
    /// <paramref name="eye"/> with the given axes and vertical field of view. Off screen, or behind the camera, the
    /// point is pinned to the edge of the screen less <paramref name="insets"/> (left, top, right, bottom), on the
    /// line from the middle towards it, with the direction it lies in.
    /// </summary>
    public static MarkerPlacement Place(Vector3 eye, Vector3 forward, Vector3 up, Vector3 right, float fovDegrees, Vector2 size,
        Vector3 point, Vector4 insets)
    {
        var d = point - eye;
        float x = Vector3.Dot(d, right), y = Vector3.Dot(d, up), z = Vector3.Dot(d, forward);
        float focal = size.Y / (2f * MathF.Tan(fovDegrees * MathF.PI / 360f));
        var centre = size / 2f;
        // The box a marker stays in, never so small that the middle falls outside it.
        var min = new Vector2(MathF.Min(insets.X, centre.X - 1f), MathF.Min(insets.Y, centre.Y - 1f));
        var max = new Vector2(MathF.Max(size.X - insets.Z, centre.X + 1f), MathF.Max(size.Y - insets.W, centre.Y + 1f));
        Vector2 offset;
        if (z > 0.1f)
        {
            offset = new Vector2(x / z * focal, -y / z * focal);
            var p = centre + offset;
            if (p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y) return new MarkerPlacement(p, false, Vector2.Zero);
        }
        else
        {
            // Behind: the side it lies on, low on the screen when it is straight behind.
            offset = new Vector2(x, MathF.Abs(y) + MathF.Abs(z) * 0.25f);
            if (offset.LengthSquared() < 1e-6f) offset = new Vector2(0f, 1f);
        }
        var dir = Vector2.Normalize(offset);
        float tx = dir.X > 1e-6f ? (max.X - centre.X) / dir.X : dir.X < -1e-6f ? (min.X - centre.X) / dir.X : float.MaxValue;
        float ty = dir.Y > 1e-6f ? (max.Y - centre.Y) / dir.Y : dir.Y < -1e-6f ? (min.Y - centre.Y) / dir.Y : float.MaxValue;
        return new MarkerPlacement(centre + dir * MathF.Min(tx, ty), true, dir);
    }

    /// <summary>
    /// <paramref name="point"/>, or, where a disc of <paramref name="radius"/> there would cover <paramref name="panel"/>
    /// (left, top, width, height), the point straight below the panel with the disc clear of it.
    /// </summary>
    public static Vector2 OffPanel(Vector2 point, float radius, Vector4 panel)
    {
        if (panel.Z <= 0f || panel.W <= 0f) return point;
        bool covers = point.X + radius > panel.X && point.X - radius < panel.X + panel.Z
            && point.Y + radius > panel.Y && point.Y - radius < panel.Y + panel.W;
        return covers ? new Vector2(point.X, panel.Y + panel.W + radius + KeepOffGap) : point;
    }

    T Required<T>(T? value, string field) where T : class =>
        value ?? throw new MissingSceneObjectException($"{nameof(GoalMarker)}.{field} on '{name}' is not set");
}

/// <summary>Distances as "120 m", each built once.</summary>
public static class MetreText
{
    static readonly string?[] Cache = new string?[10000];

    /// <summary>
    /// Farther than a goal can be from the vehicle in any level (the longest, the proving ground, is 600 m end to end):
    /// the texts up to it are built when a marker starts, so a distance shown in play never builds one.
    /// </summary>
    public const int Prepared = 2000;

    public static void Prepare()
    {
        for (int m = Prepared; m >= 0; m--) Cache[m] ??= $"{m} m";
    }

    public static string Of(int metres)
    {
        if ((uint)metres >= Cache.Length) return $"{metres} m";
        return Cache[metres] ??= $"{metres} m";
    }
}
