/*
 * Checks the game clock: how real frame time becomes scaled time and fixed steps of 0.02 s. World
 * puts a StepCounter in a scene, the tests feed it frames of chosen length, and the deltas and
 * times recorded in its handlers are compared with worked-out values.
 */
namespace Parkline.Tests.Platform;

public class GameTimeTests
{
    sealed class StepCounter : Behaviour
    {
        public int Steps;
        public readonly List<float> StepDeltas = new();
        public readonly List<(float Time, float FixedTime)> StepClocks = new();
        public readonly List<float> FrameDeltas = new();
        public GameTime Clock => Time;

        /// <summary>
        /// Records what the clock shows inside a step, where deltaTime is the step length and not
        /// the frame's.
        /// </summary>
        public override void FixedUpdate()
        {
            Steps++;
            StepDeltas.Add(Time.deltaTime);
            StepClocks.Add((Time.time, Time.fixedTime));
        }

        public override void Update() => FrameDeltas.Add(Time.deltaTime);
    }

    static (EngineFixture World, StepCounter Counter) World()
    {
        StepCounter counter = null!;
        // The counter is assigned in the scene callback, so it is there once the fixture is built.
        var w = new EngineFixture(s => counter = s.Create("Clock").AddComponent<StepCounter>());
        return (w, counter);
    }

    [Theory]
    [InlineData(60, 1f, 50)]
    [InlineData(30, 1f, 50)]
    [InlineData(144, 1f, 50)]
    [InlineData(60, 2f, 100)]
    [InlineData(60, 0.5f, 25)]
    [InlineData(60, 0f, 0)]
    public void Physics_steps_follow_scaled_time(int fps, float timeScale, int expectedSteps)
    {
        var (w, counter) = World();
        w.Time.timeScale = timeScale;
        // One real second in all, so the steps are timeScale / 0.02: a scale of 2 gives 100.
        w.Frames(fps, 1f / fps);

        // One step either way is allowed, because summed float frame times can end just short of a
        // step or just past it. The scale changes how many steps run, not how long each one is.
        Assert.InRange(counter.Steps, expectedSteps - 1, expectedSteps + 1);
        Assert.All(counter.StepDeltas, d => Assert.Equal(0.02f, d));
        Assert.Equal(timeScale, w.Time.time, 3);
    }

    [Fact]
    public void Frame_time_is_real_time_times_scale_capped_at_a_tenth_of_a_second_of_real_time()
    {
        var (w, counter) = World();
        w.Frames(1, 0.016f);
        w.Time.timeScale = 0.5f;
        w.Frames(1, 0.016f);
        w.Frames(1, 0.5f);
        w.Time.timeScale = 2f;
        w.Frames(1, 0.3f);
        w.Time.timeScale = 0f;
        w.Frames(1, 0.016f);

        // The cap comes before the scale: 0.5 s is cut to 0.1 and halved to 0.05, while 0.3 s is
        // cut to 0.1 and doubled to 0.2.
        Assert.Equal(new[] { 0.016f, 0.008f, 0.05f, 0.2f, 0f }, counter.FrameDeltas);
        // Unscaled time takes neither cap nor scale: the full frame lengths add up to 0.848 s.
        Assert.Equal(0.016f + 0.5f + 0.3f + 0.016f + 0.016f, w.Time.unscaledTime, 4);
    }

    [Fact]
    public void Slow_frame_runs_at_most_a_tenth_of_a_second_of_steps()
    {
        var (w, counter) = World();
        w.Frames(1, 2f);
        // 0.1 / 0.02 = 5 steps; uncapped, two seconds would need 100.
        Assert.Equal(5, counter.Steps);
    }

    [Fact]
    public void Paused_clock_stands_still_and_runs_no_steps()
    {
        var (w, counter) = World();
        w.Frames(10);
        var stepsBefore = counter.Steps;
        var timeBefore = w.Time.time;
        w.Time.timeScale = 0f;
        w.Frames(120);

        Assert.Equal(stepsBefore, counter.Steps);
        Assert.Equal(timeBefore, w.Time.time);
        Assert.All(counter.FrameDeltas.Skip(10), d => Assert.Equal(0f, d));
        // Update still runs on paused frames, with a delta of zero: 10 running frames and 120
        // paused ones.
        Assert.Equal(130, counter.FrameDeltas.Count);
    }

    [Fact]
    public void Fixed_time_marks_the_latest_step_and_is_the_clock_inside_it()
    {
        var (w, counter) = World();
        for (int i = 0; i < 40; i++)
        {
            // Frame lengths go round 13, 24 and 35 ms, so a frame may hold no step, one or two.
            // Frame time may lead the latest step by up to one step length, with a little slack
            // for rounding.
            w.Frames(1, 0.013f + 0.011f * (i % 3));
            Assert.InRange(w.Time.time - w.Time.fixedTime, -1e-5f, 0.02f);
        }

        Assert.True(counter.StepClocks.Count > 20);
        for (int i = 0; i < counter.StepClocks.Count; i++)
        {
            var (time, fixedTime) = counter.StepClocks[i];
            Assert.Equal(fixedTime, time);
            // Step i ends at 0.02 · (i + 1), so the first one shows 0.02 and not 0.
            Assert.Equal(0.02f * (i + 1), fixedTime, 4);
        }
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void Time_scale_rejects_nonsense(float value)
    {
        var clock = new GameTime { timeScale = 0.5f };
        Assert.Throws<ArgumentOutOfRangeException>(() => clock.timeScale = value);
        // A refused value must leave the earlier scale in place.
        Assert.Equal(0.5f, clock.timeScale);
    }
}
