using System.Numerics;
using Parkline.Game.Content;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

/// <summary>
/// Every level's scripted route played headless with the chase view watched twice a second of game time: nothing may
/// stand between the camera and what it follows.
/// </summary>
[Collection(GameState.Name)]
public class ChaseCameraSightTests
{
    public static TheoryData<string> Routes() => new()
    {
        "level1-bus-stop.txt", "level2-market-street.txt", "level3-fine.txt", "level4-hotel.txt", "level5-traffic.txt",
        "level6-harbour-ferry.txt", "level7-stunt-park.txt", "level8-mountain-pass.txt", "level9-night-lights.txt",
        "level10-grand-tour.txt",
    };

    [Theory]
    [MemberData(nameof(Routes))]
    public void Nothing_stands_between_the_chase_view_and_what_it_follows(string script)
    {
        var (blocked, samples, exit) = Watch(script, avoidObstacles: true);
        Assert.Equal(0, exit);
        Assert.True(samples > 20, $"only {samples} chase-view samples along {script}");
        Assert.True(blocked.Count == 0, $"{blocked.Count} of {samples} samples blocked along {script}: {string.Join("; ", blocked.Take(6))}");
    }

    [Fact]
    public void Without_the_pull_in_the_bus_and_a_lamp_post_block_the_view_of_the_walking_driver()
    {
        // The routes above are only a proof if the view would be blocked on some of them without the pull-in: the
        // driver walking to the hotel door with the bus between him and the camera, a lamp post on the tour.
        var (hotel, _, _) = Watch("level4-hotel.txt", avoidObstacles: false);
        var (tour, _, _) = Watch("level10-grand-tour.txt", avoidObstacles: false);
        Assert.NotEmpty(hotel);
        Assert.NotEmpty(tour);
    }

    static (List<string> Blocked, int Samples, int Exit) Watch(string script, bool avoidObstacles)
    {
        GameFixture.ResetStatics();
        GameScriptSteps.Register();
        var parsed = ScriptRunner.ParseFile(Path.Combine(ScriptedSessionTests.ScriptsFolder(), script));
        Assert.True(parsed.Ok, string.Join("\n", parsed.Errors));
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions { Ads = AdsStandIn.Disabled() });
        var blocked = new List<string>();
        int samples = 0;
        double nextSample = 0;
        host.FrameDriver = dt =>
        {
            host.Engine.RunFrame(dt);
            var time = host.Engine.Time.unscaledTime;
            if (time < nextSample) return;
            nextSample = time + 0.5;
            if (host.Engine.ActiveScene?.FindObjectOfType<MainCameraController>() is not { } camera) return;
            var follow = camera.Follow;
            follow.avoidObstacles = avoidObstacles;
            if (!camera.gameObject.activeInHierarchy || camera.mode != FollowCamera.Mode.SmoothFollow || follow.target is not { } target) return;
            samples++;
            var focus = target.position + new Vector3(0f, follow.lookAtHeight, 0f);
            var eye = camera.transform.position;
            var toEye = eye - focus;
            float dist = toEye.Length();
            if (dist < 1e-3f) return;
            var own = target.gameObject.GetComponentInParent<RigidBody>();
            if (host.Scene.Physics.Raycast(focus, toEye, out var hit, dist, own) && hit.distance < dist - 0.05f)
                blocked.Add($"{time:F1} s: '{hit.collider.gameObject.name}' {hit.distance:F1} m out of {dist:F1}");
        };
        int exit = new ScriptRunner { Echo = false }.Run(host, parsed, TextWriter.Null, TextWriter.Null).ExitCode;
        return (blocked, samples, exit);
    }
}
