using System.Numerics;
using Parkline.Game.Content.Scenes;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Missions;

/// <summary>How well a vehicle stands in a bay when the bay takes it, measured in the real bays of level 1.</summary>
[Collection(GameState.Name)]
public class ParkingPrecisionTests
{
    /// <summary>
    /// Sets the vehicle down at rest with the middle of its body <paramref name="ahead"/> metres along the bay's way and
    /// <paramref name="right"/> metres to its right of the bay's centre, turned <paramref name="turn"/>° from the bay.
    /// </summary>
    static void StandIn(WheeledVehicle vehicle, Transform bay, float ahead, float right, float turn)
    {
        var body = vehicle.GetComponent<RigidBody>()!;
        var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (bay.eulerAngles.Y + turn) * MathF.PI / 180f);
        var centre = bay.position + bay.forward * ahead + bay.right * right;
        var boxCentre = vehicle.GetComponent<BoxCollider>()!.center;
        var origin = centre - Vector3.Transform(new Vector3(boxCentre.X, 0f, boxCentre.Z), heading);
        vehicle.transform.position = new Vector3(origin.X, bay.position.Y + 0.3f, origin.Z);
        vehicle.transform.rotation = heading;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    static void Until(GameFixture g, Func<bool> done, float limit, string what)
    {
        float from = g.Time.time;
        while (!done() && g.Time.time - from < limit) g.Host.Frame();
        Assert.True(done(), $"{what} did not happen within {limit} s");
    }

    static GameFixture Level1(int vehicle)
    {
        var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(1, vehicle);
        return g;
    }

    // Vehicle, which bay (the first faces north, the final east), where its body's middle stands from the bay's centre
    // (ahead, right, m), how far it is turned; then the offset and the stars the take must show.
    [Theory]
    [InlineData(1, false, 0f, 0f, 0f, 0f, 3)]
    [InlineData(1, false, 0.1f, -0.15f, 1.5f, 18f, 3)]
    [InlineData(5, false, 0.4f, 0f, 2f, 40f, 2)]
    [InlineData(2, false, 0f, 0.2f, -5f, 20f, 2)]
    [InlineData(3, false, -1.2f, 0.5f, 0f, 130f, 1)]
    [InlineData(4, false, 0f, 0f, 12f, 0f, 1)]
    [InlineData(1, true, 0f, 0.25f, -2f, 25f, 3)]
    [InlineData(5, true, 0.6f, 0f, 0f, 60f, 2)]
    [InlineData(1, true, 0f, 0f, -20f, 0f, 1)]
    public void A_bay_measures_the_vehicle_where_it_stopped_before_snapping_it_in(int vehicle, bool final, float ahead, float right, float turn, float offsetCm, int stars)
    {
        using var g = Level1(vehicle);
        var card = g.Single<LevelScorecard>();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        var first = g.Single<ParkingPositionScript>();
        Transform bay = first.transform;
        Func<bool> taken = () => first.isReadyTostartParking;
        if (final)
        {
            // The final bay opens once the first stop's passenger is aboard.
            StandIn(bus, bay, 0f, 0f, 0f);
            Until(g, taken, 2f, "the first take");
            g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
            var finalBay = g.Scene.FindIncludingInactive("FinalPosition")!;
            Until(g, () => finalBay.activeSelf, 15f, "the boarding");
            g.Host.Frame();
            var script = finalBay.GetComponent<FinalPositionScript>()!;
            bay = finalBay.transform;
            taken = () => script.isReadyTostartParking;
        }
        int before = card.Takes.Length;
        StandIn(bus, bay, ahead, right, turn);
        Until(g, taken, 3f, "the take");

        Assert.Equal(before + 1, card.Takes.Length);
        var take = card.Takes[^1];
        Assert.Equal(final ? "Final stop" : "Bus stop", take.Title);
        Assert.Equal(ParkingGrade.Kerb(3.4f), take.Grade);
        // The vehicle settles on its springs for a second before the take: a centimetre or two of give.
        Assert.InRange(take.Figures.OffsetCm, offsetCm - 2.5f, offsetCm + 2.5f);
        Assert.InRange(take.Figures.AngleDegrees, MathF.Abs(turn) - 0.3f, MathF.Abs(turn) + 0.3f);
        Assert.Equal(stars, take.Stars);
        // The snap that follows moves the vehicle onto the bay; the figures are where the driver left it.
        Assert.True(bus.GetComponent<RigidBody>()!.isKinematic);
    }

