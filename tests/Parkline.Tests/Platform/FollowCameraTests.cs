/*
 * Places a follow camera around a target with chosen time steps and compares its position and
 * angles with worked-out values. Each test builds a Rig, moves the target, then calls
 * PlaceSmoothFollow or PlaceOrbit directly, so the time step is under the test's control. The
 * camera carries state from call to call: its first follow placement lands at once and later ones
 * ease from the last, which is why many tests place it once before they change anything.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class FollowCameraTests
{
    /// <summary>
    /// A target at the origin facing +z and a camera set to stand 10 back and 4 up. The damping
    /// values, 3 for turning and 2 for height, come back as exponents in the expected results, so
    /// changing them here means changing those.
    /// </summary>
    sealed class Rig
    {
        public Rig(Action<Scene>? build = null)
        {
            Fixture = new EngineFixture(s =>
            {
                // Extra objects are made before the target and camera, within the same scene
                // callback.
                build?.Invoke(s);
                Target = s.Create("Bus").transform;
                Camera = s.Create("Camera").AddComponent(new FollowCamera { distance = 10f, height = 4f, rotationDamping = 3f, heightDamping = 2f });
                Camera.target = Target;
            });
        }

        public EngineFixture Fixture { get; }
        public Transform Target { get; private set; } = null!;
        public FollowCamera Camera { get; private set; } = null!;
        public InputState Input => Fixture.Engine.Input;
        public Vector3 CameraPos => Camera.transform.position;
    }

    /// <summary>
    /// Heading in degrees: 0 along +z and 90 along +x. Callers pass the line from camera to target
    /// with the height levelled out, which gives the direction of view.
    /// </summary>
    static float Yaw(Vector3 v) => MathF.Atan2(v.X, v.Z) * 180f / MathF.PI;

    [Fact]
    public void Smooth_follow_settles_behind_and_above_the_target_looking_at_it()
    {
        var rig = new Rig();
        rig.Target.position = new Vector3(5f, 1f, 20f);
        rig.Target.eulerAngles = new Vector3(0f, 90f, 0f); // facing +x
        // Facing +x, behind is −x: from (5, 1, 20) go 10 back and 4 up to reach (−5, 5, 20).
        rig.Camera.PlaceSmoothFollow(0.02f);

        // First placement starts at the wanted place without swinging in.
        Assert.True(Vector3.Distance(new Vector3(-5f, 5f, 20f), rig.CameraPos) < 1e-3f, $"{rig.CameraPos}");
        // The camera looks at a point lookAtHeight above the target's origin. A dot product over
        // 0.9999 allows an error of about 0.8 degrees.
        var toFocus = Vector3.Normalize(rig.Target.position + new Vector3(0, rig.Camera.lookAtHeight, 0) - rig.CameraPos);
        Assert.True(Vector3.Dot(rig.Camera.transform.forward, toFocus) > 0.9999f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void Swinging_round_takes_the_same_time_at_any_frame_rate(int fps)
    {
        var rig = new Rig();
        rig.Camera.PlaceSmoothFollow(0.02f);
        // The target turns to face +x and rises 2 m; after one second the view has covered 1 − e^(−damping·t) of it.
        rig.Target.eulerAngles = new Vector3(0f, 90f, 0f);
        rig.Target.position = new Vector3(0f, 2f, 0f);
        float dt = 1f / fps;
        // As many steps as frames per second make one second in all. Exponential easing multiplies
        // out, (e^(−3/fps))^fps = e^(−3), so both frame rates must give the same result; a plain
        // fraction per frame would not.
        for (int i = 0; i < fps; i++) rig.Camera.PlaceSmoothFollow(dt);

        float yaw = Yaw(rig.Target.position - rig.CameraPos with { Y = rig.Target.position.Y });
        // About 85.5 of the 90 degrees, and on the next line a height of about 5.73 on the way
        // from 4 to 6. The distance is not eased and stays 10 throughout the turn.
        Assert.Equal(90f * (1f - MathF.Exp(-3f)), yaw, 1);
        Assert.Equal(4f + 2f * (1f - MathF.Exp(-2f)), rig.CameraPos.Y, 2);
        Assert.Equal(10f, new Vector2(rig.CameraPos.X, rig.CameraPos.Z).Length(), 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reversing_never_turns_the_view_round(bool followVelocity)
    {
        var rig = new Rig();
        rig.Camera.followVelocity = followVelocity;
        rig.Camera.PlaceSmoothFollow(0.02f);
        // Facing +z, moving backwards at 5 m/s for 5 s: the view stays behind the vehicle's back.
        for (int i = 0; i < 300; i++)
        {
            // 300 steps of 1/60 s move the target 25 m along −z while its rotation stays the same.
            rig.Target.position -= new Vector3(0f, 0f, 5f / 60f);
            rig.Camera.PlaceSmoothFollow(1f / 60f);
        }
        Assert.Equal(-1f, MathF.Sign(rig.CameraPos.Z - rig.Target.position.Z));
        // Compared as whole metres, which leaves room for a small lag behind a moving target.
        Assert.Equal(10f, MathF.Abs(rig.CameraPos.Z - rig.Target.position.Z), 0);
        // Shows that the camera did measure the backward motion, so the steady view is not due to
        // the movement going unnoticed.
        Assert.True(rig.Camera.ObservedTargetVelocity.Z < -4.5f);
    }

    [Theory]
    [InlineData(false, 0f)]    // heading kept: straight behind the nose
    [InlineData(true, 90f)]    // direction of travel: behind the slide
    public void At_driving_speed_followVelocity_watches_the_direction_of_travel(bool followVelocity, float expectedYaw)
    {
        var rig = new Rig();
        rig.Camera.followVelocity = followVelocity;
        rig.Camera.PlaceSmoothFollow(0.02f);
        // Facing +z but sliding sideways along +x at 8 m/s.
        for (int i = 0; i < 300; i++)
        {
            // Position changes and rotation doesn't, so heading (0 degrees) and direction of
            // travel (90 degrees) differ, and the setting decides which one the view follows.
            rig.Target.position += new Vector3(8f / 60f, 0f, 0f);
            rig.Camera.PlaceSmoothFollow(1f / 60f);
        }
        // Five seconds of easing bring the view to the expected angle within whole-degree
        // rounding.
        Assert.Equal(expectedYaw, Yaw(rig.Target.position - rig.CameraPos with { Y = rig.Target.position.Y }), 0);
    }

    [Fact]
    public void A_wall_behind_pulls_the_view_in_at_once_and_it_eases_back_out_when_the_way_is_clear()
    {
        SceneObject wall = null!;
        var rig = new Rig(s =>
        {
            // A wall 6 m behind the bus, across the line to where the view would stand 10 m back.
            wall = s.Create("Wall");
            wall.transform.position = new Vector3(0f, 2f, -6f);
            // Half a metre thick and centred at z = −6, so the face towards the bus lies at −5.75.
            wall.AddComponent(new BoxCollider { size = new Vector3(20f, 8f, 0.5f) });
        });
        rig.Fixture.Frames(2, 0.02f);
        rig.Camera.PlaceSmoothFollow(0.02f);
        var focus = rig.Target.position + new Vector3(0f, rig.Camera.lookAtHeight, 0f);
        Assert.True(rig.CameraPos.Z > -5.75f, $"the view stands at {rig.CameraPos}, in or beyond the wall");
        // Nothing may stand between the focus point and the camera. The direction isn't
        // normalised, so the length of the ray is passed separately.
        Assert.False(rig.Fixture.Scene.Physics.Raycast(focus, rig.CameraPos - focus, out _, Vector3.Distance(focus, rig.CameraPos)));

        wall.SetActive(false);
        rig.Fixture.Frames(1, 0.02f);
        // Just after the wall goes, the view must still be within 7 m; only the following five
        // seconds take it back to 10.
        rig.Camera.PlaceSmoothFollow(1f / 60f);
        Assert.True(rig.CameraPos.Z > -7f, "the view eases back rather than jumping");
        for (int i = 0; i < 300; i++) rig.Camera.PlaceSmoothFollow(1f / 60f);
        Assert.Equal(-10f, rig.CameraPos.Z, 1);
    }

    [Fact]
    public void Looking_back_puts_the_view_in_front_of_the_vehicle()
    {
        var rig = new Rig();
        rig.Camera.lookBack = true;
        rig.Camera.PlaceSmoothFollow(0.02f);
        // With the target at the origin facing +z, the usual place is z = −10; looking back
        // mirrors it to +10.
        Assert.Equal(10f, rig.CameraPos.Z, 3);
    }

    [Fact]
    public void RestartFollow_jumps_straight_to_the_targets_new_pose()
    {
        var rig = new Rig();
        rig.Camera.PlaceSmoothFollow(0.02f);
        rig.Target.position = new Vector3(100f, 0f, 0f);
        rig.Target.eulerAngles = new Vector3(0f, 180f, 0f);
        rig.Camera.PlaceSmoothFollow(0.02f);
        // Turned by 180 degrees the target faces −z, so its back is towards +z and the wanted
        // place is (100, 4, 10).
        Assert.True(Vector3.Distance(new Vector3(100f, 4f, 10f), rig.CameraPos) > 1f, "without a restart it eases");

        // After this, the next placement acts like a first one and lands on the wanted place
        // without easing.
        rig.Camera.RestartFollow();
        rig.Camera.PlaceSmoothFollow(0.02f);
        Assert.True(Vector3.Distance(new Vector3(100f, 4f, 10f), rig.CameraPos) < 1e-3f, $"{rig.CameraPos}");
    }

    [Fact]
    public void Orbit_starts_where_the_camera_is_and_turns_with_a_right_button_drag()
    {
        var rig = new Rig();
        rig.Camera.PlaceSmoothFollow(0.02f); // behind, looking along +z
        rig.Camera.PlaceOrbit(0.02f);
        var start = rig.Camera.OrbitAngles;
        // The yaw is compared modulo 360, since a full turn means the same direction.
        Assert.Equal(0f, start.X % 360f, 1);
        // Seen from the target's origin, 4 up and 10 back is about 22 degrees. The angle is taken
        // to the raised focus point and so differs, hence a range.
        Assert.InRange(start.Y, 5f, 40f);
        Assert.Equal(rig.Camera.orbitDistance, Vector3.Distance(rig.CameraPos, rig.Target.position + new Vector3(0, rig.Camera.lookAtHeight, 0)), 3);

        // Moving the mouse without the button does nothing; dragging 100 px right turns 100 · xSpeed degrees.
        rig.Input.mousePosition = new Vector2(400, 300);
        rig.Camera.PlaceOrbit(0.02f);
        rig.Input.mousePosition = new Vector2(500, 300);
        rig.Camera.PlaceOrbit(0.02f);
        Assert.Equal(start, rig.Camera.OrbitAngles);

        rig.Input.PressKey(rig.Camera.orbitMouseKey);
        // This placement takes in the pressed button while the mouse rests at 500. The drag
        // therefore counts from there: moving to 600 gives 100 px, without the 100 px moved before
        // the press.
        rig.Camera.PlaceOrbit(0.02f);
        rig.Input.mousePosition = new Vector2(600, 300);
        rig.Camera.PlaceOrbit(0.02f);
        Assert.Equal(100f * rig.Camera.xSpeed, rig.Camera.OrbitAngles.X, 3);
        // The camera moved round to the target's left-behind, still looking at it.
        Assert.True(rig.CameraPos.X < -1f, $"{rig.CameraPos}");

        // Dragging far down is held at the lower limit, far up at the upper one.
        rig.Input.mousePosition = new Vector2(600, 5000);
        rig.Camera.PlaceOrbit(0.02f);
        Assert.Equal(rig.Camera.yMinLimit, rig.Camera.OrbitAngles.Y);
        // A jump of 10000 px in one placement, with the button still held, crosses the whole range
        // and must stop exactly on the limit.
        rig.Input.mousePosition = new Vector2(600, -5000);
        rig.Camera.PlaceOrbit(0.02f);
        Assert.Equal(rig.Camera.yMaxLimit, rig.Camera.OrbitAngles.Y);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(120)]
    public void Right_stick_orbits_at_the_same_rate_at_any_frame_rate(int fps)
    {
        var rig = new Rig();
        rig.Camera.PlaceOrbit(0.02f);
        float x0 = rig.Camera.OrbitAngles.X;
        rig.Input.SetAxis("Pad.RightX", 0.5f);
        // The stick stays half over for one second in all, so the orbit turns by half of padSpeed,
        // wrapped at 360 degrees.
        for (int i = 0; i < fps; i++) rig.Camera.PlaceOrbit(1f / fps);
        Assert.Equal((x0 + 0.5f * rig.Camera.padSpeed) % 360f, rig.Camera.OrbitAngles.X, 2);
    }

    [Fact]
    public void Without_a_target_the_camera_stays_put()
    {
        var rig = new Rig();
        // With no target both placements must return without throwing and without moving the
        // camera.
        rig.Camera.target = null;
        rig.Camera.transform.position = new Vector3(1, 2, 3);
        rig.Camera.PlaceSmoothFollow(0.02f);
        rig.Camera.PlaceOrbit(0.02f);
        Assert.Equal(new Vector3(1, 2, 3), rig.CameraPos);
    }
}
