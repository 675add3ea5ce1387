/*
 * Checks the parking sensors and their beeps, the reversing view, the top-down view and the side
 * mirrors. Pure rules such as BeepInterval, ShouldShow and LayoutFor are tested with tables; the
 * rest runs in a level, where Parked settles the vehicle, WallBeside puts a wall at a known gap,
 * keys drive or change the view, and the components and HUD objects are read after some frames.
 * Two tests count the bytes allocated while frames run, so everything built on first use has to
 * exist before they start measuring.
 */
using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Vehicle;
using Sensor = Parkline.Game.Vehicle.ParkingSensors.Sensor;

namespace Parkline.Tests.Game.Vehicle;

[Collection(RunsAlone.Name)]
public class ParkingAidsTests
{
    /// <summary>Level 1 in vehicle <paramref name="vehicle"/>, its briefing closed and the vehicle settled on its wheels.</summary>
    static GameFixture Parked(int vehicle = 1)
    {
        var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(1, vehicle);
        // Any sway left from the start would move the body towards or away from a wall and shift
        // the measured gaps.
        g.Host.Seconds(1.5f);
        return g;
    }

    /// <summary>A wall (long beside the vehicle) and 3 m high whose face stands <paramref name="gap"/> m off the body on one side.</summary>
    static void WallBeside(GameFixture g, WheeledVehicle v, Sensor side, float gap)
    {
        var t = v.tuning;
        // Outward points away from the body in the vehicle's own axes, reach is the distance from
        // its origin to that face, and width is the wall's length. The body need not be centred on
        // the origin: with a length of 12 and BodyCenterZ of 1, the rear face is 5 m away and the
        // front face 7 m.
        var (outward, reach, width) = side switch
        {
            Sensor.Rear => (-Vector3.UnitZ, t.Length / 2f - t.BodyCenterZ, 12f),
            Sensor.Front => (Vector3.UnitZ, t.Length / 2f + t.BodyCenterZ, 12f),
            Sensor.Right => (Vector3.UnitX, t.Width / 2f, 40f),
            _ => (-Vector3.UnitX, t.Width / 2f, 40f),
        };
        const float thick = 0.4f;
        var wall = g.Scene.Create("TestWall");
        var body = v.transform;
        // A box is placed by its centre, so half the thickness is added to bring its near face to
        // the gap: for 0.3 m the centre lies 0.5 m off the body.
        var centre = new Vector3(0f, 1.5f, 0f) + outward * (reach + gap + thick / 2f);
        // The offset turns with the vehicle, but the height is set afterwards, so a slight pitch
        // of the body cannot lift or sink the wall. Its foot is level with the vehicle's origin.
        wall.transform.SetPositionAndRotation(body.TransformPoint(centre) with { Y = body.position.Y + 1.5f }, body.rotation);
        var box = wall.AddComponent<BoxCollider>();
        // The thin side has to face the vehicle: along x for the left and right walls, along z for
        // front and rear.
        box.size = outward.X != 0f ? new Vector3(thick, 3f, width) : new Vector3(width, 3f, thick);
        // Callers read the sensors as soon as this returns, so frames must run here with the wall
        // in place.
        g.Host.Frames(2);
    }

