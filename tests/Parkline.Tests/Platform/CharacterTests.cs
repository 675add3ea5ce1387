/*
 * Drives a third-person walker through engine frames and checks where it ends up, which way it
 * faces and what its animator is told. World builds the scene and fills the walker, camera and
 * animator fields while the fixture loads it, so a test must call it before touching them. Input
 * is two floats in the preference store under KeyX and KeyY; the last test lets an on-screen
 * joystick supply them instead. Time passes through Frames, with step lengths chosen so that
 * distances come out as round numbers.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public class CharacterTests
{
    const string KeyX = "WalkX", KeyY = "WalkY";

    ThirdPersonCharacter _walker = null!;
    SceneObject _camera = null!;
    Animator _animator = null!;

    /// <summary>A walker at (0, 1, 0) and a main camera looking down at it from behind, turned by <paramref name="yaw"/>.</summary>
    EngineFixture World(float yaw, Action<Scene>? extra = null) => new(s =>
    {
        _camera = s.Create("Main Camera");
        // The scene needs both this tag and a Camera component to count the object as its main
        // camera, whose heading the walk is measured from.
        _camera.tag = "MainCamera";
        _camera.AddComponent<Camera>();
        _camera.transform.eulerAngles = new Vector3(35f, yaw, 0f);
        var body = s.Create("Driver");
        body.transform.position = new Vector3(0, 1, 0);
        s.Create("LeftLeg", body.transform);
        _animator = body.AddComponent(new Animator().WithPersonRules());
        // A turnSpeed of 0 does not freeze the heading: the first test still expects the walker to
        // face its walk direction, so a test of gradual turning must set a speed itself.
        _walker = body.AddComponent(new ThirdPersonCharacter { horizontalKey = KeyX, verticalKey = KeyY, walkSpeed = 2f, turnSpeed = 0f });
        // Runs last, so additions find the camera and the walker already in the scene.
        extra?.Invoke(s);
    });

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.02f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The yaw turns the input: at 90, forward input (0, 1) becomes +X and sideways input (1, 0)
    /// becomes -Z; at 45, forward splits into sin 45 = cos 45 = 0.7071.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 1f, 1f, 0f, 0f)]
    [InlineData(90f, 1f, 0f, 0f, 0f, -1f)]
    [InlineData(180f, 0f, -1f, 0f, 0f, 1f)]
    [InlineData(-90f, 1f, 0f, 0f, 0f, 1f)]
    [InlineData(45f, 0f, 1f, 0.7071f, 0f, 0.7071f)]
    public void Walks_relative_to_the_camera_heading_at_walk_speed(float yaw, float x, float y, float dirX, float dirY, float dirZ)
    {
        var w = World(yaw);
        w.Engine.Prefs.SetFloat(KeyX, x);
        w.Engine.Prefs.SetFloat(KeyY, y);
        // Gets the first frame over without any time passing, so the 50 frames after it make
        // exactly 50 x 0.02 = 1 s of walking.
        w.Frames(1, 0f);
        w.Frames(50, 0.02f);
        // One second at 2 m/s, level with where it started although the camera looks down.
        Near(new Vector3(0, 1, 0) + 2f * new Vector3(dirX, dirY, dirZ), _walker.transform.position);
        Near(new Vector3(dirX, dirY, dirZ), _walker.transform.forward);
        Assert.True(_walker.isWalking);
        Assert.True(_animator.GetBool("walk"));
    }

    [Fact]
    public void Stands_still_without_input_and_stops_walking_when_the_keys_go_to_zero()
    {
        var w = World(0f);
        w.Frames(30);
        Assert.Equal(new Vector3(0, 1, 0), _walker.transform.position);
        Assert.False(_animator.GetBool("walk"));

        w.Engine.Prefs.SetFloat(KeyY, 1f);
        w.Frames(30);
        Assert.True(_animator.GetBool("walk"));
        w.Engine.Prefs.SetFloat(KeyY, 0f);
        // Gives the walker two frames to notice the zeroed key before its resting place is noted,
        // because the comparison below is exact.
        w.Frames(2);
        var at = _walker.transform.position;
        w.Frames(30);
        Assert.Equal(at, _walker.transform.position);
        Assert.False(_animator.GetBool("walk"));
        Assert.Equal(Vector3.Zero, _walker.velocity);
    }

    [Fact]
    public void Full_diagonal_input_is_no_faster_and_nothing_moves_while_paused()
    {
        var w = World(0f);
        w.Engine.Prefs.SetFloat(KeyX, 1f);
        w.Engine.Prefs.SetFloat(KeyY, 1f);
        w.Frames(1, 0f);
        // The input stays held during the pause, so the stopped clock alone must keep the walker
        // in place.
        w.Time.timeScale = 0f;
        w.Frames(30);
        Assert.Equal(new Vector3(0, 1, 0), _walker.transform.position);
        w.Time.timeScale = 1f;
        w.Frames(50, 0.02f);
        // Input (1, 1) has length 1.414 and would cover 2.83 in this second if it were not
        // limited.
        Assert.Equal(2f, Vector3.Distance(new Vector3(0, 1, 0), _walker.transform.position), 2);
    }

    [Fact]
    public void Turns_towards_the_walk_direction_at_its_turn_speed()
    {
        var w = World(0f);
        _walker.turnSpeed = 180f;
        w.Engine.Prefs.SetFloat(KeyX, 1f);
        w.Frames(1, 0f);
        // A quarter turn to the right at 180 degrees a second: half-way after a quarter of a second.
        w.Frames(12, 0.02f);
        // Atan2 of X over Z is the angle from +Z towards +X. Twelve frames turn 0.24 s x 180 =
        // 43.2 degrees, and the range leaves more than one 3.6 degree frame on either side.
        var f = _walker.transform.forward;
        Assert.InRange(MathF.Atan2(f.X, f.Z) * 180f / MathF.PI, 38f, 50f);
        // All 32 frames would add up to 115 degrees, so facing +X means the turn stops at its
        // target instead of swinging past it.
        w.Frames(20, 0.02f);
        Near(Vector3.UnitX, _walker.transform.forward, 1e-3f);
    }

    [Fact]
    public void Keeps_its_feet_on_the_ground_below()
    {
        // A low step 0.3 m high ahead of the walker, on open ground at y = 1.
        var w = World(0f, s =>
        {
            var floor = s.Create("Floor");
            // Centre 0.5 with height 1 puts the top at y = 1, and a depth of 20 ends the floor at
            // z = 10.
            floor.transform.position = new Vector3(0, 0.5f, 0);
            floor.AddComponent(new BoxCollider { size = new Vector3(20, 1, 20) });
            var step = s.Create("Step");
            // Spans y 1 to 1.3 and z 3 to 5. The walker is at z = 2 after the first 50 frames,
            // still short of it, and at z = 4 on its middle after the next 50.
            step.transform.position = new Vector3(0, 1.15f, 4);
            step.AddComponent(new BoxCollider { size = new Vector3(4, 0.3f, 2) });
        });
        w.Engine.Prefs.SetFloat(KeyY, 1f);
        w.Frames(1, 0f);
        w.Frames(50, 0.02f);
        Assert.Equal(1f, _walker.transform.position.Y, 3);
        w.Frames(50, 0.02f);
        Assert.Equal(4f, _walker.transform.position.Z, 1);
        Assert.Equal(1.3f, _walker.transform.position.Y, 3);
        // Past the step and off the floor's edge: no ground within reach, so it keeps its height.
        w.Frames(300, 0.02f);
        Assert.True(_walker.transform.position.Z > 10f);
        Assert.Equal(1f, _walker.transform.position.Y, 3);
    }

    [Fact]
    public void Walking_with_the_joystick_allocates_nothing_once_warm()
    {
        OnScreenJoystick stick = null!;
        PathMover mover = null!;
        var w = World(30f, s =>
        {
            s.Create("Floor").AddComponent(new BoxCollider { size = new Vector3(400, 1, 400), center = new Vector3(0, 0.5f, 0) });
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var stickBase = s.Create("Joystick", canvas.transform);
            stickBase.AddComponent<UiRect>().At(new Vector2(0.2f, 0.7f), Vector2.Zero, new Vector2(200, 200));
            stickBase.AddComponent<Image>();
            var knob = s.Create("Knob", stickBase.transform);
            knob.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
            knob.AddComponent<Image>();
            stick = stickBase.AddComponent(new OnScreenJoystick { horizontalKey = KeyX, verticalKey = KeyY });
            var car = s.Create("Traffic");
            car.AddComponent(new Animator().WithPersonRules()).SetBool("walk", true);
            mover = car.AddComponent(new PathMover { points = [new(0, 0, 50), new(50, 0, 50), new(50, 0, 0), new(0, 0, 0)], loop = true });
        });
        var ui = w.Engine.Ui;
        var centre = new Vector2(0.2f * 1280, 0.7f * 720);
        ui.PointerDown(1, centre);
        void Drag(int frames)
        {
            // The count restarts at 0, so the measured run repeats the pointer path of the warm-up
            // and brings no new input.
            for (int i = 0; i < frames; i++)
            {
                ui.PointerMove(1, centre + new Vector2(40f * MathF.Sin(i * 0.05f), -40f));
                w.Frames(1);
            }
        }
        // First use brings one-time allocations, such as growing buffers, which must be over
        // before the counter is read.
        Drag(600);
        Assert.True(stick.isHeld);

        long before = GC.GetAllocatedBytesForCurrentThread();
        Drag(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Zero bytes would prove little if everything had stopped, so both movers must still be
        // under way.
        Assert.True(_walker.isWalking);
        Assert.True(mover.isMoving);
    }
}
