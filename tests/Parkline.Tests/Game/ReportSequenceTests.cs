using System.Globalization;
using System.Text;
using Parkline.Game.Content;

namespace Parkline.Tests.Game;

/// <summary>
/// The trigger and collision reports every listener is handed while a level with moving triggers is played, step by
/// step, in order, against the sequence recorded in tests/Parkline.Tests/Game/ReportSequences. The physics world may
/// find its pairs however it likes; what the game's behaviours are told must not change.
/// </summary>
/// <remarks>
/// Set PARKLINE_RECORD_REPORTS=1 to write the fixtures afresh from the code as it is (and look at the diff).
/// </remarks>
[Collection(GameState.Name)]
public class ReportSequenceTests
{
    public static TheoryData<string> Sessions() =>
    [
        "routes/level5.txt", "level5-traffic.txt", "routes/level10.txt", "level10-grand-tour.txt",
        "test-track-arcade-run.txt", "level1-bus-stop.txt",
    ];

    [Theory]
    [MemberData(nameof(Sessions))]
    public void Every_listener_is_handed_the_recorded_reports_in_the_recorded_order(string session)
    {
        var actual = Record(Path.Combine(ScriptedSessionTests.ScriptsFolder(), session));
        var fixture = FixturePath(session);
        if (Environment.GetEnvironmentVariable("PARKLINE_RECORD_REPORTS") == "1")
        {
            File.WriteAllText(fixture, actual);
            return;
        }
        Assert.True(File.Exists(fixture), $"no recorded reports for {session} at {fixture}");
        var expected = File.ReadAllText(fixture).ReplaceLineEndings("\n");
        Assert.True(expected == actual, FirstDifference(session, expected, actual));
    }

    [Fact]
    public void The_traffic_sessions_hand_the_stop_zones_and_the_cars_reports()
    {
        // The fixtures are only a proof if the runs they hold reach the listeners that watch the traffic.
        var text = File.ReadAllText(FixturePath("level5-traffic.txt"));
        Assert.Contains("#carsstop", text);
        Assert.Contains("#TrafficStop", text);
        Assert.Contains(" enter@", text);
        Assert.Contains(" exit@", text);
    }

    static string FixturePath(string session) =>
        Path.Combine(Path.GetDirectoryName(ScriptedSessionTests.ScriptsFolder())!, "Parkline.Tests", "Game", "ReportSequences",
            session.Replace('/', '-'));

    /// <summary>Plays the session in-process and writes what each listener was handed, listener by listener.</summary>
    static string Record(string file)
    {
        GameFixture.ResetStatics();
        GameScriptSteps.Register();
        var script = ScriptRunner.ParseFile(file);
        Assert.True(script.Ok, string.Join('\n', script.Errors));
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { Ads = AdsStandIn.Disabled() });
        var engine = host.Engine;
        var byListener = new SortedDictionary<string, Listener>(StringComparer.Ordinal);
        Listener Of(Behaviour b)
        {
            string key = PathOf(b.gameObject) + "#" + b.GetType().Name;
            if (!byListener.TryGetValue(key, out var l)) byListener[key] = l = new Listener();
            return l;
        }
        engine.TriggerReported = (b, other, phase) => Of(b).Add(engine.FixedSteps, phase.ToString().ToLowerInvariant(), PathOf(other), null);
        engine.CollisionReported = (b, c) => Of(b).Add(engine.FixedSteps, "hit", PathOf(c.collider),
            string.Create(CultureInfo.InvariantCulture, $"{c.relativeVelocity.X:F2},{c.relativeVelocity.Y:F2},{c.relativeVelocity.Z:F2}"));
        var result = new ScriptRunner { BaseDirectory = Path.GetDirectoryName(file), Echo = false }.Run(host, script, TextWriter.Null);
        engine.TriggerReported = null;
        engine.CollisionReported = null;
        Assert.True(result.ExitCode == ScriptResult.Passed, $"{Path.GetFileName(file)}: {result.Message}");

        var sb = new StringBuilder();
        foreach (var (key, l) in byListener) l.WriteTo(sb, key);
        return sb.ToString();
    }

    /// <summary>
    /// One listener's reports: the count and a hash of the whole ordered sequence, then per other collider its
    /// reports with runs of stays on consecutive steps folded into one range.
    /// </summary>
    sealed class Listener
    {
        ulong _hash = 14695981039346656037UL;
        int _count;
        readonly List<string> _order = new();
        readonly Dictionary<string, List<(long From, long To, string Kind, string? Detail)>> _byOther = new();

        public void Add(long step, string kind, string other, string? detail)
        {
            _count++;
            foreach (char ch in $"{step} {kind} {other} {detail}\n") _hash = (_hash ^ ch) * 1099511628211UL;
            if (!_byOther.TryGetValue(other, out var runs))
            {
                _byOther[other] = runs = new();
                _order.Add(other);
            }
            if (kind == "stay" && runs.Count > 0 && runs[^1] is { Kind: "stay" } last && last.To == step - 1)
                runs[^1] = last with { To = step };
            else runs.Add((step, step, kind, detail));
        }

        public void WriteTo(StringBuilder sb, string key)
        {
            sb.Append(CultureInfo.InvariantCulture, $"== {key} reports={_count} order={_hash:x16}\n");
            foreach (var other in _order)
            {
                sb.Append("  ").Append(other).Append(':');
                foreach (var (from, to, kind, detail) in _byOther[other])
                {
                    sb.Append(' ').Append(kind).Append('@').Append(from);
                    if (to != from) sb.Append('-').Append(to);
                    if (detail is not null) sb.Append('(').Append(detail).Append(')');
                }
                sb.Append('\n');
            }
        }
    }

    static string PathOf(SceneObject o)
    {
        var path = o.name;
        for (var t = o.transform.parent; t is not null; t = t.parent) path = t.gameObject.name + "/" + path;
        return path;
    }

    static string PathOf(Collider c)
    {
        int index = 0, count = 0;
        foreach (var k in c.gameObject.Components)
        {
            if (k is not Collider) continue;
            if (k == c) index = count;
            count++;
        }
        return PathOf(c.gameObject) + ":" + c.GetType().Name + (count > 1 ? $"[{index}]" : "");
    }

    static string FirstDifference(string session, string expected, string actual)
    {
        var e = expected.Split('\n');
        var a = actual.Split('\n');
        int n = Math.Min(e.Length, a.Length);
        for (int i = 0; i < n; i++)
        {
            if (e[i] == a[i]) continue;
            return $"{session}: reports differ from the recording at line {i + 1}\n  recorded: {Clip(e[i])}\n  now:      {Clip(a[i])}";
        }
        return $"{session}: the recording has {e.Length} lines, this run {a.Length}";
    }

    static string Clip(string line) => line.Length <= 600 ? line : line[..600] + " …";
}
