/*
 * Checks when the engine steps coroutines and when it ends them. The constructor builds a
 * one-probe world and runs one frame, so Start has passed and the clock reads frame 1 when a test
 * begins. Enumerators and probes write to the same list, _calls, whose order shows how routine
 * steps fall between Update and LateUpdate. Tests filter out the probe's own lines where just the
 * routine matters.
 */
using System.Collections;

namespace Parkline.Tests.Platform;

public class RoutineTests
{
    readonly List<string> _calls = new();
    readonly EngineFixture _world;
    readonly Probe _probe;

    public RoutineTests()
    {
        // A lambda cannot assign a readonly field, so the scene builder hands the probe out
        // through this local; the builder has run by the time the fixture's constructor returns.
        Probe probe = null!;
        _world = new EngineFixture(s => probe = s.Create("P").AddProbe(_calls));
        _probe = probe;
        _world.Frames(1);
        // Drops the lines of the first frame, so that counts in the tests start from zero.
        _calls.Clear();
    }

    int Frame => _world.Time.frameCount;

    /// <summary>
    /// Writes one mark per step and a last line when resumed after the final yield, so count marks
    /// take count + 1 steps.
    /// </summary>
    IEnumerator Marks(int count, GameTime clock)
    {
        for (int i = 0; i < count; i++)
        {
            _calls.Add($"mark {i} in frame {clock.frameCount}");
            yield return null;
        }
        _calls.Add($"done in frame {clock.frameCount}");
    }

