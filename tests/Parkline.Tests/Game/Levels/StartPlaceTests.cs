/*
 * Compares the openings of the levels with one another and checks that the start scenery blocks
 * nothing. StartView reduces a loaded level to a set of strings, so likeness between two levels
 * becomes a set intersection. The clearance test joins the scenery's colliders with the points
 * that RoutePoints reads from the scripted route files, and measures the gap with Distance. Ground
 * points are Vector2 values whose Y holds the world's Z, and the start is taken to be the world
 * origin.
 */
using System.Globalization;
using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Content.Scenes;

namespace Parkline.Tests.Game.Levels;

/// <summary>
/// Every level opens on a place of its own, and the scenery of the opening streets keeps off the ways the vehicles are
/// driven and the driver walks, and clear of everything solid or sensing the levels already hold.
/// </summary>
[Collection(GameState.Name)]
public class StartPlaceTests
{
    /// <summary>
    /// Measured on the ground from the origin, so height does not count towards it.
    /// </summary>
    const float Near = 40f;

    static string RoutesFolder()
    {
        // Climbs from the test binaries' folder until it meets the solution file, so the build's
        // output depth does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return Path.Combine(dir.FullName, "tests", "scripts", "routes");
        throw new DirectoryNotFoundException("tests/scripts/routes not found above " + AppContext.BaseDirectory);
    }

    /// <summary>What stands within <see cref="Near"/> metres of the start: each shown piece by shape, colour, place and size.</summary>
    static HashSet<string> StartView(int level)
    {
        using var g = new GameFixture();
        g.LoadLevel(level);
        var cars = g.Scene.FindWithTag("Cars")!.transform;
        var seen = new HashSet<string>();
        var renderers = new List<MeshRenderer>();
        g.Scene.FindObjectsOfType(renderers);
        foreach (var m in renderers)
        {
            // The vehicles under the Cars tag are left out: they are not scenery, and counting
            // them would make levels look more alike.
            if (!m.gameObject.activeInHierarchy || m.transform.IsChildOf(cars)) continue;
            var at = m.transform.position + m.offset;
            if (new Vector2(at.X, at.Z).Length() > Near) continue;
            // Places and sizes are rounded to whole metres, so a piece shifted from 10.1 to 10.4
            // still counts as the same one. Identical strings collapse in the set, so the counts
            // are of distinct pieces.
            seen.Add(FormattableString.Invariant($"{m.shape} {m.color} {MathF.Round(at.X)} {MathF.Round(at.Y)} {MathF.Round(at.Z)} {MathF.Round(m.size.X)} {MathF.Round(m.size.Y)} {MathF.Round(m.size.Z)}"));
        }
        return seen;
    }

    [Fact]
    public void No_two_levels_open_on_the_same_view()
    {
        // Levels are loaded by the numbers 1 to the catalogue's length, so the catalogue has to be
        // numbered without gaps.
        var views = Enumerable.Range(1, Parkline.Game.Content.Levels.LevelCatalogue.All.Length).ToDictionary(n => n, StartView);
        foreach (var (a, va) in views)
        {
            // The floor on the count keeps the share below meaningful, as a nearly empty start
            // would differ from the others too easily, and it rules out dividing by zero.
            Assert.True(va.Count > 40, $"level {a} shows only {va.Count} pieces near its start");
            foreach (var (b, vb) in views)
            {
                // Takes each pair once and skips a level against itself.
                if (b <= a) continue;
                // Dividing by the smaller set stops a crowded level from hiding a copied one: 50
                // and 200 pieces with 25 in common share 25 / 50 = 0.5, which already fails.
                float shared = va.Intersect(vb).Count() / (float)Math.Min(va.Count, vb.Count);
                Assert.True(shared < 0.5f, $"levels {a} and {b} share {shared:P0} of what stands near the start");
            }
        }
    }

    [Fact]
    public void Every_opening_street_has_its_own_buildings_furniture_signs_and_landmark()
    {
        var names = new HashSet<string>();
        foreach (var info in Parkline.Game.Content.Levels.LevelCatalogue.All)
        {
            var pieces = StartPlaces.For(info.Number);
            // A level without start pieces is passed over; one that has them must have something
            // from every group below.
            if (pieces.Length == 0) continue;
            Assert.Contains(pieces, p => p.Kind is PieceKind.Block or PieceKind.House);
            Assert.Contains(pieces, p => p.Kind is PieceKind.Tower or PieceKind.Billboard or PieceKind.Canopy);
            Assert.Contains(pieces, p => p.Kind is PieceKind.Bench or PieceKind.Bin or PieceKind.Bollard or PieceKind.Tyres);
            var signs = pieces.Where(p => p.Kind == PieceKind.Sign).Select(p => p.Text!).ToList();
            // The set spans the whole loop, so a sign repeated within one street fails just as one
            // borrowed from another level does.
            Assert.NotEmpty(signs);
            // A street's name boards are its own.
            foreach (var s in signs) Assert.True(names.Add(s), $"level {info.Number} repeats the sign \"{s}\"");
        }
    }