    [Theory]
    [InlineData(Sensor.Rear, 0.3f)]
    [InlineData(Sensor.Rear, 0.9f)]
    [InlineData(Sensor.Rear, 1.6f)]
    [InlineData(Sensor.Front, 1.0f)]
    [InlineData(Sensor.Right, 0.5f)]
    [InlineData(Sensor.Left, 1.4f)]
    public void Sensors_read_the_gap_to_a_wall_on_their_side_and_nothing_elsewhere(Sensor side, float gap)
    {
        using var g = Parked();
        var sensors = g.Single<ParkingSensors>();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        // Infinity means nothing within range. Checking it first shows that later readings come
        // from the test's wall and not from something in the level.
        for (int i = 0; i < ParkingSensors.SensorCount; i++)
            Assert.True(float.IsPositiveInfinity(sensors.Distances[i]), $"{(Sensor)i} reads {sensors.Distances[i]:F2} m on open road");

        WallBeside(g, v, side, gap);

        // The sensor facing the wall and the two corners beside it read the gap; the far side reads nothing.
        Sensor[] facing = side switch
        {
            Sensor.Rear => [Sensor.RearLeft, Sensor.Rear, Sensor.RearRight],
            Sensor.Front => [Sensor.FrontLeft, Sensor.Front, Sensor.FrontRight],
            Sensor.Right => [Sensor.FrontRight, Sensor.Right, Sensor.RearRight],
            _ => [Sensor.FrontLeft, Sensor.Left, Sensor.RearLeft],
        };
        for (int i = 0; i < ParkingSensors.SensorCount; i++)
        {
            float d = sensors.Distances[i];
            // IsCornerOf is true for a corner paired with any of the four straight sides, so
            // corners outside the facing list are not checked. The three other straight sensors
            // must read infinity.
            if (facing.Contains((Sensor)i)) Assert.True(MathF.Abs(d - gap) < 0.04f, $"{(Sensor)i} reads {d:F3} m for a wall {gap} m off");
            else if (!IsCornerOf((Sensor)i, side)) Assert.True(float.IsPositiveInfinity(d), $"{(Sensor)i} reads {d:F2} m with the wall on the {side}");
        }
        Assert.Equal(gap, sensors.Nearest, 0.04f);
        Assert.True(sensors.Showing);
        int level = ParkingSensors.Level(gap);
        // The bars lie in one flat array, three to a sensor, so a sensor's bars start at its
        // number times three. The third is lit green at each gap tested here; the first turns red
        // only from level 3 and otherwise keeps its faint white.
        var bar = sensors.bars[(int)side * 3 + 2]!;
        Assert.Equal(ParkingSensors.Green, bar.color);
        Assert.Equal(level >= 3 ? ParkingSensors.Red : new Color(255, 255, 255, 40), sensors.bars[(int)side * 3]!.color);
    }

    // A corner's diagonal ray may reach a long wall on the next side round; its reading is then the longer diagonal.
    static bool IsCornerOf(Sensor s, Sensor side) => (s, side) switch
    {
        (Sensor.FrontLeft or Sensor.FrontRight, Sensor.Left or Sensor.Right) => true,
        (Sensor.RearLeft or Sensor.RearRight, Sensor.Left or Sensor.Right) => true,
        (Sensor.FrontLeft or Sensor.RearLeft, Sensor.Front or Sensor.Rear) => true,
        (Sensor.FrontRight or Sensor.RearRight, Sensor.Front or Sensor.Rear) => true,
        _ => false,
    };

    [Fact]
    public void A_wall_beyond_the_range_lights_nothing_and_the_setting_turns_the_sensors_off()
    {
        using var g = Parked();
        var sensors = g.Single<ParkingSensors>();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        // Measured from the sensors' own Range, so this wall stays out of reach if the range
        // changes.
        WallBeside(g, v, Sensor.Rear, ParkingSensors.Range + 0.3f);
        Assert.True(float.IsPositiveInfinity(sensors.Nearest));
        Assert.False(sensors.Showing);

        // The first wall still stands, but this one is nearer and hides it.
        WallBeside(g, v, Sensor.Rear, 0.6f);
        Assert.True(sensors.Showing);
        g.Host.Engine.Settings.Set(PlayerSettings.ParkingSensors, 0);
        // Counted after switching off, so beeps made while the wall was being placed do not
        // matter. Two seconds are enough for several beeps at 0.6 m if the setting were ignored.
        int beeps = sensors.BeepCount;
        g.Host.Seconds(2f);
        Assert.False(sensors.Showing);
        Assert.Equal(beeps, sensors.BeepCount);
        Assert.True(float.IsPositiveInfinity(sensors.Nearest));
    }

    /// <summary>
    /// An interval of 0 means silence. From 0.3 m to 2 m the interval grows in a straight line from
    /// 0.1 s to 0.8 s: at 1 m it is 0.1 + 0.7 * 0.7 / 1.7 = 0.388 s. Closer than 0.3 m it stays at
    /// 0.1 s. Speed counts in both directions, with 1.5 m/s still beeping and 1.6 silent.
    /// </summary>
    [Theory]
    [InlineData(2.0f, 0f, 0.8f)]
    [InlineData(1.15f, 0f, 0.45f)]
    [InlineData(0.3f, 0f, 0.1f)]
    [InlineData(0.05f, 0f, 0.1f)]
    [InlineData(1.0f, 1.5f, 0.388f)]
    [InlineData(1.0f, -1.5f, 0.388f)]
    [InlineData(1.0f, 1.6f, 0f)]
    [InlineData(0.2f, -3f, 0f)]
    [InlineData(2.1f, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 0f)]
    public void The_beep_quickens_as_the_wall_nears_and_is_silent_above_walking_pace(float nearest, float speed, float interval) =>
        Assert.Equal(interval, ParkingSensors.BeepInterval(nearest, speed), 0.002f);

