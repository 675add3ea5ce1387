using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;
using Parkline.Tests.Game;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class BoatTests
{
    /// <summary>A calm pool whose surface is at y = 0, with one default boat at <paramref name="pivotY"/>.</summary>
    static HeadlessHost Pool(float pivotY, bool gravity = true, Action<WaterSurface>? water = null)
    {
        GameFixture.ResetStatics();
        InputPlatform.DevelopmentAxes = false;
        var host = new HeadlessHost(loader => loader.Register("Pool", scene =>
        {
            var pool = scene.Create("Water");
            var box = pool.AddComponent<BoxCollider>();
            box.size = new Vector3(60f, 10f, 60f);
            box.center = new Vector3(0f, -5f, 0f);
            var surface = pool.AddComponent<WaterSurface>();
            surface.waveXMotion1 = surface.waveXMotion2 = surface.waveXMotion3 = 0f;
            surface.waveYMotion1 = surface.waveYMotion2 = surface.waveYMotion3 = 0f;
            water?.Invoke(surface);

            var boat = scene.Create("Boat");
            boat.transform.localPosition = new Vector3(0f, pivotY, 0f);
            boat.AddComponent<BoxCollider>().size = new Vector3(3f, 3f, 6f);
            var body = boat.AddComponent<RigidBody>();
            body.useGravity = gravity;
            boat.AddComponent<BoatController>();
        }), frameTime: 0.02f);
        host.Load("Pool");
        return host;
    }

    static BoatController Boat(HeadlessHost h) => h.Scene.FindObjectOfType<BoatController>()!;

    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.2f)]
    [InlineData(-0.3f)]
    public void Boat_settles_with_its_pivot_half_a_metre_above_calm_water(float startY)
    {
        using var h = Pool(startY);
        h.Seconds(40f);
        var body = Boat(h).Body;
        // 9000 × k × g against 3000 × g: k = 1/3, so the pivot rests 0.5 m above the surface.
        Assert.InRange(body.position.Y, 0.47f, 0.53f);
        Assert.InRange(MathF.Abs(body.velocity.Y), 0f, 0.05f);
        Assert.InRange(MathF.Abs(body.position.X) + MathF.Abs(body.position.Z), 0f, 0.01f);
    }

    [Fact]
    public void A_boat_lifted_out_of_the_water_gets_no_water_forces_and_falls()
    {
        using var h = Pool(20f);
        h.Seconds(0.5f);
        var body = Boat(h).Body;
        Assert.Null(Boat(h).waterSurface);
        // Free fall with only the body's small linear drag.
        Assert.InRange(body.velocity.Y, -9.81f * 0.5f, -9.81f * 0.5f * 0.9f);
    }

    [Theory]
    // Pivot 1.5 m up puts the stern's bottom corner exactly on the surface: that is not under water.
    [InlineData(1.5f, 1f, 0f)]
    [InlineData(1.49f, 1f, 10000f)]
    [InlineData(1.49f, -0.5f, -5000f)]
    [InlineData(1.49f, 0f, 0f)]
    public void Motor_pushes_only_while_the_stern_is_strictly_under_water(float pivotY, float throttle, float expectedThrust)
    {
        using var h = Pool(pivotY, gravity: false);
        h.Frame();
        var boat = Boat(h);
        var body = boat.Body;
        body.ResetPose(new Vector3(0f, pivotY, 0f), Quaternion.Identity);
        h.Frame();
        body.ClearPending();

        boat.setRaceinput(throttle);
        boat.waterSurface = h.Scene.FindObjectOfType<WaterSurface>();
        boat.FixedUpdate();

        Assert.Equal(expectedThrust, body.PendingForce.Z, 1);
        Assert.Equal(0f, body.PendingForce.X, 3);
        Assert.Null(boat.waterSurface);
        Assert.Equal(MathF.Abs(throttle) + 0.3f, boat.EngineAudio.volume, 5);
        Assert.Contains("RACE : " + throttle.ToString(System.Globalization.CultureInfo.InvariantCulture), h.Log.Recent);
    }

    /// <summary>Runs one boat step by hand, the boat level with its pivot at <paramref name="pivotY"/> and moving at <paramref name="velocity"/>.</summary>
    static RigidBody OneStep(HeadlessHost h, float pivotY, Vector3 velocity)
    {
        h.Frame();
        var boat = Boat(h);
        var body = boat.Body;
        body.ResetPose(new Vector3(0f, pivotY, 0f), Quaternion.Identity);
        h.Frame();
        body.ClearPending();
        body.velocity = velocity;
        boat.waterSurface = h.Scene.FindObjectOfType<WaterSurface>();
        boat.FixedUpdate();
        return body;
    }

    [Theory]
    // Pivot 0.5 m up: immersion 1/3, buoyancy 9000 × 1/3 × 9.81 N. Sliding sideways at 2 m/s the local drag is
    // 6 × 2 = 12 N per unit speed: × |v| 2 × (1 + 1/3 × 7) = 80 N at the waterline 1.5 m under the pivot (the centre
    // of mass sits on the surface, so it twists the hull by 1.5 × 80), plus 12 × 500 of damping at the centre.
    [InlineData(8, -6080f, -120f)]
    // A drag factor of 1 drags a hull the same however deep it sits: 12 × 2 × 1 = 24 N.
    [InlineData(1, -6024f, -36f)]
    public void Water_drag_grows_with_immersion_and_acts_at_the_waterline(int dragFactor, float sideForce, float heelTorque)
    {
        using var h = Pool(0.5f, gravity: false, water: w => w.waterDragFactor = dragFactor);
        var body = OneStep(h, 0.5f, new Vector3(2f, 0f, 0f));

        Assert.Equal(sideForce, body.PendingForce.X, 1);
        Assert.Equal(9000f / 3f * 9.81f, body.PendingForce.Y, 0);
        Assert.Equal(0f, body.PendingForce.Z, 2);
        Assert.Equal(heelTorque, body.PendingTorque.Z, 1);
        // Moving straight sideways there is no forward speed, so the rudder torque about the mast is nil.
        Assert.Equal(0f, body.PendingTorque.Y, 2);
    }

    [Fact]
    public void Waves_shift_the_buoyancy_point_so_a_level_boat_rocks_and_calm_water_leaves_it_still()
    {
        const float ampX = 0.4f, ampZ = 0.25f, freq = 1.3f;
        using var h = Pool(0.5f, gravity: false, water: w => { w.waveFreq2 = freq; w.waveXMotion2 = ampX; w.waveYMotion2 = ampZ; });
        h.Seconds(1f);
        var body = OneStep(h, 0.5f, Vector3.Zero);
        float t = h.Engine.Time.time;
        float lift = 9000f / 3f * 9.81f;
        float ox = ampX * MathF.Sin(freq * t), oz = ampZ * MathF.Sin(freq * t);
        Assert.True(MathF.Abs(ox) > 0.05f, "the wave is away from its middle at this moment");
        // The lift pushes up at (ox, 0.5, oz) from a centre of mass on the surface: it rolls and pitches the hull.
        Assert.Equal(-oz * lift, body.PendingTorque.X, 0);
        Assert.Equal(ox * lift, body.PendingTorque.Z, 0);

        // The same water with the waves stopped: the lift goes straight through the pivot's line and nothing turns.
        using var calm = Pool(0.5f, gravity: false);
        calm.Seconds(1f);
        var still = OneStep(calm, 0.5f, Vector3.Zero);
        Assert.Equal(lift, still.PendingForce.Y, 0);
        Assert.Equal(0f, still.PendingTorque.Length(), 2);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(-1f)]
    public void Full_right_rudder_turns_the_bow_right_ahead_and_astern(float throttle)
    {
        using var h = Pool(0.5f);
        var boat = Boat(h);
        boat.setRaceinput(throttle);
        boat.setSteerinput(1f);
        h.Seconds(6f);
        var body = boat.Body;
        Assert.True(MathF.Abs(Vector3.Dot(body.velocity, Vector3.UnitZ)) > 1f, "the boat moves");
        // A positive turn about +y swings the bow from +z toward +x.
        Assert.True(body.angularVelocity.Y > 0.01f, $"turn rate {body.angularVelocity.Y}");
    }

    [Fact]
    public void Without_rudder_the_boat_runs_straight_and_the_pitch_rises_toward_the_throttle()
    {
        using var h = Pool(0.5f);
        var boat = Boat(h);
        boat.setRaceinput(1f);
        h.Seconds(4f);
        var body = boat.Body;
        Assert.True(body.velocity.Z > 1f);
        Assert.InRange(MathF.Abs(body.angularVelocity.Y), 0f, 1e-3f);
        Assert.InRange(boat.rpmPitch, 0.01f, 1f);
        Assert.Equal(0.3f + 0.7f * boat.rpmPitch, boat.EngineAudio.pitch, 5);
        Assert.True(boat.EngineAudio.isPlaying);
        Assert.True(boat.EngineAudio.loop);
    }

    [Theory]
    [InlineData(null, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(6, 0)]
    [InlineData(0, 0)]
    public void Boat_manager_switches_on_the_boat_of_the_chosen_vehicle(int? selected, int expected)
    {
        GameFixture.ResetStatics();
        BoatManager.SelectedBoat = null;
        var boats = new SceneObject[5];
        using var h = new HeadlessHost(loader => loader.Register("Harbour", scene =>
        {
            for (int i = 0; i < 5; i++)
            {
                boats[i] = scene.Create("Boat" + (i + 1));
                boats[i].SetActive(false);
            }
            scene.Create("Boats").AddComponent<BoatManager>().Boats = boats;
        }));
        if (selected is { } n) h.Prefs.SetInt(PrefKeys.SelectedBus, n);
        h.Load("Harbour");
        h.Frame();

        for (int i = 0; i < 5; i++) Assert.Equal(i == expected, boats[i].activeSelf);
        Assert.Equal(expected < 0 ? null : boats[expected], BoatManager.SelectedBoat);
    }
}