    /// <summary>The ground points a level's route drives (from the start) and walks, as scripted in its route file.</summary>
    static (List<Vector2> Driven, List<Vector2> Walked) RoutePoints(int level)
    {
        // The drive is given the origin as its first point, so the leg from the start to the first
        // scripted point is checked too. A walk has no such point, and a single walked point makes
        // no leg.
        var driven = new List<Vector2> { Vector2.Zero };
        var walked = new List<Vector2>();
        foreach (var line in File.ReadLines(Path.Combine(RoutesFolder(), $"level{level}.txt")))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Other commands in the route file are ignored. Points from several drive lines run on
            // in one list, so the gap between two lines is checked as a leg as well; the same goes
            // for walks.
            if (words.Length < 2 || words[0] is not ("drive" or "walk")) continue;
            var into = words[0] == "drive" ? driven : walked;
            foreach (var w in words.Skip(1))
            {
                var xz = w.Split(',');
                // A word that does not split into two parts at a comma is skipped, while a pair
                // that is not numeric throws and fails the test. The line "drive 0,40 3,84" adds
                // (0, 40) and (3, 84).
                if (xz.Length == 2) into.Add(new Vector2(float.Parse(xz[0], CultureInfo.InvariantCulture), float.Parse(xz[1], CultureInfo.InvariantCulture)));
            }
        }
        return (driven, walked);
    }

    /// <summary>
    /// Ground distance from a point to the box's footprint, and 0 inside it. For a box over x 4 to
    /// 6 and z 10 to 12, the point (1, 6) gives dx = 3 and dz = 4, so 5.
    /// </summary>
    static float Distance(Vector2 p, Bounds b)
    {
        float dx = MathF.Max(0f, MathF.Max(b.min.X - p.X, p.X - b.max.X));
        float dz = MathF.Max(0f, MathF.Max(b.min.Z - p.Y, p.Y - b.max.Z));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>
    /// Lists the levels that have start pieces, which is what lets the test below insist on finding
    /// colliders.
    /// </summary>
    public static TheoryData<int> DressedLevels()
    {
        var data = new TheoryData<int>();
        foreach (var info in Parkline.Game.Content.Levels.LevelCatalogue.All)
            if (StartPlaces.For(info.Number).Length > 0) data.Add(info.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(DressedLevels))]
    public void The_opening_street_stands_clear_of_the_route_and_of_the_level_s_own_pieces(int level)
    {
        using var g = new GameFixture();
        g.LoadLevel(level);
        var place = g.Scene.FindIncludingInactive(StartPlaces.RootName)!;
        var mine = new List<Collider>();
        place.GetComponentsInChildren(mine);
        Assert.NotEmpty(mine);

        // The route between its points, every half metre: the bus's half width and a margin either side of the line it
        // steers along, and a metre either side of a walk.
        var (driven, walked) = RoutePoints(level);
        foreach (var (points, clearance) in new[] { (driven, 3f), (walked, 1f) })
            for (int i = 1; i < points.Count; i++)
            {
                float length = Vector2.Distance(points[i - 1], points[i]);
                // A leg of 1.2 m is sampled at 0, 0.5 and 1.0, and the next leg begins with its
                // own first point. Two equal points give a single sample, where the length test
                // avoids dividing zero by zero.
                for (float s = 0f; s <= length; s += 0.5f)
                {
                    var p = Vector2.Lerp(points[i - 1], points[i], length == 0f ? 0f : s / length);
                    foreach (var c in mine)
                        Assert.True(Distance(p, c.bounds) > clearance, $"level {level}: {c.gameObject.name} at {c.bounds.center} stands on the route at {p}");
                }
            }

        // Nothing of the street inside another solid piece or a trigger of the level; the ground and road slabs aside.
        var all = new List<Collider>();
        g.Scene.FindObjectsOfType(all);
        var cars = g.Scene.FindWithTag("Cars")!.transform;
        foreach (var other in all)
        {
            // Skips the street's own pieces, the vehicles at the start, and whatever tops out at
            // 0.2 m or lower, which would otherwise overlap nearly everything standing on it.
            if (other.transform.IsChildOf(place.transform) || other.transform.IsChildOf(cars) || other.bounds.max.Y <= 0.2f) continue;
            if (!other.gameObject.activeInHierarchy) continue;
            // The boxes are aligned to the world's axes, so a piece standing at an angle is judged
            // by a box larger than itself.
            foreach (var c in mine)
                Assert.False(c.bounds.Intersects(other.bounds), $"level {level}: {c.gameObject.name} at {c.bounds.center} overlaps {other.gameObject.name} at {other.bounds.center}");
        }
    }

    [Fact]
    public void Mountain_pass_rock_is_faceted_and_of_more_than_one_shade()
    {
        using var g = new GameFixture();
        g.LoadLevel(8);
        var renderers = new List<MeshRenderer>();
        g.Scene.FindIncludingInactive("Rocks")!.GetComponentsInChildren(renderers);
        Assert.True(renderers.Count >= 40, $"only {renderers.Count} rocks");
        Assert.All(renderers, m => Assert.True(m.shape == MeshShape.Prism && m.outline!.Length >= 5, $"{m.gameObject.name} is not a faceted stone"));
        Assert.True(renderers.Select(m => m.color).Distinct().Count() >= 4, "the rocks are all one shade");
        // More than half the rocks must have a rotation of their own: 40 rocks need at least 21
        // different ones.
        Assert.True(renderers.Select(m => m.transform.rotation).Distinct().Count() > renderers.Count / 2, "the rocks all lie the same way");
    }
}