    [Fact]
    public void A_vehicle_backed_into_the_bay_facing_its_way_is_aligned()
    {
        using var g = Level1(1);
        var card = g.Single<LevelScorecard>();
        var first = g.Single<ParkingPositionScript>();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        // Past the stop, facing up the street as the bay does, then backed in on the player's own reverse pedal and
        // stopped with a touch of the accelerator, as a driver would.
        StandIn(bus, first.transform, 9f, 0f, 0f);
        g.Host.Seconds(0.5f);
        var runner = new ScriptRunner { Echo = false };
        Assert.Equal(ScriptResult.Passed, runner.Run(g.Host, "hold Down 1.2", TextWriter.Null).ExitCode);
        var body = bus.GetComponent<RigidBody>()!;
        Assert.True(Vector3.Dot(body.velocity, first.transform.forward) < -1f, "the bus is not backing towards the bay");
        for (int i = 0; i < 300 && BayPrecision.CentreOf(body).Z > first.transform.position.Z + 1.5f; i++) g.Host.Frame();
        Assert.Equal(ScriptResult.Passed, runner.Run(g.Host, "hold Up 0.6", TextWriter.Null).ExitCode);
        Until(g, () => first.isReadyTostartParking, 5f, "the take after backing in");

        var take = Assert.Single(card.Takes.ToArray());
        // Facing the bay's way: a few degrees at most, not the half turn of its direction of travel.
        Assert.InRange(take.Figures.AngleDegrees, 0f, 3f);
        Assert.InRange(take.Stars, 2, 3);
    }

    // Each kind of bay in the levels as built, the vehicle or boat stopped 40 cm right of its centre.
    [Theory]
    [InlineData(4, "HotelEntranceBay", "Hotel entrance")]
    [InlineData(4, "HotelFinalParking", "Car park spot")]
    [InlineData(10, "HotelEntranceBay", "Hotel entrance")]
    [InlineData(6, "ParkingPosition", "Fishing pier")]
    [InlineData(8, "ParkingPosition", "Bus stop")]
    [InlineData(9, "FinalPosition", "Final stop")]
    public void Every_kind_of_bay_reports_under_its_own_name_and_the_limits_of_its_size(int level, string bayObject, string title)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(level, 1);
        var card = g.Single<LevelScorecard>();
        var mark = g.Scene.FindIncludingInactive(bayObject)!.GetComponent<BayPrecision>()!;
        Assert.Equal(title, mark.title);
        var bay = mark.transform;
        if (level == 6)
        {
            var boat = BoatManager.SelectedBoat!.GetComponent<RigidBody>()!;
            var at = bay.position + bay.right * 0.4f;
            boat.position = new Vector3(at.X, boat.position.Y, at.Z);
            boat.rotation = bay.rotation;
            boat.velocity = Vector3.Zero;
        }
        else
        {
            if (!mark.gameObject.activeInHierarchy) mark.gameObject.SetActive(true);
            StandIn(g.Single<VehicleManager>().CurrentVehicle!, bay, 0f, 0.4f, 0f);
        }
        // The car park spot opens only for the valet; here it is opened as the handover would.
        if (mark.GetComponent<Hotelfinallparking>() is { } spot) spot.Open();
        Until(g, () => card.Takes.Length > 0, 3f, $"the take at the {title}");