    [Fact]
    public void The_beep_interval_shortens_steadily_from_the_edge_of_the_range_in()
    {
        // The largest float lets the first interval pass whatever it is; from then on each is
        // compared with the one before.
        float last = float.MaxValue;
        for (float d = ParkingSensors.Range; d > 0f; d -= 0.05f)
        {
            float i = ParkingSensors.BeepInterval(d, 0f);
            // Zero would mean silence, so it is refused separately, or it would pass as a very
            // short interval. Equal neighbours are allowed because the interval stops shrinking
            // close to the wall.
            Assert.True(i > 0f && i <= last, $"{i:F3} s at {d:F2} m after {last:F3} s");
            last = i;
        }
    }

    [Fact]
    public void Standing_by_a_wall_beeps_more_often_the_closer_it_is()
    {
        using var g = Parked();
        var sensors = g.Single<ParkingSensors>();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        // Returns the beeps counted over a time and checks on the way that the sound was played
        // once for each, so the counter cannot run on without being heard.
        int BeepsOver(float seconds)
        {
            int from = sensors.BeepCount, played = sensors.beep!.PlayCount;
            g.Host.Seconds(seconds);
            Assert.Equal(sensors.BeepCount - from, sensors.beep.PlayCount - played);
            return sensors.BeepCount - from;
        }
        Assert.Equal(0, BeepsOver(2f));
        WallBeside(g, v, Sensor.Rear, 1.8f);
        int far = BeepsOver(4f);
        // Both walls get the same name, so the first is looked up and switched off before the
        // second is made.
        g.Scene.Find("TestWall")!.SetActive(false);
        WallBeside(g, v, Sensor.Rear, 0.4f);
        int near = BeepsOver(4f);
        // At 1.8 m the interval is about 0.72 s, which gives five or six beeps in 4 s; at 0.4 m it
        // is about 0.14 s and gives about 28. The ranges leave room for where the first beep
        // falls.
        Assert.InRange(far, 4, 7);
        Assert.InRange(near, 25, 40);
    }

    /// <summary>
    /// Reverse gear is enough by itself, even while still rolling forward at 2 m/s. In other gears
    /// the vehicle must really be moving backwards: 1 m/s counts, a creep of 0.2 m/s does not.
    /// </summary>
    [Theory]
    [InlineData(true, true, -1, 0f, true)]
    [InlineData(true, true, -1, 2f, true)]
    [InlineData(true, true, 1, -1f, true)]
    [InlineData(true, true, 0, -0.2f, false)]
    [InlineData(true, true, 1, 3f, false)]
    [InlineData(true, false, -1, -1f, false)]
    [InlineData(false, true, -1, -2f, false)]
    public void The_reversing_view_shows_in_reverse_or_backing_up_when_switched_on(bool on, bool onVehicle, int gear, float speed, bool shows) =>
        Assert.Equal(shows, ReversingCamera.ShouldShow(on, onVehicle, gear, speed));

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Backing_up_shows_the_view_from_the_back_and_driving_on_puts_it_away(int vehicle)
    {
        using var g = Parked(vehicle);
        var reversing = g.Single<ReversingCamera>();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        var inset = g.Host.Object(ParkingAidsHud.InsetName)!;
        Assert.False(inset.activeInHierarchy);

        g.Host.Engine.Input.PressKey("Down");
        g.Host.Seconds(2f);
        Assert.True(v.ForwardSpeed < -0.5f, $"backing at {v.ForwardSpeed:F2} m/s");
        Assert.True(inset.activeInHierarchy);
        Assert.True(inset.GetComponent<InsetView>()!.Showing);
        var eye = reversing.view!.transform;
        var vt = v.transform;
        // The rear face lies at -Length / 2 + BodyCenterZ along the vehicle's forward, so the eye
        // has to be behind the body and not inside it.
        Assert.True(Vector3.Dot(eye.position - vt.position, vt.forward) < -v.tuning.Length / 2f + v.tuning.BodyCenterZ, "the view is not at the back");
        // The cosine of -0.8 allows about 37 degrees from straight back, which leaves room for the
        // downward tilt checked next.
        Assert.True(Vector3.Dot(eye.forward, vt.forward) < -0.8f, "the view does not look back");
        Assert.True(eye.forward.Y < -0.3f, "the view does not look down at the ground behind");

        g.Host.Engine.Input.ReleaseKey("Down");
        g.Host.Frame();
        g.Host.Engine.Input.PressKey("Up");
        // Both conditions are needed, since the view stays on while the gear is reverse or the
        // vehicle still rolls back.
        g.RunUntil(() => v.ForwardSpeed > 1f && v.Gear > 0, 10f, "driving on");
        g.Host.Frame();
        Assert.False(inset.activeInHierarchy);
    }