    [Fact]
    public void Yield_null_waits_one_frame_wherever_the_routine_was_started()
    {
        // Started from Update: the first step runs at once, the next one a frame later, after Update.
        _probe.UpdateDo = p =>
        {
            // Starts the routine in a single frame; without the test each Update would start
            // another.
            if (p.Clock.frameCount == 2) p.StartCoroutine(Marks(2, p.Clock));
        };
        _world.Frames(5);
        var fromUpdate = _calls.Where(c => !c.StartsWith("P.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "mark 0 in frame 2", "mark 1 in frame 3", "done in frame 4" }, fromUpdate);

        _calls.Clear();
        _probe.UpdateDo = null;
        // Between frames the clock already shows the number of the frame to come. The first step
        // therefore reads 6, and the second runs in that same frame 6, between Update and
        // LateUpdate.
        _probe.StartCoroutine(Marks(1, _world.Time));
        _world.Frames(1);
        Assert.Equal(new[] { "mark 0 in frame 6", "P.Update", "done in frame 6", "P.LateUpdate" },
            _calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    [Fact]
    public void Routine_started_in_Start_sees_its_next_step_after_the_first_Update()
    {
        // This second engine shares _calls, but _world is not advanced here, so no line of P mixes
        // in.
        var w = new EngineFixture(s =>
        {
            var p = s.Create("S").AddProbe(_calls);
            p.StartDo = q => q.StartCoroutine(Marks(1, q.Clock));
        });
        _calls.Clear();
        w.Frames(3, 0.01f);
        // The routine takes its first step inside Start, in frame 0. It has no further step in
        // that frame and goes on after the Update of frame 1. FixedUpdate lines are left out, as
        // they follow the physics step and not the frame.
        Assert.Equal(new[] { "S.Start", "mark 0 in frame 0", "S.Update", "S.LateUpdate", "S.Update", "done in frame 1", "S.LateUpdate", "S.Update", "S.LateUpdate" },
            _calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)));
    }

    IEnumerator Waits(float seconds)
    {
        _calls.Add("before");
        yield return new WaitForSeconds(seconds);
        _calls.Add("after");
    }

    // Every frame is 0.02 s of game time, whatever the scale; a wait counted in real time would end elsewhere.
    [Theory]
    [InlineData(0.51f, 1f, 26)]
    [InlineData(0.51f, 2f, 26)]
    [InlineData(0.31f, 0.5f, 16)]
    public void WaitForSeconds_counts_game_time(float seconds, float timeScale, int expectedFrames)
    {
        // The waits end halfway between two frames, so float rounding cannot shift the count: 0.51
        // / 0.02 = 25.5 gives 26 frames, and 0.31 / 0.02 = 15.5 gives 16. In real time the scale 2
        // case would need 51 frames of 0.01 s.
        _world.Time.timeScale = timeScale;
        _probe.StartCoroutine(Waits(seconds));
        int frames = 0;
        // The limit of 500 turns a wait that does not end into a failed assertion instead of an
        // endless loop.
        while (frames < 500 && !_calls.Contains("after"))
        {
            // Dividing by the scale cancels it out, which leaves 0.02 s of game time per frame.
            _world.Frames(1, 0.02f / timeScale);
            frames++;
        }
        Assert.Equal(expectedFrames, frames);
    }

    [Fact]
    public void Wait_stands_still_while_paused()
    {
        _probe.StartCoroutine(Waits(0.1f));
        _world.Time.timeScale = 0f;
        // Game time does not move at scale 0, so even 600 frames do not use up the 0.1 s.
        _world.Frames(600);
        Assert.Equal(new[] { "before" }, _calls.Where(c => !c.StartsWith("P.", StringComparison.Ordinal)));

        _world.Time.timeScale = 1f;
        // Ten frames of 0.02 s give 0.2 s, twice the wait.
        _world.Frames(10, 0.02f);
        Assert.Contains(_calls, c => c.StartsWith("after", StringComparison.Ordinal));
    }

    IEnumerator Outer()
    {
        _calls.Add("outer begins");
        // Yields the bare enumerator, without StartCoroutine; the engine has to run it as part of
        // this routine.
        yield return Inner();
        _calls.Add($"outer ends in frame {Frame}");
    }

    IEnumerator Inner()
    {
        _calls.Add($"inner begins in frame {Frame}");
        yield return null;
        yield return null;
        _calls.Add($"inner ends in frame {Frame}");
    }

    [Fact]
    public void Nested_enumerator_runs_to_its_end_before_the_outer_goes_on()
    {
        _probe.StartCoroutine(Outer());
        _world.Frames(4);
        // Inner takes its first step during StartCoroutine, so its two yields end in frames 1 and
        // 2. Outer goes on in the same frame 2, with no frame lost on the way back.
        Assert.Equal(new[] { "outer begins", "inner begins in frame 1", "inner ends in frame 2", "outer ends in frame 2" },
            _calls.Where(c => !c.StartsWith("P.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Yielding_a_routine_waits_for_it_to_finish()
    {
        // Started before the routine that waits for it; the waiter then sees it finish within the
        // same frame.
        var inner = _probe.StartCoroutine(Inner());
        _probe.StartCoroutine(WaitFor(inner));
        _world.Frames(5);
        Assert.Equal(new[] { "inner begins in frame 1", "inner ends in frame 2", "waited until frame 2" },
            _calls.Where(c => !c.StartsWith("P.", StringComparison.Ordinal)));
        Assert.True(inner.IsDone);
    }

    IEnumerator WaitFor(Routine other)
    {
        yield return other;
        _calls.Add($"waited until frame {Frame}");
    }

    IEnumerator Forever()
    {
        while (true)
        {
            _calls.Add("tick");
            yield return null;
        }
    }

    [Theory]
    [InlineData("deactivate")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("stop")]
    [InlineData("stop all")]
    public void Routine_ends_with_its_object(string how)
    {
        var parent = _world.Scene.Create("Parent");
        var child = _world.Scene.Create("Child", parent.transform).AddProbe(_calls);
        var routine = child.StartCoroutine(Forever());
        _world.Frames(3);
        // One tick from StartCoroutine itself and one from each of the three frames.
        Assert.Equal(4, _calls.Count(c => c == "tick"));

        switch (how)
        {
            case "deactivate": child.gameObject.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": _world.Scene.Destroy(parent); break;
            case "stop": child.StopCoroutine(routine); break;
            case "stop all": child.StopAllCoroutines(); break;
        }
        var ticks = _calls.Count(c => c == "tick");
        _world.Frames(10);
        // One more tick is tolerated, so a routine may still finish a step that was due; ten
        // frames of ticks would fail.
        Assert.InRange(_calls.Count(c => c == "tick"), ticks, ticks + 1);
        _world.Frames(10);
        Assert.True(routine.IsDone);
        // An ended routine must also leave the engine's list, not just stop ticking.
        Assert.Equal(0, _world.Engine.Routines.Count);
        if (how.StartsWith("deactivate", StringComparison.Ordinal))
        {
            // Coming back does not revive it.
            parent.SetActive(true);
            child.gameObject.SetActive(true);
            var before = _calls.Count(c => c == "tick");
            _world.Frames(5);
            Assert.Equal(before, _calls.Count(c => c == "tick"));
        }
    }

    IEnumerator Throws()
    {
        _calls.Add("step 1");
        yield return null;
        // Reached on the second step, inside the engine's frame and not inside StartCoroutine.
        throw new InvalidOperationException("routine broke");
    }

    [Fact]
    public void Exception_inside_a_routine_is_logged_and_ends_it()
    {
        var r = _probe.StartCoroutine(Throws());
        var other = _probe.StartCoroutine(Forever());
        _world.Frames(5);

        Assert.True(r.IsDone);
        Assert.False(other.IsDone);
        Assert.Equal(1, _world.LogLinesContaining("routine broke"));
        // The other routine keeps its full count, one tick at the start and five from the frames,
        // so the exception did not cut a frame short.
        Assert.Equal(6, _calls.Count(c => c == "tick"));
        Assert.Equal(5, _calls.Count(c => c == "P.Update"));
    }

    [Fact]
    public void Starting_a_routine_on_an_inactive_object_fails()
    {
        _probe.gameObject.SetActive(false);
        // The error reaches the caller directly, unlike an exception thrown within a running
        // routine, which goes to the log.
        Assert.Throws<InvalidOperationException>(() => _probe.StartCoroutine(Forever()));
    }
}
