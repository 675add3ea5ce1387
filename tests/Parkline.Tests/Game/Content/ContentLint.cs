using System.Numerics;
using System.Text.RegularExpressions;
using Parkline.Game.Content.Levels;

namespace Parkline.Tests.Game.Content;

/// <summary>
/// Checks a built level against its definition the way a content lint would: each problem comes back as a line that
/// names the piece, the bay or the point at fault.
/// </summary>
public static partial class ContentLint
{
    /// <summary>How far above a bay or a route point a ray starts to find what stands there.</summary>
    const float RayFrom = 120f;
    /// <summary>The spacing of the points checked along a driven line.</summary>
    const float Step = 1f;
    /// <summary>The most the ground may rise from one checked point to the next: more, and something stands in the way.</summary>
    const float MaxStep = 0.4f;
    /// <summary>How far a bay's ground may lie from the height the bay is set at.</summary>
    const float BayGroundTolerance = 0.6f;
    /// <summary>The level shell's open ground: a vehicle may cross it, a bay may not be painted on it.</summary>
    const string GroundName = "Ground";

    /// <summary>
    /// Problems of a level as built in <paramref name="scene"/>: its bays (there once, where the definition says,
    /// inside the edges, on a road or a place's own floor at the bay's height, never the open ground), the names its
    /// sessions look up (there once), its arcade gates (inside the edges), and the lines driven on its route (inside the edges, with no piece standing on
    /// them: the ground under them never rises in a step).
    /// </summary>
    public static List<string> Check(Scene scene, LevelDefinition level, IReadOnlyList<Vector2[]> drivenLines, IEnumerable<string> lookedUp)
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

        foreach (var line in drivenLines)
        {
            float? last = null;
            foreach (var p in Along(line))
            {
                if (!Inside(level, p)) { problems.Add($"route point ({p.X:0.0}, {p.Y:0.0}) lies outside the level's edges"); continue; }
                if (level.Afloat) continue;
                if (GroundAt(scene, p) is not { } g) { problems.Add($"route point ({p.X:0.0}, {p.Y:0.0}) has no ground under it"); continue; }
                // Roads climb and fall gently; a piece that stands on the way rises in one step.
                if (last is { } before && g.Y - before > MaxStep) problems.Add($"route point ({p.X:0.0}, {p.Y:0.0}): \"{g.Name}\" stands on the way");
                last = g.Y;
            }
        }
        return problems;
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

    static IEnumerable<Vector2> Along(Vector2[] line)
    {
        if (line.Length > 0) yield return line[0];
        for (int i = 0; i + 1 < line.Length; i++)
        {
            var d = line[i + 1] - line[i];
            int n = Math.Max(1, (int)MathF.Ceiling(d.Length() / Step));
            for (int k = 1; k <= n; k++) yield return line[i] + d * (k / (float)n);
        }
    }

    /// <summary>
    /// The first solid piece a ray from high above meets at <paramref name="p"/>, passing through anything that moves
    /// (vehicles, traffic): its name and its top.
    /// </summary>
    static (string Name, float Y)? GroundAt(Scene scene, Vector2 p)
    {
        var origin = new Vector3(p.X, RayFrom, p.Y);
        for (int guard = 0; guard < 16; guard++)
        {
            if (!scene.Physics.Raycast(origin, -Vector3.UnitY, out var hit, RayFrom * 2f)) return null;
            var o = hit.collider.gameObject;
            if (hit.rigidbody is { isKinematic: false } || MovesOrRides(o.transform))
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
