using System.Numerics;
using System.Text.RegularExpressions;
using Parkline.Game.Content.Levels;
using Parkline.Game.Play;

namespace Parkline.Tests.Game.Content;

/// <summary>
/// Checks a built level against its definition the way a content lint would: each problem comes back as a line that
/// names the piece, the bay or the point at fault.
/// </summary>
public static partial class ContentLint
{
    /// <summary>How far above a bay or a route point a ray starts to find what stands there.</summary>
    const float RayFrom = 120f;
    /// <summary>The spacing of the points checked along a route.</summary>
    const float Step = 1f;
    /// <summary>The most the ground may rise from one checked point to the next: more, and something stands in the way.</summary>
    const float MaxStep = 0.4f;
    /// <summary>How far a bay's ground may lie from the height the bay is set at.</summary>
    const float BayGroundTolerance = 0.6f;
    /// <summary>The level shell's open ground: a vehicle may cross it, a bay may not be painted on it.</summary>
    const string GroundName = "Ground";

    /// <summary>How far a drive step of a route script may stray from the level's route.</summary>
    public const float ScriptTolerance = 3f;
    /// <summary>The water a boat level is driven on.</summary>
    const string WaterName = "Water";
    /// <summary>The names every course marker and every guide arrow are built under.</summary>
    const string MarkerName = "NewCheckPoint", ArrowName = "GuideArrow";
    /// <summary>How far a built marker or arrow may stand from where its level puts it.</summary>
    const float PlaceTolerance = 0.05f;
    /// <summary>The parent of a level's vehicles, and how far from the one driven the route may start.</summary>
    const string VehiclesName = "Cars";
    const float StartTolerance = 1f;
    /// <summary>The most an arrow's paint may lie over its ground.</summary>
    const float PaintAbove = 0.15f;

    /// <summary>
    /// Problems of a level as built in <paramref name="scene"/>: its bays (there once, where the definition says,
    /// inside the edges, on a road or a place's own floor at the bay's height, never the open ground), the names its
    /// sessions look up (there once), its arcade gates (inside the edges), its markers (each built where the
    /// definition says and none elsewhere, inside the edges, on the way at its height) and its route (inside the
    /// edges, on the way, with no piece standing on it: the ground under it never rises in a step; it starts where the
    /// vehicle does and ends in the last bay) and its guide arrows (as its markers, painted just over the way). On a boat level the way is the water.
    /// </summary>
    public static List<string> Check(Scene scene, LevelDefinition level, IEnumerable<string> lookedUp)
    {
        var problems = new List<string>();
        var counts = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var o in scene.Objects) counts[o.name] = counts.GetValueOrDefault(o.name) + 1;

        foreach (var name in lookedUp.Distinct(StringComparer.Ordinal))
        {
            int n = counts.GetValueOrDefault(name);
            if (n != 1) problems.Add($"\"{name}\" is looked up by name and found {n} times");
        }

        foreach (var bay in level.Bays)
        {
            int n = counts.GetValueOrDefault(bay.Name);
            if (n != 1)
            {
                problems.Add($"bay \"{bay.Name}\" is found {n} times");
                continue;
            }
            var built = scene.FindIncludingInactive(bay.Name)!.transform.position;
            if (Vector3.Distance(built, bay.At) > 0.05f) problems.Add($"bay \"{bay.Name}\" is built at {built}, not at {bay.At} as its level says");
            foreach (var corner in Corners(bay))
                if (!Inside(level, corner)) problems.Add($"bay \"{bay.Name}\": its corner ({corner.X:0.0}, {corner.Y:0.0}) lies outside the level's edges");
            if (level.Afloat) continue;
            var under = GroundAt(scene, new Vector2(bay.At.X, bay.At.Z));
            if (under is not { } g) problems.Add($"bay \"{bay.Name}\" has no ground under it");
            else if (g.Name == GroundName) problems.Add($"bay \"{bay.Name}\" stands on \"{g.Name}\", which is not a road");
            else if (MathF.Abs(g.Y - bay.At.Y) > BayGroundTolerance) problems.Add($"bay \"{bay.Name}\" is set at height {bay.At.Y:0.00}, its ground is at {g.Y:0.00}");
        }

        for (int i = 0; i < level.Gates.Length; i++)
        {
            var (x, z, _) = level.Gates[i];
            if (!Inside(level, new Vector2(x, z))) problems.Add($"gate {i + 1} at ({x:0.0}, {z:0.0}) lies outside the level's edges");
            else if (!level.Afloat && GroundAt(scene, new Vector2(x, z)) is null) problems.Add($"gate {i + 1} at ({x:0.0}, {z:0.0}) has no ground under it");
        }

