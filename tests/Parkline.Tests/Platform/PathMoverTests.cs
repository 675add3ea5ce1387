/*
 * Checks that a `PathMover` carries its object along a list of points at a set speed, whatever the
 * frame length, and that it turns, pauses, ends and loops as expected. `World` builds a walker and
 * three waypoint objects and fills `_mover` and `_walker`, so it must run before a test uses them.
 * Tests then run a known number of frames and compare the position with speed times elapsed time
 * along the path, whose legs are 4, 3 and 4 m long. A first frame of zero length, where used, lets
 * the scene start without adding any travel.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class PathMoverTests
{
    PathMover _mover = null!;
    SceneObject _walker = null!;
    readonly List<Vector3> _marks = new();

    /// <summary>A walker at the origin heading for three waypoint objects: (0,0,4), (3,0,4), (3,0,0).</summary>
    EngineFixture World(float speed = 2f, bool loop = false, bool enabled = true) => new(s =>
    {
        var path = s.Create("Path");
        var points = new[] { new Vector3(0, 0, 4), new Vector3(3, 0, 4), new Vector3(3, 0, 0) };
        var marks = new Transform[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var m = s.Create("P" + i, path.transform);
            m.transform.position = points[i];
            marks[i] = m.transform;
        }
        _walker = s.Create("Walker");
        _mover = _walker.AddComponent(new PathMover { waypoints = marks, speed = speed, loop = loop, turnSpeed = 0f, enabled = enabled });
    });

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers all three coordinates together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 25f)]
    [InlineData(0.1f)]
    public void Follows_the_waypoints_in_order_at_its_speed_whatever_the_frame_rate(float dt)
    {
        var w = World();
        w.Frames(1, 0f);
        // 2 m/s: 1 s is halfway to the first point, 3 s is 2 m into the second leg, 4.4 s is 1.8 m down the third.
        w.Frames((int)MathF.Round(1f / dt), dt);
        Near(new Vector3(0, 0, 2), _walker.transform.position, 0.01f);
        Assert.Equal(0, _mover.targetIndex);
        w.Frames((int)MathF.Round(2f / dt), dt);
        Near(new Vector3(2, 0, 4), _walker.transform.position, 0.01f);
        Assert.Equal(1, _mover.targetIndex);
        // At 25 frames a second a stride is 0.08 m, so the corner 7 m along falls half-way through
        // a frame. The 0.04 m left over must go into the next leg, or the 0.01 m tolerance below
        // fails.
        w.Frames((int)MathF.Round(1.4f / dt), dt);
        Near(new Vector3(3, 0, 2.2f), _walker.transform.position, 0.01f);
        Assert.False(_mover.reachedEnd);
    }

    [Fact]
    public void Faces_the_way_it_goes_turning_at_its_turn_speed()
    {
        var w = World();
        _mover.turnSpeed = 90f;
        w.Frames(1, 0f);
        // First leg along +z, 4 m at 2 m/s: already facing it.
        w.Frames(60);
        Near(Vector3.UnitZ, _walker.transform.forward);
        // Round the corner to +x: 90 degrees at 90 degrees a second takes a second, half-way after half of it.
        w.Frames(61);
        Assert.Equal(1, _mover.targetIndex);
        w.Frames(30);
        var half = _walker.transform.forward;
        // The angle is measured from +z towards +x, so 45 is half-way; the 10 degrees either side
        // absorb the extra frame or so since the corner.
        Assert.InRange(MathF.Atan2(half.X, half.Z) * 180f / MathF.PI, 35f, 55f);
        // About 71 frames after the corner the one-second turn is over, while the 3 m leg, 90
        // frames long, is not.
        w.Frames(40);
        Near(Vector3.UnitX, _walker.transform.forward);
        Assert.Equal(0f, _walker.transform.forward.Y, 4);
    }

    [Fact]
    public void Pause_holds_it_waiting_and_resume_carries_on_from_there()
    {
        var w = World();
        w.Frames(31);
        var at = _walker.transform.position;
        _mover.Pause();
        Assert.True(_mover.waiting);
        Assert.False(_mover.isMoving);
        w.Frames(60);
        // Exact equality: a paused mover may not drift at all.
        Assert.Equal(at, _walker.transform.position);

        _mover.Resume();
        Assert.False(_mover.waiting);
        w.Frames(30);
        // 30 frames at 2 m/s add 1 m, measured from where it paused, so the time spent waiting
        // must not be made up.
        Near(at + new Vector3(0, 0, 1f), _walker.transform.position, 0.01f);
    }

    [Fact]
    public void Stands_still_while_disabled_or_paused_by_the_time_scale()
    {
        var w = World(enabled: false);
        w.Frames(60);
        Assert.Equal(Vector3.Zero, _walker.transform.position);
        _mover.enabled = true;
        // The mover is now enabled but no game time passes, so the 60 frames below must not be
        // stored up and released once the scale returns to 1.
        w.Time.timeScale = 0f;
        w.Frames(60);
        Assert.Equal(Vector3.Zero, _walker.transform.position);
        w.Time.timeScale = 1f;
        w.Frames(60);
        Near(new Vector3(0, 0, 2), _walker.transform.position, 0.05f);
    }

    [Fact]
    public void Stops_at_the_last_waypoint_and_says_so_once()
    {
        var w = World(speed: 4f);
        int ends = 0;
        _mover.EndReached += _ => ends++;
        // The 11 m path takes 2.75 s at 4 m/s, so the end falls inside these 3 s.
        w.Frames(3 * 60);
        Assert.True(_mover.reachedEnd);
        // Exact equality again: the walker lands on the last point itself, without overshooting.
        Assert.Equal(new Vector3(3, 0, 0), _walker.transform.position);
        Assert.Equal(1, ends);
        w.Frames(60);
        Assert.Equal(1, ends);
        Assert.Equal(new Vector3(3, 0, 0), _walker.transform.position);

        _mover.Restart();
        // Half a second covers 2 m, too little to reach the first waypoint, so the target index is
        // still 0.
        w.Frames(30);
        Assert.False(_mover.reachedEnd);
        Assert.Equal(0, _mover.targetIndex);
    }

    [Fact]
    public void Looping_heads_back_to_the_first_waypoint_and_never_ends()
    {
        // Path length 4 + 3 + 4, then 5 back to the first point.
        var w = World(speed: 5f, loop: true);
        w.Frames(1, 0f);
        // 2.2 s at 5 m/s is 11 m, exactly the open path; the target has already wrapped to 0.
        w.Frames(22, 0.1f);
        Near(new Vector3(3, 0, 0), _walker.transform.position, 0.01f);
        Assert.Equal(0, _mover.targetIndex);
        // The way back from (3, 0, 0) to (0, 0, 4) is the long side of a 3-4-5 triangle, so one
        // second covers it.
        w.Frames(10, 0.1f);
        Near(new Vector3(0, 0, 4), _walker.transform.position, 0.01f);
        Assert.False(_mover.reachedEnd);
    }

    [Fact]
    public void Waypoint_objects_are_followed_where_they_are_now()
    {
        var w = World(speed: 1f);
        w.Frames(1);
        var first = w.Scene.FindRequired("P0");
        // Moved after the walk has begun: the mover must read the waypoint's position as it goes,
        // not a copy taken at the start.
        first.transform.position = new Vector3(-4, 0, 0);
        w.Frames(60);
        // One second at 1 m/s gives almost 1 m towards -x; the limit of 0.9 leaves room for the
        // first frame, which headed along +z.
        Assert.True(_walker.transform.position.X < -0.9f, $"went to {_walker.transform.position}");
    }

    [Fact]
    public void Points_serve_when_no_waypoint_objects_are_given()
    {
        PathMover mover = null!;
        var w = new EngineFixture(s =>
            mover = s.Create("Car").AddComponent(new PathMover { points = [new(0, 0, 10)], speed = 10f }));
        w.Frames(1, 0f);
        w.Frames(5, 0.1f);
        Near(new Vector3(0, 0, 5), mover.transform.position);
        // Together with the first 5 m this would be 15 m, well past the only point at 10 m, so the
        // end must have been reached.
        w.Frames(10, 0.1f);
        Assert.True(mover.reachedEnd);
    }
}
