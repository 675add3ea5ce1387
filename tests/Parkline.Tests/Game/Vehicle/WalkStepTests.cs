/*
 * Runs short text scripts against a game host and checks the walk step: how malformed lines are
 * reported, where the driver ends up and why a walk can fail. The constructor registers the game's
 * script steps, Run executes a script and returns its result, and Driver reads where the driver
 * stands. Scripts that need someone on foot begin with OutAtThePost, which loads Level3, drives to
 * the bay and gets out.
 */
using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>The walk step of scripted sessions: the driver on foot walked with the WALK joystick to points or objects.</summary>
[Collection(GameState.Name)]
public class WalkStepTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so the host and the stored
    /// preferences are not shared between cases.
    /// </summary>
    readonly GameFixture _g = new(frameTime: 1f / 60f);
    readonly StringWriter _out = new();
    readonly StringWriter _err = new();

    // Round the ring road into the bay at the police post, and out of the vehicle.
    const string OutAtThePost = "load Level3\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\n"
        + "drive 0,100 6,116 30,118 60,114 66,95 66,70 66,60\nclick ExitCarScript.ExitCarClicked\n";

    public WalkStepTests() => GameScriptSteps.Register();

    public void Dispose() => _g.Dispose();

    ScriptResult Run(string script) => new ScriptRunner { Echo = false }.Run(_g.Host, script, _out, _err);

    /// <summary>
    /// Uses the ground plane only: the world's Z becomes the vector's Y, matching the X,Z points
    /// written in scripts.
    /// </summary>
    Vector2 Driver() => new(_g.Scene.Find("Driver")!.transform.position.X, _g.Scene.Find("Driver")!.transform.position.Z);

    [Theory]
    [InlineData("walk", "walk takes at least 1 argument (walk X,Z|OBJECT ...), got 0")]
    [InlineData("walk 1,2,3", "walk: \"1,2,3\" is not a point X,Z")]
    [InlineData("walk 70,x", "walk: Z \"x\" of \"70,x\" is not a number")]
    [InlineData("walk ,5", "walk: X \"\" of \",5\" is not a number")]
    [InlineData("wlak 1,2", "unknown step \"wlak\" (did you mean walk?)")]
    public void Malformed_walk_lines_are_reported_with_their_number_before_anything_runs(string line, string error)
    {
        // The faulty line stands between two good ones. The missing Ran key shows that the script
        // is checked as a whole before its first step runs.
        var result = Run($"load Level3\n{line}\nset-int Ran 1");

        Assert.Equal(ScriptResult.Malformed, result.ExitCode);
        Assert.Equal($"script line 2: {error}", result.Message);
        Assert.False(_g.Prefs.HasKey("Ran"));
    }

    [Theory]
    // The garage's five vehicles leave the driver at five different places; the walk finds its way from each.
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    public void The_driver_walks_round_the_corner_points_and_stops_on_the_last(int vehicle)
    {
        // Stored before the script loads the level, so that the level starts with this vehicle.
        _g.Prefs.SetInt(PrefKeys.SelectedBus, vehicle);
        var result = Run(OutAtThePost + "walk 70,66 72,70");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        Assert.True(Vector2.Distance(Driver(), new Vector2(72f, 70f)) < GameScriptSteps.WalkArriveRadius, $"the driver stands at {Driver()}");
        // Let go at the end: the joystick reads nothing and the driver stays put.
        _g.Host.Seconds(1f);
        Assert.Equal(0f, _g.Prefs.GetFloat(PrefKeys.JoyStickValX));
        Assert.Equal(0f, _g.Prefs.GetFloat(PrefKeys.JoyStickValY));
        Assert.True(Vector2.Distance(Driver(), new Vector2(72f, 70f)) < GameScriptSteps.WalkArriveRadius, $"the driver moved on to {Driver()}");
    }

    [Fact]
    public void A_walk_to_the_fine_ends_where_the_game_takes_over_with_the_fine_dialog()
    {
        var result = Run(OutAtThePost + "walk ChallanPosition\nexpect-active ChallanDialog true\nexpect-active WalkJoystick false");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
    }

    [Theory]
    [InlineData("load Level3\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\nwalk 70,66",
        "script line 4: walk 70,66: no one is on foot in scene Level3 (get out of the vehicle first)")]
    [InlineData(OutAtThePost + "walk Nowhere", "script line 6: walk Nowhere: no active object \"Nowhere\" in scene Level3")]
    [InlineData(OutAtThePost + "click PauseMenuScript.PauseButtonClicked\nwalk 72,70",
        "script line 7: walk 72,70: the joystick WalkJoystick is covered by")]
    public void A_walk_that_cannot_be_made_fails_saying_why(string script, string failure)
    {
        // The added last step must not run, which shows that a failed walk ends the script.
        var result = Run(script + "\nset-int After 1");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        // Only the beginning is compared, because the message about a covered joystick goes on to
        // name what covers it.
        Assert.StartsWith(failure, result.Message);
        Assert.False(_g.Prefs.HasKey("After"));
    }
}
