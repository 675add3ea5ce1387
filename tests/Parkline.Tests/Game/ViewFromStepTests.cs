/*
 * Runs short session scripts against a GameFixture's host and checks the view-from step: where the
 * camera ends up, which way it faces and how bad lines are reported. Run hands a script to a
 * ScriptRunner and returns its ScriptResult; the tests then read the scene's main camera or the
 * stored preferences. The constructor registers the game's script steps first, because the runner
 * has to know them before it reads a script.
 */
using System.Numerics;
using Parkline.Game.Content;
using Parkline.Platform;

namespace Parkline.Tests.Game;

/// <summary>The still camera of scripted sessions that take pictures: placed where asked, and the one drawn.</summary>
[Collection(GameState.Name)]
public class ViewFromStepTests : IDisposable
{
    readonly GameFixture _g = new(frameTime: 1f / 60f);
    readonly StringWriter _out = new();
    readonly StringWriter _err = new();

    public ViewFromStepTests() => GameScriptSteps.Register();

    public void Dispose() => _g.Dispose();

    ScriptResult Run(string script) => new ScriptRunner { Echo = false }.Run(_g.Host, script, _out, _err);

    const string AtTheStop = "load Level1\nframes 1\nclick ObjectiveDialogScript.OkButtonClicked\n";

    [Fact]
    public void The_view_is_drawn_from_the_point_asked_looking_at_the_point_asked()
    {
        var result = Run(AtTheStop + "view-from 5.2,1.5,57.6 8,1.15,55\nframes 2");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var cam = _g.Scene.MainCamera!;
        Assert.Equal(GameScriptSteps.ViewCameraName, cam.gameObject.name);
        Assert.True(Vector3.Distance(new Vector3(5.2f, 1.5f, 57.6f), cam.transform.position) < 1e-3f, $"the camera is at {cam.transform.position}");
        // The direction is taken from where the camera really is. A dot product of unit vectors
        // above 0.999 allows about 2.6 degrees of error.
        var towards = Vector3.Normalize(new Vector3(8f, 1.15f, 55f) - cam.transform.position);
        Assert.True(Vector3.Dot(towards, cam.transform.forward) > 0.999f, $"the camera looks along {cam.transform.forward}");
    }

    [Fact]
    public void A_view_of_an_object_is_taken_in_its_own_axes_and_faces_its_chest()
    {
        var result = Run(AtTheStop + "view-from Passenger 0,1.6,2\nframes 1");

        Assert.True(result.ExitCode == ScriptResult.Passed, result.Message);
        var person = _g.Scene.Find("Passenger")!.transform;
        var cam = _g.Scene.MainCamera!.transform;
        // The offset 0,1.6,2 is read as 1.6 up and 2 along the way the passenger faces, so the
        // camera stands in front of the person.
        var expected = person.position + person.forward * 2f + new Vector3(0f, 1.6f, 0f);
        Assert.True(Vector3.Distance(expected, cam.position) < 1e-3f, $"the camera is at {cam.position}, not {expected}");
        var chest = person.position + new Vector3(0f, 1.4f, 0f);
        Assert.True(Vector3.Dot(Vector3.Normalize(chest - cam.position), cam.forward) > 0.999f);
    }

    [Theory]
    [InlineData("view-from 1,2,3", "view-from takes 2 argument")]
    [InlineData("view-from Passenger 1,2", "view-from: \"1,2\" is not a point X,Y,Z")]
    [InlineData("view-from 1,2,3 a,b,c", "view-from: \"a,b,c\" is not a point X,Y,Z")]
    public void Malformed_view_lines_are_refused_before_anything_runs(string line, string error)
    {
        // The bad line is the second of three. If lines ran as they were read, nothing after it
        // would show that, so the missing key and the Malformed code are checked together.
        var result = Run($"load Level1\n{line}\nset-int Ran 1");

        Assert.Equal(ScriptResult.Malformed, result.ExitCode);
        Assert.StartsWith($"script line 2: {error}", result.Message, StringComparison.Ordinal);
        Assert.False(_g.Prefs.HasKey("Ran"));
    }

    [Fact]
    public void A_view_of_an_object_not_in_the_scene_fails_the_session()
    {
        // This line is well formed, so it gets past the reading stage and fails only when the step
        // looks for the object: Failed, not Malformed.
        var result = Run(AtTheStop + "view-from Nobody 0,1.6,2");

        Assert.Equal(ScriptResult.Failed, result.ExitCode);
        Assert.Contains("no active object Nobody", result.Message, StringComparison.Ordinal);
    }
}
