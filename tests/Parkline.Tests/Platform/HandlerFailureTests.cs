/*
 * Checks that an exception in a behaviour's handler is logged and doesn't stop the frames, the
 * other objects or later calls of the same handler. Probes record their calls in _calls, and one
 * of them is given a failing action for the phase under test.
 */
namespace Parkline.Tests.Platform;

public class HandlerFailureTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so the list starts empty every time.
    /// </summary>
    readonly List<string> _calls = new();

    [Theory]
    [InlineData("Update")]
    [InlineData("FixedUpdate")]
    [InlineData("LateUpdate")]
    [InlineData("Start")]
    [InlineData("Awake")]
    public void Failing_handler_is_logged_once_and_the_game_goes_on(string phase)
    {
        // No object named ScoreText is in the scene, so the lookup throws
        // MissingSceneObjectException.
        Action<Probe> fail = p => p.Required("ScoreText");
        var w = new EngineFixture(s =>
        {
            s.Create("Before").AddProbe(_calls);
            var broken = s.Create("Broken").AddProbe(_calls);
            switch (phase)
            {
                case "Update": broken.UpdateDo = fail; break;
                case "FixedUpdate": broken.FixedDo = fail; break;
                case "LateUpdate": broken.LateDo = fail; break;
                case "Start": broken.StartDo = fail; break;
                case "Awake": broken.AwakeDo = fail; break;
            }
            s.Create("After").AddProbe(_calls);
        });
        w.Frames(30);

        Assert.Equal(1, w.LogLinesContaining("MissingSceneObjectException"));
        Assert.Equal(1, w.LogLinesContaining("\"ScoreText\""));
        Assert.Equal(30, w.Time.frameCount);
        // Broken is checked along with its neighbours: its handlers go on being called after a
        // failure.
        foreach (var name in new[] { "Before", "Broken", "After" })
        {
            Assert.Equal(30, _calls.Count(c => c == name + ".Update"));
            Assert.Equal(30, _calls.Count(c => c == name + ".LateUpdate"));
            // 30 frames cover about half a second, which is 25 steps of 0.02 s, give or take one.
            Assert.InRange(_calls.Count(c => c == name + ".FixedUpdate"), 24, 26);
        }
    }

    [Fact]
    public void Different_failures_are_each_logged()
    {
        int n = 0;
        var w = new EngineFixture(s =>
        {
            var p = s.Create("Broken").AddProbe(_calls);
            // The same exception type with three messages in turn. Each message comes up ten times
            // and is logged once, so repeats are told apart by more than the type.
            p.UpdateDo = _ => throw new InvalidOperationException("failure " + (n++ % 3));
        });
        w.Frames(30);
        Assert.Equal(3, w.LogLinesContaining("failure "));
    }
}
