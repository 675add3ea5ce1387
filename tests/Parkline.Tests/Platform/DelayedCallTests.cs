/*
 * Checks calls that a behaviour schedules by method name, once or repeating, and that the engine
 * runs as game time reaches them. The constructor makes a world with one Probe on object "P" and
 * clears what its first frame recorded, so each test starts with an empty list. Probes write their
 * label and the method into the shared _calls list, and tests read the delayed ones back through
 * Pings.
 */
namespace Parkline.Tests.Platform;

public class DelayedCallTests
{
    readonly List<string> _calls = new();
    readonly EngineFixture _world;
    readonly Probe _probe;

    public DelayedCallTests()
    {
        // A lambda cannot assign a readonly field, so the probe travels through a local, which is
        // set while the fixture's constructor builds the scene.
        Probe probe = null!;
        _world = new EngineFixture(s => probe = s.Create("P").AddProbe(_calls));
        _probe = probe;
        _world.Frames(1);
        _calls.Clear();
        _probe.UpdateDo = null;
    }

    /// <summary>
    /// Evaluated anew at each use, so it follows the list. Of the names a Probe records, just Ping
    /// and Pong end in "ng".
    /// </summary>
    IEnumerable<string> Pings => _calls.Where(c => c.EndsWith("ng", StringComparison.Ordinal));

    /// <summary>Frames of 1/50 s (exact steps of game time) until the call has run; returns how many it took.</summary>
    int FramesUntil(string call, int limit = 1000, float dt = 0.02f)
    {
        // Counting starts at 1, so a call run in the very next frame gives 1; -1 means the limit
        // ran out first.
        for (int i = 1; i <= limit; i++)
        {
            _world.Frames(1, dt);
            if (_calls.Contains(call)) return i;
        }
        return -1;
    }

    [Theory]
    [InlineData(1f, 0.02f, 1f)]
    [InlineData(0.4f, 0.02f, 0.4f)]
    [InlineData(1f, 0.01f, 2f)]
    [InlineData(0.3f, 0.05f, 6f)]
    public void Invoke_runs_once_the_delay_has_passed_in_game_time(float delay, float frame, float timeScale)
    {
        _world.Time.timeScale = timeScale;
        float start = _world.Time.time;
        _probe.Invoke(nameof(Probe.Ping), delay);
        float ranAt = -1f;
        for (int i = 0; i < 400 && ranAt < 0f; i++)
        {
            _world.Frames(1, frame);
            if (_calls.Contains("P.Ping")) ranAt = _world.Time.time;
        }

        // Calls run on frames, so one may come up to a step of game time late but not early; 1e-5
        // absorbs float rounding. A frame of 0.05 at timeScale 6 is a step of 0.3 s, as long as
        // the whole delay.
        Assert.True(ranAt >= start + delay - 1e-5f, $"ran at {ranAt - start} s, before its delay of {delay} s");
        Assert.True(ranAt < start + delay + frame * timeScale + 1e-5f, $"ran at {ranAt - start} s, a frame late or more");
        // Further frames would reveal a second run.
        _world.Frames(100, frame);
        Assert.Single(Pings);
    }

    [Fact]
    public void Repeating_call_runs_every_interval_until_cancelled()
    {
        // Due at 0.11, 0.31, 0.51 ...: frames of 0.02 s reach them at frames 6, 16, 26 ...
        _probe.InvokeRepeating(nameof(Probe.Ping), 0.11f, 0.2f);
        _world.Frames(5, 0.02f);
        Assert.Empty(Pings);
        _world.Frames(1, 0.02f);
        Assert.Single(Pings);
        _world.Frames(9, 0.02f);
        Assert.Single(Pings);
        _world.Frames(1, 0.02f);
        Assert.Equal(2, Pings.Count());
        // Sixteen frames have passed and 40 more reach frame 56; the calls at 26, 36, 46 and 56
        // raise the total from 2 to 6.
        _world.Frames(40, 0.02f);
        Assert.Equal(6, Pings.Count());
        Assert.True(_probe.IsInvoking(nameof(Probe.Ping)));

        _probe.CancelInvoke(nameof(Probe.Ping));
        Assert.False(_probe.IsInvoking(nameof(Probe.Ping)));
        _world.Frames(50, 0.02f);
        Assert.Equal(6, Pings.Count());
    }

    [Fact]
    public void CancelInvoke_without_a_name_stops_every_call_of_that_behaviour_only()
    {
        var other = _world.Scene.Create("Q").AddProbe(_calls);
        _probe.Invoke(nameof(Probe.Ping), 0.1f);
        _probe.InvokeRepeating(nameof(Probe.Pong), 0.1f, 0.1f);
        other.Invoke(nameof(Probe.Ping), 0.1f);
        // Drops both the single and the repeating call of P. The call on Q has the same method
        // name and delay but another owner.
        _probe.CancelInvoke();
        _world.Frames(20, 0.02f);
        Assert.Equal(new[] { "Q.Ping" }, Pings);
    }