        CheckPlaces(scene, level, problems);
        CheckRoute(scene, level, problems);
        return problems;
    }

    /// <summary>
    /// The markers and the guide arrows: each one the level puts down is built there (and nothing else of its kind
    /// is), inside the edges, on the way (a road, a place's own floor, or the water of a boat level): a marker at the
    /// height of the ground, an arrow's paint just over it.
    /// </summary>
    static void CheckPlaces(Scene scene, LevelDefinition level, List<string> problems)
    {
        CheckPlaced(scene, level, ("marker", "a marker"), MarkerName, [.. level.Markers.Select(m => m.At)],
            (at, ground) => MathF.Abs(at - ground) <= BayGroundTolerance ? null : $"is set at height {at:0.00}, its ground is at {ground:0.00}", problems);
        CheckPlaced(scene, level, ("arrow", "an arrow"), ArrowName, [.. level.Arrows.Select(a => a.At)],
            (at, ground) => at - ground is >= 0f and <= PaintAbove ? null : $"is painted at height {at:0.00}, its ground is at {ground:0.00}", problems);
    }

    static void CheckPlaced(Scene scene, LevelDefinition level, (string Kind, string OneOf) what, string builtName, Vector3[] places,
        Func<float, float, string?> height, List<string> problems)
    {
        var built = new List<Vector3>();
        foreach (var o in scene.Objects)
            if (o.name == builtName) built.Add(o.transform.position);
        for (int i = 0; i < places.Length; i++)
        {
            var at = places[i];
            var p = new Vector2(at.X, at.Z);
            var name = $"{what.Kind} {i + 1} at ({p.X:0.0}, {p.Y:0.0})";
            // Built where its level says on the ground plan (a marker's object stands over the ground, at its trigger's middle).
            int found = built.FindIndex(b => MathF.Abs(b.X - at.X) <= PlaceTolerance && MathF.Abs(b.Z - at.Z) <= PlaceTolerance);
            if (found < 0) problems.Add($"{name} is not built");
            else built.RemoveAt(found);
            if (!Inside(level, p)) { problems.Add($"{name} lies outside the level's edges"); continue; }
            if (WayAt(scene, level, p, out var g) is { } wrong) { problems.Add($"{name} {wrong}"); continue; }
            if (height(at.Y, g.Y) is { } off) problems.Add($"{name} {off}");
        }
        foreach (var b in built) problems.Add($"{what.OneOf} is built at ({b.X:0.0}, {b.Z:0.0}), where its level has none");
    }

    /// <summary>
    /// The route, sampled every <see cref="Step"/> metres: inside the edges, on the way, the ground never rising in a
    /// step from one point to the next; its first point where the vehicle starts, its last in the last bay.
    /// </summary>
    static void CheckRoute(Scene scene, LevelDefinition level, List<string> problems)
    {
        if (level.Route.Count == 0) { problems.Add("the level has no route"); return; }
        // The vehicle the player drives is the one of "Cars" shown at the start.
        var driven = scene.FindIncludingInactive(VehiclesName)?.transform.children.Select(c => c.gameObject).FirstOrDefault(o => o.activeSelf);
        if (driven is not null)
        {
            var start = new Vector2(driven.transform.position.X, driven.transform.position.Z);
            if (Vector2.Distance(start, level.Route[0]) > StartTolerance)
                problems.Add($"the route starts at ({level.Route[0].X:0.0}, {level.Route[0].Y:0.0}), not where the vehicle starts ({start.X:0.0}, {start.Y:0.0})");
        }
        float? last = null;
        foreach (var p in Along(level.Route))
        {
            var name = $"route point ({p.X:0.0}, {p.Y:0.0})";
            if (!Inside(level, p)) { problems.Add($"{name} lies outside the level's edges"); last = null; continue; }
            var wrong = WayAt(scene, level, p, out var g);
            if (wrong is not null) problems.Add($"{name} {wrong}");
            if (g.Name is null) { last = null; continue; }
            // Roads climb and fall gently; a piece that stands on the way rises in one step.
            if (last is { } before && g.Y - before > MaxStep) problems.Add($"{name}: \"{g.Name}\" stands on the way");
            last = g.Y;
        }
        if (level.Bays.Count > 0)
        {
            var bay = level.Bays[^1];
            var end = level.Route[^1];
            var half = bay.Size / 2f;
            float a = bay.Heading * MathF.PI / 180f;
            var d = end - new Vector2(bay.At.X, bay.At.Z);
            // The end in the bay's own frame: across it and along it.
            float across = MathF.Abs(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a)), along = MathF.Abs(d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
            if (across > half.X || along > half.Y) problems.Add($"the route ends at ({end.X:0.0}, {end.Y:0.0}), not in the last bay \"{bay.Name}\"");
        }
    }

    /// <summary>
    /// What stands under <paramref name="p"/> where the level is driven: null when it is the way (a road or a place's
    /// own floor; on a boat level, the water), or what is wrong there.
    /// </summary>
    static string? WayAt(Scene scene, LevelDefinition level, Vector2 p, out (string Name, float Y) ground)
    {
        ground = default;
        if (GroundAt(scene, p, water: level.Afloat) is not { } g) return level.Afloat ? "has no water under it" : "has no ground under it";
        ground = g;
        if (level.Afloat) return g.Name == WaterName ? null : $"stands on \"{g.Name}\", not on the water";
        return g.Name == GroundName ? $"stands on \"{g.Name}\", which is not a road" : null;
    }

    /// <summary>
    /// Where a route script strays from its level's route: each point of a "drive" step further than
    /// <see cref="ScriptTolerance"/> metres from the route's line.
    /// </summary>
    public static List<string> ScriptStrays(LevelDefinition level, IReadOnlyList<Vector2[]> drivenLines)
    {
        var problems = new List<string>();
        foreach (var line in drivenLines)
            foreach (var p in line)
            {
                float off = DistanceTo(level.Route, p);
                if (off > ScriptTolerance) problems.Add($"drive point ({p.X:0.0}, {p.Y:0.0}) lies {off:0.0} m off the level's route");
            }
        return problems;
    }

    static float DistanceTo(IReadOnlyList<Vector2> line, Vector2 p)
    {
        if (line.Count == 1) return Vector2.Distance(line[0], p);
        float best = float.MaxValue;
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var a = line[i];
            var d = line[i + 1] - a;
            float t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.Distance(a + d * t, p));
        }
        return best;
    }

    static bool Inside(LevelDefinition level, Vector2 p) =>
        level.Edge is not { } e || (p.X > e.Min.X && p.X < e.Max.X && p.Y > e.Min.Y && p.Y < e.Max.Y);

    static IEnumerable<Vector2> Corners(BayPlace bay)
    {
        float a = bay.Heading * MathF.PI / 180f;
        var along = new Vector2(MathF.Sin(a), MathF.Cos(a));
        var across = new Vector2(along.Y, -along.X);
        var c = new Vector2(bay.At.X, bay.At.Z);
        foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
            yield return c + across * (u * bay.Size.X / 2f) + along * (v * bay.Size.Y / 2f);
    }

    static IEnumerable<Vector2> Along(IReadOnlyList<Vector2> line)
    {
        if (line.Count > 0) yield return line[0];
        for (int i = 0; i + 1 < line.Count; i++)
        {
            var d = line[i + 1] - line[i];
            int n = Math.Max(1, (int)MathF.Ceiling(d.Length() / Step));
            for (int k = 1; k <= n; k++) yield return line[i] + d * (k / (float)n);
        }
    }

    /// <summary>
    /// The first solid piece a ray from high above meets at <paramref name="p"/>, passing through anything that moves
    /// (vehicles, traffic): its name and its top. With <paramref name="water"/>, the water's volume (a trigger, as
    /// it only reports what floats in it) counts as solid too.
    /// </summary>
    static (string Name, float Y)? GroundAt(Scene scene, Vector2 p, bool water = false)
    {
        var origin = new Vector3(p.X, RayFrom, p.Y);
        for (int guard = 0; guard < 32; guard++)
        {
            if (!scene.Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayFrom * 2f, hitTriggers: water)) return null;
            var o = hit.collider.gameObject;
            if (hit.rigidbody is { isKinematic: false } || MovesOrRides(o.transform) || (hit.collider.isTrigger && o.name != WaterName))
            {
                origin = hit.point - new Vector3(0f, 0.02f, 0f);
                continue;
            }
            return (o.name, hit.point.Y);
        }
        return null;
    }

    static bool MovesOrRides(Transform t)
    {
        for (var p = t; p is not null; p = p.parent)
            if (p.gameObject.GetComponent<PathMover>() is not null || p.gameObject.GetComponent<RigidBody>() is { isKinematic: false }) return true;
        return false;
    }

    /// <summary>The lines a route script drives: each "drive" step's points, in order.</summary>
    public static List<Vector2[]> DrivenLines(string script)
    {
        var lines = new List<Vector2[]>();
        foreach (var raw in script.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("drive ", StringComparison.Ordinal)) continue;
            var points = new List<Vector2>();
            foreach (Match m in PointPattern().Matches(line))
                points.Add(new Vector2(float.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture),
                    float.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)));
            lines.Add([.. points]);
        }
        return lines;
    }

    /// <summary>The object names a session looks up to check what is shown: the first word after "expect-active".</summary>
    public static IEnumerable<string> ExpectedActive(string script)
    {
        foreach (Match m in ExpectActivePattern().Matches(script)) yield return m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
    }

    [GeneratedRegex(@"(-?[0-9]+(?:\.[0-9]+)?),(-?[0-9]+(?:\.[0-9]+)?)")]
    private static partial Regex PointPattern();

    [GeneratedRegex(@"^\s*expect-active\s+(?:""([^""]+)""|(\S+))", RegexOptions.Multiline)]
    private static partial Regex ExpectActivePattern();
}