    [Fact]
    public void With_the_setting_off_backing_up_shows_no_view()
    {
        using var g = Parked();
        g.Host.Engine.Settings.Set(PlayerSettings.ReversingCamera, 0);
        g.Host.Engine.Input.PressKey("Down");
        g.Host.Seconds(2f);
        Assert.True(g.Single<VehicleManager>().CurrentVehicle!.ForwardSpeed < -0.5f);
        Assert.False(g.Host.Object(ParkingAidsHud.InsetName)!.activeInHierarchy);

        // The key is still held and the vehicle still backing, so the view must return within a
        // frame, without going into reverse afresh.
        g.Host.Engine.Settings.Set(PlayerSettings.ReversingCamera, 1);
        g.Host.Frame();
        Assert.True(g.Host.Object(ParkingAidsHud.InsetName)!.activeInHierarchy);
    }

    [Theory]
    [InlineData(1, "U")]
    [InlineData(4, "Pad.Up")]
    public void The_top_down_key_looks_straight_down_on_the_vehicle_and_follows_it(int vehicle, string key)
    {
        using var g = Parked(vehicle);
        var cam = g.Single<MainCameraController>();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        // The key is down for a single frame, so one call switches the view once.
        void Press()
        {
            g.Host.Engine.Input.PressKey(key);
            g.Host.Frame();
            g.Host.Engine.Input.ReleaseKey(key);
        }

        Press();
        Assert.Equal(FollowCamera.Mode.TopDown, cam.mode);
        // Driving and turning together move both position and heading, so a view that followed
        // only one of them would fail below.
        g.Host.Engine.Input.PressKey("Up");
        g.Host.Engine.Input.PressKey("Right");
        g.Host.Seconds(3f);
        var c = cam.transform;
        var vt = v.transform;
        Assert.True(new Vector2(c.position.X - vt.position.X, c.position.Z - vt.position.Z).Length() < 0.05f, "the view is not over the vehicle");
        // The height decides how much ground is seen. With 30 degrees to either side of the centre
        // the view covers 2 * height * tan 30, so 20 m up shows about 23 m.
        float above = c.position.Y - vt.position.Y;
        Assert.InRange(above, v.tuning.Length * 0.9f, 40f);
        Assert.True(c.forward.Y < -0.999f, $"the view looks along {c.forward}, not down");
        var heading = Vector3.Normalize(vt.forward with { Y = 0f });
        // Looking straight down, the camera's up direction lies flat on the ground and points to
        // the top of the screen.
        Assert.True(Vector3.Dot(c.up, heading) > 0.99f, "the vehicle's nose does not point up the screen");
        // Ground the length of the vehicle and its margins fits the view's height.
        Assert.True(2f * above * MathF.Tan(30f * MathF.PI / 180f) >= v.tuning.Length + 2f * MainCameraController.TopDownMargin - 0.01f);

        Press();
        Assert.Equal(FollowCamera.Mode.SmoothFollow, cam.mode);
    }

    [Fact]
    public void Sensors_beeping_the_rear_view_and_the_top_down_view_allocate_nothing_per_frame()
    {
        using var g = Parked();
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        var sensors = g.Single<ParkingSensors>();
        var cam = g.Single<MainCameraController>();
        cam.ToggleTopDown();
        // Into reverse and back a little towards a wall, then standing in reverse by it.
        WallBeside(g, v, Sensor.Rear, 1.6f);
        g.Host.Engine.Input.PressKey("Down");
        g.RunUntil(() => v.ForwardSpeed < -0.3f, 5f, "backing off");
        g.Host.Engine.Input.ReleaseKey("Down");
        g.Host.Seconds(2f);
        Assert.True(v.Gear < 0, $"gear {v.Gear} after backing up");
        // The measurement means something only while all three are at work, so rear view, sensor
        // display and beeping are checked first.
        Assert.True(g.Single<ReversingCamera>().Showing && sensors.Showing && sensors.Interval > 0f);

        int beeps = sensors.BeepCount;
        // The level's clock builds each second's text the first time it shows it; built here, it allocates no more.
        for (int s = 0; s < 600; s++) Parkline.Game.Play.ClockText.Of(s);
        // The counter covers only the current thread, so work on other threads does not disturb
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Frames(150);
        // The difference is taken before anything is asserted, because the checks themselves may
        // allocate.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Shows that at least one beep fell within the 150 measured frames, so its cost was
        // included.
        Assert.True(sensors.BeepCount > beeps);
        Assert.Equal(FollowCamera.Mode.TopDown, cam.mode);
    }