    [Fact]
    public void Calls_of_a_destroyed_object_never_run()
    {
        _probe.Invoke(nameof(Probe.Ping), 0.1f);
        _probe.InvokeRepeating(nameof(Probe.Pong), 0f, 0.05f);
        _world.Frames(1, 0.02f);
        Assert.Equal(new[] { "P.Pong" }, Pings);
        // The clock stands at 0.02 s, with the next Pong due at 0.05 s and Ping at 0.1 s, so both
        // are still waiting.
        _world.Scene.Destroy(_probe.gameObject);
        _world.Frames(30, 0.02f);
        Assert.Equal(new[] { "P.Pong" }, Pings);
        // The entries leave the queue instead of staying there to be skipped.
        Assert.Equal(0, _world.Engine.DelayedCalls.Count);
    }

    [Theory]
    [InlineData("ping")]
    [InlineData("Pingg")]
    [InlineData("")]
    [InlineData("Calls")]
    public void Name_that_is_no_method_fails_at_the_call(string name)
    {
        // Wrong case, a stray letter, an empty name and a property all throw while scheduling,
        // when the mistaken caller is still on the stack, and nothing is queued.
        Assert.Throws<ArgumentException>(() => _probe.Invoke(name, 1f));
        Assert.Throws<ArgumentException>(() => _probe.InvokeRepeating(name, 1f, 1f));
        Assert.Equal(0, _world.Engine.DelayedCalls.Count);
    }

    [Fact]
    public void Zero_delay_call_made_inside_a_delayed_call_runs_on_the_next_frame()
    {
        var chain = _world.Scene.Create("Chain").AddComponent<Chain>();
        chain.Invoke(nameof(Chain.First), 0f);
        _world.Frames(1, 0.02f);
        Assert.Equal(new[] { "first" }, chain.Calls);
        _world.Frames(1, 0.02f);
        Assert.Equal(new[] { "first", "second" }, chain.Calls);
    }

    sealed class Chain : Behaviour
    {
        public List<string> Calls = new();
        /// <summary>
        /// Schedules from inside a running call. If that ran in the same frame, a method that
        /// rescheduled itself with zero delay would keep the frame from ending.
        /// </summary>
        public void First() { Calls.Add("first"); Invoke(nameof(Second), 0f); }
        /// <summary>
        /// Private, yet it is found by name.
        /// </summary>
        void Second() => Calls.Add("second");
    }

    [Fact]
    public void Nothing_runs_while_paused_and_the_delay_resumes_with_the_clock()
    {
        _probe.Invoke(nameof(Probe.Ping), 0.11f);
        _world.Frames(3, 0.02f);
        _world.Time.timeScale = 0f;
        // Even a zero delay waits for the clock to move again.
        _probe.Invoke(nameof(Probe.Pong), 0f);
        _world.Frames(300, 0.02f);
        Assert.Empty(Pings);

        _world.Time.timeScale = 1f;
        _world.Frames(1, 0.02f);
        Assert.Equal(new[] { "P.Pong" }, Pings);
        // 0.08 s of game time so far: the 0.11 s call is two frames away, as if the pause never happened.
        Assert.Equal(2, FramesUntil("P.Ping"));
    }

    [Fact]
    public void Equal_due_times_run_in_the_order_they_were_made()
    {
        var q = _world.Scene.Create("Q").AddProbe(_calls);
        // The five calls are scheduled from the same clock reading, so the four at 0.5 s tie and
        // must keep their order across both behaviours; the 0.25 s call, made last, still runs
        // first.
        q.Invoke(nameof(Probe.Pong), 0.5f);
        _probe.Invoke(nameof(Probe.Ping), 0.5f);
        q.Invoke(nameof(Probe.Ping), 0.5f);
        _probe.Invoke(nameof(Probe.Pong), 0.5f);
        _probe.Invoke(nameof(Probe.Pong), 0.25f);
        _world.Frames(30, 0.02f);
        Assert.Equal(new[] { "P.Pong", "Q.Pong", "P.Ping", "Q.Ping", "P.Pong" }, Pings);
    }

    [Fact]
    public void Failing_delayed_call_is_logged_and_others_still_run()
    {
        // Scheduled before Ping with the same delay, so it throws first, and Ping runs only if the
        // failure stays within its own call.
        _probe.Invoke(nameof(Probe.Fail), 0.1f);
        _probe.Invoke(nameof(Probe.Ping), 0.1f);
        _world.Frames(10, 0.02f);
        Assert.Equal(new[] { "P.Ping" }, Pings);
        // The text is the message of the exception that Probe.Fail throws.
        Assert.Equal(1, _world.LogLinesContaining("delayed call failed"));
    }
}