        var take = Assert.Single(card.Takes.ToArray());
        Assert.Equal(title, take.Title);
        var grade = title switch
        {
            "Hotel entrance" => ParkingGrade.Kerb(5f),
            "Car park spot" => ParkingGrade.Kerb(5.6f),
            "Fishing pier" => ParkingGrade.Berth(3.4f),
            _ => ParkingGrade.Kerb(3.4f),
        };
        Assert.Equal(grade, take.Grade);
        // A hull on the swell drifts a little in the second of the hold; tyres on tarmac hardly at all.
        float give = level == 6 ? 25f : 3f;
        Assert.InRange(take.Figures.OffsetCm, 40f - give, 40f + give);
        Assert.InRange(take.Figures.AngleDegrees, 0f, level == 6 ? 3f : 0.3f);
    }

    [Fact]
    public void The_hotel_entrance_taken_again_lists_only_its_last_take()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.PlayLevel(4, 1);
        var card = g.Single<LevelScorecard>();
        var entrance = g.Single<HotelParkingScript>();
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        StandIn(bus, entrance.transform, 0f, 0.6f, 0f);
        Until(g, () => card.Takes.Length == 1, 3f, "the first take");
        Assert.InRange(card.Takes[0].Figures.OffsetCm, 57f, 63f);

        // Out of the bay and back in, closer to its centre: the bay is held and taken once more.
        bus.transform.position += new Vector3(0f, 0f, -20f);
        g.Host.Seconds(0.5f);
        Assert.False(entrance.isparkingtrue);
        StandIn(bus, entrance.transform, 0f, 0.1f, 0f);
        Until(g, () => card.Takes.Length == 1 && card.Takes[0].Figures.OffsetCm < 20f, 3f, "the second take");
        g.Host.Seconds(1f);
        var take = Assert.Single(card.Takes.ToArray());
        Assert.InRange(take.Figures.OffsetCm, 7f, 13f);
        Assert.Equal(3, take.Stars);
    }

    // The limits each bay size gets, and the text the dialog shows for them.
    [Theory]
    [InlineData(3.4f, false, 30, 3f, 80, 8f, "★★★ under 30 cm and 3°  ·  ★★ under 80 cm and 8°")]
    [InlineData(5f, false, 45, 3f, 120, 8f, "★★★ under 45 cm and 3°  ·  ★★ under 120 cm and 8°")]
    [InlineData(5.6f, false, 50, 3f, 130, 8f, "★★★ under 50 cm and 3°  ·  ★★ under 130 cm and 8°")]
    [InlineData(3.4f, true, 60, 5f, 160, 12f, "★★★ under 60 cm and 5°  ·  ★★ under 160 cm and 12°")]
    public void Limits_follow_the_bay_s_size_and_read_as_the_dialog_shows_them(float width, bool berth, int threeCm, float threeDeg, int twoCm, float twoDeg, string text)
    {
        var grade = berth ? ParkingGrade.Berth(width) : ParkingGrade.Kerb(width);
        Assert.Equal(new ParkingGrade(threeCm, threeDeg, twoCm, twoDeg), grade);
        Assert.Equal(text, grade.Describe());
    }

    // Offsets and angles either side of the limits of a bus bay (30 cm and 3°, 80 cm and 8°), judged as shown: whole
    // centimetres and tenths of a degree.
    [Theory]
    [InlineData(0f, 0f, 3)]
    [InlineData(29.49f, 2.94f, 3)]
    [InlineData(29.5f, 0f, 2)]
    [InlineData(30f, 0f, 2)]
    [InlineData(0f, 2.95f, 2)]
    [InlineData(0f, 3f, 2)]
    [InlineData(79.49f, 7.94f, 2)]
    [InlineData(79.5f, 0f, 1)]
    [InlineData(0f, 7.95f, 1)]
    [InlineData(10f, 8f, 1)]
    [InlineData(500f, 0f, 1)]
    [InlineData(float.NaN, 0f, 1)]
    public void Stars_change_exactly_at_the_limits(float offsetCm, float angle, int stars)
    {
        Assert.Equal(stars, ParkingGrade.Kerb(3.4f).Stars(offsetCm, angle));
    }

    [Fact]
    public void The_figures_measure_along_the_ground_from_the_body_s_middle_and_ignore_which_side_the_turn_is()
    {
        using var g = Level1(4);
        var bay = g.Single<ParkingPositionScript>().transform;
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        var body = bus.GetComponent<RigidBody>()!;
        // The school bus's body sits 0.9 m behind its origin: an origin on the bay's centre is 90 cm off.
        bus.transform.position = new Vector3(bay.position.X, 0.3f, bay.position.Z);
        bus.transform.rotation = bay.rotation;
        g.Host.Frame();
        var at = BayPrecision.Measure(bay, body);
        Assert.InRange(at.OffsetCm, 89f, 91f);
        Assert.InRange(at.AngleDegrees, 0f, 0.2f);

        foreach (float turn in new[] { 7f, -7f })
        {
            StandIn(bus, bay, 0f, 0f, turn);
            bus.transform.position += new Vector3(0f, 2f, 0f);
            g.Host.Frame();
            var f = BayPrecision.Measure(bay, body);
            // Lifted off the ground, the offset is still the one along it.
            Assert.InRange(f.OffsetCm, 0f, 3f);
            Assert.InRange(f.AngleDegrees, 6.8f, 7.2f);
        }
    }
}
