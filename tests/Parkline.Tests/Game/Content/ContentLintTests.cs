/*
 * Loads levels through GameFixture, hands the live scene and a LevelDefinition to
 * ContentLint.Check, and compares the problem texts it returns with the expected ones. Catalogue
 * levels are taken by number and must give an empty list. The yard cases register level 11 through
 * alsoRegister first, because PlayLevel(11, 1) needs it known to the loader. Scene and definition
 * are separate arguments, so a case can be made faulty by changing the definition while the scene
 * stays as built. The helpers at the top read session scripts and game sources from disk, so the
 * tests must run from inside the repository folder.
 */
using System.Numerics;
using Parkline.Game.Content.Builders;
using Parkline.Game.Content.Levels;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Content;

/// <summary>
/// The levels' content, checked as a lint would: every level of the catalogue builds and passes the check, its route
/// script keeps to its route, the level map offers exactly the catalogue's levels, and the check finds a bay put where
/// no bus can stop, a marker or a route point off the way.
/// </summary>
[Collection(GameState.Name)]
public class ContentLintTests
{
    /// <summary>
    /// Climbs from the folder of the test binaries until a folder holds Parkline.sln, so it works
    /// at whatever depth the build puts them. Running the binaries outside the repository ends in
    /// the exception.
    /// </summary>
    static string ScriptsFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Parkline.sln"))) return Path.Combine(dir.FullName, "tests", "scripts");
        throw new DirectoryNotFoundException("tests/scripts not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The parts of a level's scripted sessions played in that level (up to the next scene they load).</summary>
    static IEnumerable<string> SessionsIn(int level)
    {
        // The hyphen in the pattern keeps level 1 from taking level 10's files. The route script
        // is appended without a check that it exists, so a level without one fails in
        // ReadAllLines.
        var folder = ScriptsFolder();
        var files = Directory.GetFiles(folder, $"level{level}-*.txt").Append(Path.Combine(folder, "routes", $"level{level}.txt"));
        foreach (var file in files)
        {
            var kept = new System.Text.StringBuilder();
            bool inLevel = false;
            foreach (var line in File.ReadAllLines(file))
            {
                var t = line.Trim();
                // Only an exact match opens the level, so "load Level10" closes level 1 rather
                // than continuing it. Lines before the first load are dropped, the load lines
                // themselves too, and a later load of the same level resumes collecting.
                if (t.StartsWith("load ", StringComparison.Ordinal)) inLevel = t == $"load Level{level}";
                else if (inLevel) kept.AppendLine(t);
            }
            yield return kept.ToString();
        }
    }

    /// <summary>The object names the game's components look up by a written name (paths under an object left out).</summary>
    static IEnumerable<string> NamesComponentsLookUp()
    {
        // From tests/scripts the parent is tests and its parent the repository root, where src
        // lies.
        var src = Path.Combine(Directory.GetParent(ScriptsFolder())!.Parent!.FullName, "src", "Parkline.Game");
        // Matches only a literal directly in the call: .Find("Locks") yields Locks, while a path
        // with a slash, a constant or an interpolated string is passed over. A name written in
        // several places is yielded several times.
        var lookup = new System.Text.RegularExpressions.Regex(@"\.(?:Find|FindRequired|FindIncludingInactive)\(""([^""/]+)""\)");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
            foreach (System.Text.RegularExpressions.Match m in lookup.Matches(File.ReadAllText(file))) yield return m.Groups[1].Value;
    }

    /// <summary>
    /// Hands out numbers rather than definitions. The theories index the catalogue with number - 1,
    /// so its levels must stand in number order from 1 without gaps.
    /// </summary>
    public static TheoryData<int> LevelNumbers()
    {
        var data = new TheoryData<int>();
        foreach (var level in LevelCatalogue.All) data.Add(level.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_level_builds_and_passes_the_content_check(int number)
    {
        var level = LevelCatalogue.All[number - 1];
        using var g = new GameFixture();
        g.PlayLevel(number, 1);
        Assert.Equal(PrefKeys.LevelScene(number), g.Scene.name);
        // A component that fails while the level loads may only leave a line in the log, so the
        // log is read as well as the scene.
        Assert.DoesNotContain(g.Host.Log.Recent, line => line.StartsWith("error:", StringComparison.Ordinal));

        var sessions = SessionsIn(number).ToList();
        var names = sessions.SelectMany(ContentLint.ExpectedActive).ToList();
        // With no names the lookup part of the check would have nothing to test and pass
        // unnoticed, for instance after a change in the script format.
        Assert.NotEmpty(names);
        // What a component finds by name, where the level has it, is found there once.
        var components = NamesComponentsLookUp().ToList();
        // A name known to be in the sources proves that the folder and the pattern still find
        // something; otherwise an empty scan would go unseen.
        Assert.Contains("Main Camera", components);
        // The sources name objects of many scenes, so names this level lacks are left out instead
        // of being reported as missing. Inactive objects count as present.
        names.AddRange(components.Where(n => g.Scene.FindIncludingInactive(n) is not null));

        var problems = ContentLint.Check(g.Scene, level, names);
        Assert.True(problems.Count == 0, $"level {number}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(LevelNumbers))]
    public void Every_route_script_drives_along_its_levels_route(int number)
    {
        var level = LevelCatalogue.All[number - 1];
        // The lines its route script drives; none where it steers by keys (the ferry, the stunt run).
        var lines = ContentLint.DrivenLines(File.ReadAllText(Path.Combine(ScriptsFolder(), "routes", $"level{number}.txt")));
        var strays = ContentLint.ScriptStrays(level, lines);
        Assert.True(strays.Count == 0, $"level {number}:\n" + string.Join("\n", strays));
    }

    [Fact]
    public void A_drive_step_off_the_route_is_reported_by_its_point()
    {
        // The test yard's route runs up the road at x = 3 from z = 20 to its stop at z = 60.
        var strays = ContentLint.ScriptStrays(Level11TestYard.Definition, [[new(3f, 30f), new(5f, 50f)], [new(20f, 45f), new(3f, 60f)]]);
        // The route is (0, 0), (3, 20), (3, 60), so the point at x = 20, z = 45 is 20 - 3 = 17 m
        // off. The point (5, 50) is 2 m off and must stay unreported, which makes this a test of
        // the tolerance too.
        Assert.Equal(["drive point (20.0, 45.0) lies 17.0 m off the level's route"], strays);
    }

    [Fact]
    public void The_level_map_has_one_button_for_each_level_of_the_catalogue_under_its_title()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.LevelSelection);
        foreach (var level in LevelCatalogue.All)
        {
            Assert.Single(g.Scene.Objects, o => o.name == $"Level{level.Number}Button");
            Assert.Equal(level.Title, g.Text($"Level{level.Number}Name"));
        }
        // Together with the loop this bounds the map from both sides: no level lacks its button,
        // and the number after the last has none.
        Assert.DoesNotContain(g.Scene.Objects, o => o.name == $"Level{LevelCatalogue.All.Length + 1}Button");
        // The locks are counted apart from the buttons, so a new level needs a child under "Locks"
        // as well.
        Assert.Equal(LevelCatalogue.All.Length, g.Scene.FindIncludingInactive("Locks")!.transform.childCount);
    }

    /// <summary>
    /// A null keeps the default: built at StopAt, or declared where it is built. The first two rows
    /// therefore move both together and test the place itself; the third moves only the
    /// declaration, from z = 60 to z = 90, and tests the disagreement.
    /// </summary>
    public static TheoryData<string, Vector3?, Vector3?, string> MisplacedBays() => new()
    {
        // Where the stop is built, where the definition says it is, and what the check must say.
        { "off the road, on the grass", new Vector3(40f, 0f, 60f), null, "stands on \"Ground\", which is not a road" },
        { "past the level's edge", new Vector3(3f, 0f, 230f), null, "lies outside the level's edges" },
        { "built away from where the level says", null, new Vector3(3f, 0f, 90f), "is built at" },
    };

    [Fact]
    public void A_gate_past_the_edge_is_reported_by_its_number()
    {
        // The first gate lies within the edges and must give no report. The exact list below thus
        // also shows that gates are counted from 1, since the faulty one at index 1 is called gate
        // 2.
        var level = Level11TestYard.Definition with { Gates = [(3f, 40f, 0f), (3f, 240f, 0f)] };
        using var g = new GameFixture(alsoRegister: loader => LevelCatalogue.Register(loader, level));
        g.PlayLevel(11, 1);
        var problems = ContentLint.Check(g.Scene, level, []);
        Assert.Equal(["gate 2 at (3.0, 240.0) lies outside the level's edges"], problems);
    }

    [Theory]
    [MemberData(nameof(MisplacedBays))]
    public void A_misplaced_bay_is_reported_by_its_name(string where, Vector3? builtAt, Vector3? declaredAt, string report)
    {
        var level = Level11TestYard.WithStopAt(builtAt ?? Level11TestYard.StopAt);
        // The record copy replaces Bays alone. The Mission delegate still holds the plan made for
        // the old place, so the scene is built there while the definition says otherwise.
        if (declaredAt is { } d) level = level with { Bays = [BayPlace.Bus(BusRoute.FinalBayName, d, 0f)] };
        using var g = new GameFixture(alsoRegister: loader => LevelCatalogue.Register(loader, level));
        g.PlayLevel(11, 1);

        var problems = ContentLint.Check(g.Scene, level, []);
        // Looks for one matching problem instead of comparing the whole list, because moving the
        // stop also moves the end of the route and can bring further reports.
        Assert.True(problems.Exists(p => p.StartsWith("bay \"FinalPosition\"", StringComparison.Ordinal) && p.Contains(report, StringComparison.Ordinal)),
            $"{where}: " + string.Join("\n", problems));
    }

    /// <summary>
    /// Reports are matched in full, so coordinates, heights and numbering are part of what is
    /// tested. In the first row one moved marker gives three: its new place is unbuilt, that place
    /// is grass, and the marker built at (0, 45) is no longer declared. The route rows expect
    /// points between the corners, such as (7, 20) on the leg from (3, 20) to (20, 20), so the
    /// check must walk along each leg.
    /// </summary>
    public static TheoryData<string, LevelDefinition, string[]> MisplacedMarkersAndRoutes()
    {
        var yard = Level11TestYard.Definition;
        return new()
        {
            // What is wrong, the level the check is given (the yard is built as written), and what the check must say.
            { "a marker the level puts on the grass, which is built on the road", yard with { Markers = [new(0f, 25f), new(40f, 45f)] },
                ["marker 2 at (40.0, 45.0) is not built", "marker 2 at (40.0, 45.0) stands on \"Ground\", which is not a road", "a marker is built at (0.0, 45.0), where its level has none"] },
            { "a marker past the edge", yard with { Markers = [new(0f, 25f), new(0f, 45f), new(0f, 230f)] },
                ["marker 3 at (0.0, 230.0) is not built", "marker 3 at (0.0, 230.0) lies outside the level's edges"] },
            { "a marker set in the air", yard with { Markers = [new(0f, 25f), new(new(0f, 3f, 45f), 0f, 10f)] },
                ["marker 2 at (0.0, 45.0) is set at height 3.00, its ground is at 0.05"] },
            { "an arrow painted on the grass, which the yard does not paint", yard with { Arrows = [new(30f, 40f, 0f)] },
                ["arrow 1 at (30.0, 40.0) is not built", "arrow 1 at (30.0, 40.0) stands on \"Ground\", which is not a road"] },
            { "an arrow under the road", yard with { Arrows = [new(new(3f, -0.2f, 40f), 0f)] },
                ["arrow 1 at (3.0, 40.0) is not built", "arrow 1 at (3.0, 40.0) is painted at height -0.20, its ground is at 0.05"] },
            { "a route across the grass", yard with { Route = [new(0f, 0f), new(3f, 20f), new(20f, 20f), new(20f, 60f), new(3f, 60f)] },
                ["route point (7.0, 20.0) stands on \"Ground\", which is not a road"] },
            { "a route that starts up the road", yard with { Route = [new(3f, 20f), new(3f, 60f)] },
                ["the route starts at (3.0, 20.0), not where the vehicle starts (0.0, 0.0)"] },
            { "a route past the edge that ends short of the stop", yard with { Route = [new(0f, 0f), new(3f, 20f), new(3f, 210f)] },
                ["route point (3.0, 200.0) lies outside the level's edges", "the route ends at (3.0, 210.0), not in the last bay \"FinalPosition\""] },
        };
    }

    [Theory]
    [MemberData(nameof(MisplacedMarkersAndRoutes))]
    public void A_misplaced_marker_or_route_point_is_reported_by_where_it_is(string what, LevelDefinition level, string[] reports)
    {
        // Registers the unaltered yard, not the level parameter; the mismatch between the two is
        // what the rows rely on.
        using var g = new GameFixture(alsoRegister: loader => LevelCatalogue.Register(loader, Level11TestYard.Definition));
        g.PlayLevel(11, 1);
        var problems = ContentLint.Check(g.Scene, level, []);
        // Each expected report must be present, but others may stand beside it, so a row does not
        // prove its list complete.
        foreach (var report in reports) Assert.True(problems.Contains(report), $"{what}: \"{report}\" not among:\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_house_on_a_driven_line_and_a_name_found_twice_are_reported()
    {
        using var g = new GameFixture();
        g.PlayLevel(1, 1);
        // Level 1's first house on the side street's north side stands at (32, 150); this route ends in the final bay.
        var level = LevelCatalogue.All[0] with { Route = [new(32f, 138f), new(32f, 160f), new(60f, 133f)] };
        var problems = ContentLint.Check(g.Scene, level, ["ParkingPosition", "LaneMark"]);
        Assert.Contains(problems, p => p.StartsWith("route point (32.0, 14", StringComparison.Ordinal) && p.EndsWith("\"House\" stands on the way", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.StartsWith("\"LaneMark\" is looked up by name and found ", StringComparison.Ordinal));
        // The counterpart to "LaneMark": a name found exactly once must not be reported.
        Assert.DoesNotContain(problems, p => p.Contains("\"ParkingPosition\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The baseline for the faulty yard cases: since the unaltered yard gives no problem at all,
    /// what they report comes from their alteration.
    /// </summary>
    [Fact]
    public void The_test_yard_as_written_passes_the_check()
    {
        var level = Level11TestYard.Definition;
        using var g = new GameFixture(alsoRegister: loader => LevelCatalogue.Register(loader, level));
        g.PlayLevel(11, 1);
        var problems = ContentLint.Check(g.Scene, level, ["FinalPosition", "ParkingCamera", "PassengerEndPositionFinalPosition"]);
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void A_level_added_in_one_file_loads_and_is_won_at_its_stop()
    {
        using var g = new GameFixture(frameTime: 0.02f, alsoRegister: loader => LevelCatalogue.Register(loader, Level11TestYard.Definition));
        g.PlayLevel(11, 1);
        Assert.Equal("Level11", g.Scene.name);
        Assert.Equal("LEVEL 11  Test Yard", g.Text("BannerText"));

        // Collected into a list before the drive, so the same objects can be looked at after they
        // have been switched off.
        var markers = g.Scene.Objects.Where(o => o.GetComponent<NewCheckPoint>() is not null).ToList();
        Assert.Equal(Level11TestYard.Markers.Length, markers.Count);
        // The line runs at x = 3 while the markers are centred on x = 0, so they have to catch a
        // bus passing beside their centre.
        var pilot = g.Drive([new(3f, 30f), new(3f, 60f)]);
        g.RunUntil(() => pilot.Arrived, 60f, "the stop");
        // Driven through on the way up, the markers are gone.
        Assert.All(markers, m => Assert.False(m.activeSelf));
        var stop = g.Single<FinalPositionScript>();
        // The waits follow the order of play: arriving, the stop taking the bus, then the
        // passengers' walk and the dialog. Waiting for the dialog alone would not tell which stage
        // got stuck.
        g.RunUntil(() => stop.isReadyTostartParking, 5f, "the take");
        g.RunUntil(() => g.Active("GameCompleteDialog"), 30f, "the completion");
        Assert.False(g.Active("GameFailDialog"));
    }
}