    /// <summary>
    /// The setting and being on the vehicle both come before the view: if either is false the
    /// layout is None, whatever the mode.
    /// </summary>
    [Theory]
    [InlineData(true, true, FollowCamera.Mode.SmoothFollow, SideMirrors.Layout.Chase)]
    [InlineData(true, true, FollowCamera.Mode.Fixed, SideMirrors.Layout.Cockpit)]
    [InlineData(true, true, FollowCamera.Mode.TopDown, SideMirrors.Layout.None)]
    [InlineData(true, true, FollowCamera.Mode.MouseOrbit, SideMirrors.Layout.None)]
    [InlineData(true, false, FollowCamera.Mode.SmoothFollow, SideMirrors.Layout.None)]
    [InlineData(false, true, FollowCamera.Mode.SmoothFollow, SideMirrors.Layout.None)]
    [InlineData(false, true, FollowCamera.Mode.Fixed, SideMirrors.Layout.None)]
    public void The_side_mirrors_show_in_the_chase_and_the_cockpit_view_when_switched_on(bool on, bool onVehicle, FollowCamera.Mode mode, SideMirrors.Layout layout) =>
        Assert.Equal(layout, SideMirrors.LayoutFor(on, onVehicle, mode));

    /// <summary>
    /// The second frame lets the game see the key up, so calling this twice with the same key
    /// counts as two presses.
    /// </summary>
    static void Press(GameFixture g, string key)
    {
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    /// <summary>
    /// Both mirrors must be showing. A missing object or component fails the pattern and gives
    /// false instead of an exception.
    /// </summary>
    static bool MirrorsShowing(GameFixture g) =>
        g.Host.Object(ParkingAidsHud.MirrorLeftName)?.GetComponent<InsetView>() is { Showing: true }
        && g.Host.Object(ParkingAidsHud.MirrorRightName)?.GetComponent<InsetView>() is { Showing: true };

    /// <summary>
    /// Gives the mirror's place on the screen as laid out at this moment, so it has to be read
    /// again after each change of view. A mirror without a rectangle throws here.
    /// </summary>
    static Rect MirrorRect(GameFixture g, string name)
    {
        var o = g.Host.Object(name)!;
        return g.Host.Engine.Ui.RectOf(o.GetComponent<UiRect>()!)!.Value;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Each_mirror_looks_back_from_its_own_flank_as_a_mirror_and_moves_with_the_view(int vehicle)
    {
        using var g = Parked(vehicle);
        var v = g.Single<VehicleManager>().CurrentVehicle!;
        var mirrors = g.Single<SideMirrors>();
        g.Host.Engine.Input.PressKey("Up");
        g.Host.Seconds(2f);
        Assert.Equal(SideMirrors.Layout.Chase, mirrors.Shown);
        Assert.True(MirrorsShowing(g));

        var vt = v.transform;
        // The side is -1 for left and 1 for right. Multiplying by it lets one check serve both: a
        // left mirror at -1.5 m across becomes 1.5, to be compared with half the width.
        foreach (var (view, side) in new[] { (mirrors.leftView!, -1f), (mirrors.rightView!, 1f) })
        {
            var eye = view.transform;
            float across = Vector3.Dot(eye.position - vt.position, vt.right);
            Assert.True(side * across > v.tuning.Width / 2f, $"the {(side < 0 ? "left" : "right")} mirror stands {across:F2} m across");
            // Within about 18 degrees of straight back, while the check after it asks for at least
            // some 6 degrees outwards.
            Assert.True(Vector3.Dot(eye.forward, vt.forward) < -0.95f, "a mirror does not look back");
            // Turned out a little, away from the body, so the flank takes only the inner edge.
            Assert.True(side * Vector3.Dot(eye.forward, vt.right) > 0.1f, "a mirror looks in at the body");
        }
        Assert.True(g.Host.Object(ParkingAidsHud.MirrorLeftName)!.GetComponent<InsetView>()!.mirrored);
        Assert.True(g.Host.Object(ParkingAidsHud.MirrorRightName)!.GetComponent<InsetView>()!.mirrored);

        // Kept for the last check: rectangles from different views can be compared only if the
        // screen size stayed the same.
        var size = g.Host.Engine.Ui.ScreenSize;
        var chaseLeft = MirrorRect(g, ParkingAidsHud.MirrorLeftName);
        var chaseRight = MirrorRect(g, ParkingAidsHud.MirrorRightName);
        // The vertical coordinate grows downwards, so a bottom edge above 252 puts the left mirror
        // near the top of the screen.
        Assert.True(chaseLeft.XMax < 640f && chaseRight.X > 640f && chaseLeft.YMax < 720f * 0.35f, $"chase mirrors at {chaseLeft} and {chaseRight}");

        // The cockpit: the same two, larger and low at the windscreen's sides.
        Press(g, "V");
        Assert.Equal(SideMirrors.Layout.Cockpit, mirrors.Shown);
        Assert.True(MirrorsShowing(g));
        var cockpitLeft = MirrorRect(g, ParkingAidsHud.MirrorLeftName);
        Assert.True(cockpitLeft.Y > chaseLeft.YMax && cockpitLeft.Width > chaseLeft.Width, $"cockpit mirror at {cockpitLeft}");
        Assert.True(cockpitLeft.XMax < MirrorRect(g, ParkingAidsHud.MirrorRightName).X);

        // Looking straight down they have nothing to add.
        Press(g, "V");
        // The view is back in chase by now, and that is where the second press of U returns to.
        Press(g, "U");
        Assert.Equal(SideMirrors.Layout.None, mirrors.Shown);
        Assert.False(MirrorsShowing(g));
        Press(g, "U");
        Assert.True(MirrorsShowing(g));
        Assert.Equal(size, g.Host.Engine.Ui.ScreenSize);
    }

    [Fact]
    public void With_the_setting_off_no_mirror_is_drawn_and_it_comes_back_at_once_switched_on()
    {
        using var g = Parked();
        Assert.True(MirrorsShowing(g));
        g.Host.Engine.Settings.Set(PlayerSettings.SideMirrors, 0);
        g.Host.Frame();
        Assert.False(MirrorsShowing(g));
        Assert.False(g.Host.Object(ParkingAidsHud.MirrorLeftName)!.activeInHierarchy);
        // The view changes to the cockpit while the mirrors are off. Once switched on they must
        // appear in the cockpit layout, so the change has to be followed even when nothing is
        // drawn.
        Press(g, "V");
        Assert.False(MirrorsShowing(g));

        g.Host.Engine.Settings.Set(PlayerSettings.SideMirrors, 1);
        g.Host.Frame();
        Assert.True(MirrorsShowing(g));
        Assert.Equal(SideMirrors.Layout.Cockpit, g.Single<SideMirrors>().Shown);
    }

    [Fact]
    public void Standing_with_the_mirrors_in_the_chase_and_the_cockpit_view_allocates_nothing_per_frame()
    {
        // Standing, so the HUD's distance and speed texts stay as they are; the mirrors follow the vehicle every frame.
        using var g = Parked();
        // Builds the clock's texts for the first ten minutes, so that a new second during the
        // measured frames does not count as an allocation.
        for (int s = 0; s < 600; s++) Parkline.Game.Play.ClockText.Of(s);
        // Going to the cockpit and back lets both views do their first-time work before anything
        // is measured.
        Press(g, "V");
        Press(g, "V");
        g.Host.Frames(5);
        Assert.True(MirrorsShowing(g));
        long before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Frames(100);
        long chase = GC.GetAllocatedBytesForCurrentThread() - before;
        Press(g, "V");
        // The frames after the switch take up its one-time work, so only steady running is
        // counted.
        g.Host.Frames(5);
        Assert.Equal(SideMirrors.Layout.Cockpit, g.Single<SideMirrors>().Shown);
        before = GC.GetAllocatedBytesForCurrentThread();
        g.Host.Frames(100);
        long cockpit = GC.GetAllocatedBytesForCurrentThread() - before;
        // Both results are asserted at the end, so a check on the first cannot add to the second.
        Assert.Equal(0, chase);
        Assert.Equal(0, cockpit);
    }
}
