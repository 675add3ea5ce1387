/*
 * Tests LevelRecords first on its own against an in-memory store, then through whole runs that end
 * at the completion dialog. The store tests submit values and compare both the returned result and
 * what is kept under the key. The played tests go through PlayMorningRoute, which sets the vehicle
 * into two bays in turn and waits for the game to react before each next step. They then compare
 * the dialog's texts with the stored records. Runs in one fixture share its preferences, so a
 * later run meets the records and cash left by the earlier ones.
 */
using System.Numerics;
using Parkline.Game.Missions;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game;

/// <summary>The best times and parking stars kept in the store, and what the completion dialog shows of them.</summary>
[Collection(GameState.Name)]
public class RecordsTests
{
    /// <summary>
    /// For tests that do not look at the log. Those that expect a warning make a GameLog of their
    /// own, so that its recent lines come from that test alone.
    /// </summary>
    static readonly GameLog Quiet = new(TextWriter.Null);

    [Fact]
    public void A_best_time_only_ever_improves_and_belongs_to_its_level_mode_and_vehicle()
    {
        var prefs = PreferenceStore.InMemory();
        // The result holds the submitted time, the best before it and whether it is a new record.
        // A first run has nothing before it, hence the null.
        Assert.Equal(new TimeResult(60f, null, true), LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 1, 60f));
        Assert.Equal(new TimeResult(75.5f, 60f, false), LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 1, 75.5f));
        // Equalling the record is not beating it: 60 against 60 is not new.
        Assert.Equal(new TimeResult(60f, 60f, false), LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 1, 60f));
        Assert.Equal(60f, LevelRecords.BestTime(prefs, Quiet, 1, 1, 1));
        Assert.Equal(new TimeResult(52.25f, 60f, true), LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 1, 52.25f));
        // The key is spelt out instead of built by TimeKey, so a change of format, which would
        // leave saved records unread, fails here.
        Assert.Equal(52.25f, prefs.GetFloat("records.time.L1.M1.V1"));

        // Another vehicle, mode or level starts with no record of its own, and a slower run there touches nothing here.
        Assert.True(LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 2, 90f).IsNew);
        Assert.True(LevelRecords.SubmitTime(prefs, Quiet, 1, 2, 1, 91f).IsNew);
        Assert.True(LevelRecords.SubmitTime(prefs, Quiet, 2, 1, 1, 92f).IsNew);
        Assert.Equal(52.25f, LevelRecords.BestTime(prefs, Quiet, 1, 1, 1));
        // The best over all vehicles comes with the vehicle that holds it: vehicle 1's 52.25 beats
        // vehicle 2's 90. Vehicle 5 takes the lead below with 40.
        Assert.Equal((52.25f, 1), LevelRecords.BestTimeAnyVehicle(prefs, Quiet, 1, 1));
        Assert.True(LevelRecords.SubmitTime(prefs, Quiet, 1, 1, 5, 40f).IsNew);
        Assert.Equal((40f, 5), LevelRecords.BestTimeAnyVehicle(prefs, Quiet, 1, 1));
        Assert.Null(LevelRecords.BestTimeAnyVehicle(prefs, Quiet, 3, 1));

        // A time that is no time is never kept.
        foreach (var bad in new[] { float.NaN, 0f, -3f, float.PositiveInfinity, 4000f })
            Assert.False(LevelRecords.SubmitTime(prefs, Quiet, 7, 1, 1, bad).IsNew);
        // A refused time leaves no key behind at all. The 4000 is finite and positive, yet still
        // too long to be accepted.
        Assert.False(prefs.HasKey(LevelRecords.TimeKey(7, 1, 1)));
    }

    [Fact]
    public void Best_stars_only_ever_improve_per_level_and_mode()
    {
        var prefs = PreferenceStore.InMemory();
        Assert.Equal(new StarsResult(2, null, true), LevelRecords.SubmitStars(prefs, Quiet, 4, 3, 2));
        // The middle value is the best so far, not the last run: 1 star after 2 gives 2, and the 2
        // remains the mark until a 3 beats it.
        Assert.Equal(new StarsResult(1, 2, false), LevelRecords.SubmitStars(prefs, Quiet, 4, 3, 1));
        Assert.Equal(new StarsResult(2, 2, false), LevelRecords.SubmitStars(prefs, Quiet, 4, 3, 2));
        Assert.Equal(new StarsResult(3, 2, true), LevelRecords.SubmitStars(prefs, Quiet, 4, 3, 3));
        Assert.Equal(new StarsResult(1, 3, false), LevelRecords.SubmitStars(prefs, Quiet, 4, 3, 1));
        // The key has a level and a mode but no vehicle, so all vehicles share one star record.
        Assert.Equal(3, prefs.GetInt("records.stars.L4.M3"));
        Assert.Null(LevelRecords.BestStars(prefs, Quiet, 4, 2));
        Assert.Null(LevelRecords.BestStars(prefs, Quiet, 5, 3));
    }

    // What a damaged store might hold under a record's key, written as the file would load it.
    public static TheoryData<PreferenceValue> DamagedTimes => new()
    {
        PreferenceValue.Of(float.NaN), PreferenceValue.Of(-12.5f), PreferenceValue.Of(0f), PreferenceValue.Of(1e30f),
        PreferenceValue.Of(float.PositiveInfinity), PreferenceValue.Of(3600.5f), PreferenceValue.Of(45),
    };

    [Theory]
    [MemberData(nameof(DamagedTimes))]
    public void A_damaged_best_time_is_ignored_with_a_log_line_and_the_next_run_replaces_it(PreferenceValue stored)
    {
        var prefs = PreferenceStore.InMemory();
        var log = new GameLog(TextWriter.Null);
        var key = LevelRecords.TimeKey(2, 1, 3);
        Seed(prefs, key, stored);

        // Kind matters as well as range: 45 would be a believable time, but it is stored as a
        // whole number where a float belongs and is ignored like the rest.
        Assert.Null(LevelRecords.BestTime(prefs, log, 2, 1, 3));
        Assert.Contains(log.Recent, line => line.StartsWith("warning: record " + key, StringComparison.Ordinal));
        var result = LevelRecords.SubmitTime(prefs, log, 2, 1, 3, 80f);
        // The damaged value does not count as a previous best, so 80 is new with null before it,
        // even though a stored -12.5 is the smaller number.
        Assert.Equal(new TimeResult(80f, null, true), result);
        Assert.Equal(80f, prefs.GetFloat(key));
    }

    /// <summary>
    /// The values 0 and 4 lie just outside the one to three stars a run can earn. The last entry
    /// has a fitting value but is a float.
    /// </summary>
    public static TheoryData<PreferenceValue> DamagedStars => new()
    {
        PreferenceValue.Of(0), PreferenceValue.Of(4), PreferenceValue.Of(-1), PreferenceValue.Of(int.MaxValue), PreferenceValue.Of(2f),
    };

    [Theory]
    [MemberData(nameof(DamagedStars))]
    public void Damaged_best_stars_are_ignored_with_a_log_line_and_the_next_run_replaces_them(PreferenceValue stored)
    {
        var prefs = PreferenceStore.InMemory();
        var log = new GameLog(TextWriter.Null);
        var key = LevelRecords.StarsKey(9, 2);
        Seed(prefs, key, stored);

        Assert.Null(LevelRecords.BestStars(prefs, log, 9, 2));
        Assert.Contains(log.Recent, line => line.StartsWith("warning: record " + key, StringComparison.Ordinal));
        // One star is the lowest rating and still replaces the damaged entry, even int.MaxValue,
        // which no run could beat if it were believed.
        Assert.Equal(new StarsResult(1, null, true), LevelRecords.SubmitStars(prefs, log, 9, 2, 1));
        Assert.Equal(1, prefs.GetInt(key));
    }

    static void Seed(PreferenceStore prefs, string key, PreferenceValue value)
    {
        // The kind has to survive the seeding: writing the whole number 45 with SetFloat would
        // make it a valid time and the case would test nothing.
        if (value.Kind == PreferenceKind.Int) prefs.SetInt(key, value.Int);
        else prefs.SetFloat(key, value.Float);
    }

    [Theory]
    [InlineData(0f, "0 : 00.0")]
    [InlineData(9.96f, "0 : 09.9")]
    [InlineData(54.4f, "0 : 54.4")]
    [InlineData(65.3f, "1 : 05.3")]
    [InlineData(600f, "10 : 00.0")]
    public void Record_times_read_as_the_clock_with_tenths_cut_not_rounded(float seconds, string text)
    {
        // Cutting shows at 9.96, which reads 09.9 and not 10.0. Seconds are padded to two digits
        // and minutes are not, so 65.3 reads 1 : 05.3.
        Assert.Equal(text, LevelRecords.TimeText(seconds));
    }

    /// <summary>Sets the vehicle down at rest over a bay, its body's middle <paramref name="ahead"/> m along the bay's way.</summary>
    static void StopIn(WheeledVehicle bus, Transform bay, float ahead)
    {
        var centre = bay.position + bay.forward * ahead;
        var box = bus.GetComponent<BoxCollider>()!.center;
        // The vehicle's origin need not be the middle of its body, so the collider's offset is
        // turned to the bay's heading and taken off. With an unturned bay and an offset of 1 m
        // along Z, the origin goes 1 m behind the wanted centre.
        var origin = centre - Vector3.Transform(new Vector3(box.X, 0f, box.Z), bay.rotation);
        bus.transform.position = new Vector3(origin.X, 0.3f, origin.Z);
        bus.transform.rotation = bay.rotation;
        var body = bus.GetComponent<RigidBody>()!;
        // Speed left from before the move would carry the vehicle out of the bay again.
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;
    }

    static void Until(GameFixture g, Func<bool> done, float limit, string what)
    {
        // The limit is in game time, so at 0.02 s a frame 2 s means about 100 frames however fast
        // the test runs. If the condition already holds, no frame is run.
        float from = g.Time.time;
        while (!done() && g.Time.time - from < limit) g.Host.Frame();
        Assert.True(done(), $"{what} did not happen within {limit} s");
    }

    /// <summary>
    /// Plays Morning Route to its completion dialog: <paramref name="dawdle"/> seconds after the briefing, the vehicle
    /// stops in the first bay <paramref name="firstAhead"/> m past its centre, then in the final bay dead on. Returns
    /// the game seconds from the briefing's OK to the completion.
    /// </summary>
    internal static float PlayMorningRoute(GameFixture g, int vehicle, int mode, float dawdle, float firstAhead)
    {
        g.PlayLevel(1, vehicle, mode);
        // Read before the dawdling, so those seconds count in the returned time.
        float ok = g.Time.time;
        g.Host.Seconds(dawdle);
        var bus = g.Single<VehicleManager>().CurrentVehicle!;
        var first = g.Single<ParkingPositionScript>();
        StopIn(bus, first.transform, firstAhead);
        // The bay has to report the vehicle as ready before its door button is clicked.
        Until(g, () => first.isReadyTostartParking, 2f, "the first take");
        g.Click(nameof(ParkingPositionScript), nameof(ParkingPositionScript.DoorOpenButtonClicked));
        // The final bay is inactive until the boarding is over, so the search has to include
        // inactive objects. Its activation is the sign to drive on.
        var finalBay = g.Scene.FindIncludingInactive("FinalPosition")!;
        Until(g, () => finalBay.activeSelf, 15f, "the boarding");
        g.Host.Frame();
        StopIn(bus, finalBay.transform, 0f);
        // The flag is static and outlives a level, so it must be cleared by the time a new one is
        // played; otherwise a second run would count as finished at once.
        Until(g, () => GameplayScript.isGameComplete, 20f, "the completion");
        // Taken before the wait for the dialog, whose delay is not part of the run.
        float took = g.Time.time - ok;
        Until(g, () => g.Active("GameCompleteDialog"), 2.5f, "the completion dialog");
        return took;
    }

    [Fact]
    public void The_completion_dialog_lists_the_bays_and_shows_a_new_record_then_the_record_a_slower_run_missed()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        float took = PlayMorningRoute(g, vehicle: 1, mode: 1, dawdle: 0f, firstAhead: 0f);

        // The time as the level clock counted it, from the briefing's OK to the completion.
        float kept = g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 1), float.NaN);
        // The game clock reads a frame's start, so the level clock is a frame ahead of it; floats add a few thousandths.
        Assert.InRange(kept, took - 0.005f, took + 0.025f);
        Assert.Equal("TIME " + LevelRecords.TimeText(kept), g.Text("CompletionTimeText"));
        Assert.Equal("NEW RECORD", g.Text("RecordText"));
        Assert.Equal(3, g.Prefs.GetInt(LevelRecords.StarsKey(1, 1)));
        Assert.Equal("PARKING ★★★", g.Text("ParkingStarsText"));
        Assert.True(g.Active("BayRow1"));
        Assert.True(g.Active("BayRow2"));
        // The route has two stops, so the third row stays hidden.
        Assert.False(g.Active("BayRow3"));
        // Only the two ends of the text are checked, which leaves the measured figures between
        // them free to vary.
        Assert.StartsWith("Bus stop ", g.Text("BayRow1Figures"));
        Assert.EndsWith("°", g.Text("BayRow1Figures"));
        Assert.StartsWith("Final stop ", g.Text("BayRow2Figures"));
        Assert.Equal("★★★", g.Text("BayRow1Stars"));
        Assert.Equal("★★★ under 30 cm and 3°  ·  ★★ under 80 cm and 8°", g.Text("BayRow1Limits"));
        // The reward is the level's, as ever.
        Assert.Equal("500", g.Text("RewardText"));
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));

        // Slower, and parked 1.5 m past the first stop's centre: the records stand and the dialog says what was missed.
        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.HomeButtonClicked));
        g.FramesUntilScene("MainMenu");
        float slower = PlayMorningRoute(g, vehicle: 1, mode: 1, dawdle: 5f, firstAhead: 1.5f);
        // The 5 s of dawdling must show in the time; asking for 4 leaves a second for differences
        // between the runs.
        Assert.True(slower > took + 4f);
        Assert.Equal(kept, g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 1)));
        Assert.Equal("BEST " + LevelRecords.TimeText(kept), g.Text("RecordText"));
        // At 1.5 m the stop is outside the 80 cm limit for two stars. It pulls the whole run down
        // to one star, although the final bay was taken dead on.
        Assert.Equal("★☆☆", g.Text("BayRow1Stars"));
        Assert.Equal("PARKING ★☆☆   BEST ★★★", g.Text("ParkingStarsText"));
        Assert.Equal(3, g.Prefs.GetInt(LevelRecords.StarsKey(1, 1)));
        // A run that sets no record still pays in full: 500 and 500 again.
        Assert.Equal(1000, g.Prefs.GetInt(PrefKeys.UserCash));

        // Another vehicle keeps a record of its own; the first one's is untouched.
        g.Click(nameof(GameCompleteScript), nameof(GameCompleteScript.HomeButtonClicked));
        g.FramesUntilScene("MainMenu");
        PlayMorningRoute(g, vehicle: 5, mode: 1, dawdle: 5f, firstAhead: 0f);
        // Slower than vehicle 1's time, but new all the same, because vehicle 5 had no record to
        // beat.
        Assert.Equal("NEW RECORD", g.Text("RecordText"));
        Assert.Equal(kept, g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 1)));
        Assert.True(g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 5)) > kept + 4f);
    }

    [Fact]
    public void A_faster_run_beats_the_record_and_the_dialog_names_the_one_it_beat()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // 140 s is slow enough for the run to beat and is easy to find in the dialog as 2 : 20.0.
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 2, 1), 140f);
        g.Prefs.SetInt(LevelRecords.StarsKey(1, 2), 1);
        // Time trial's own keys: free mode's record, however good, is not this mode's.
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 1, 1), 5f);
        PlayMorningRoute(g, vehicle: 1, mode: 2, dawdle: 0f, firstAhead: 0f);
        Assert.Equal("NEW RECORD   (was 2 : 20.0)", g.Text("RecordText"));
        Assert.True(g.Prefs.GetFloat(LevelRecords.TimeKey(1, 2, 1)) < 140f);
        Assert.Equal(5f, g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 1)));
        // The seeded single star is beaten by three, so the line ends in NEW BEST instead of
        // naming the older record.
        Assert.Equal("PARKING ★★★   NEW BEST", g.Text("ParkingStarsText"));
        Assert.Equal(3, g.Prefs.GetInt(LevelRecords.StarsKey(1, 2)));
    }

    [Fact]
    public void A_damaged_record_does_not_stop_the_completion_and_is_replaced_by_the_run()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        // Any comparison with NaN is false, so a NaN taken for a record could never be beaten by a
        // smaller time.
        g.Prefs.SetFloat(LevelRecords.TimeKey(1, 1, 1), float.NaN);
        g.Prefs.SetInt(LevelRecords.StarsKey(1, 1), -7);
        PlayMorningRoute(g, vehicle: 1, mode: 1, dawdle: 0f, firstAhead: 0f);
        // The text has no "was" part, as the damaged value is not shown as a record that was
        // beaten.
        Assert.Equal("NEW RECORD", g.Text("RecordText"));
        // NaN sorts below every number, so one left in the store would fail this range as well.
        Assert.InRange(g.Prefs.GetFloat(LevelRecords.TimeKey(1, 1, 1)), 1f, 150f);
        Assert.Equal(3, g.Prefs.GetInt(LevelRecords.StarsKey(1, 1)));
        Assert.Contains(g.Host.Log.Recent, line => line.StartsWith("warning: record records.time.L1.M1.V1", StringComparison.Ordinal));
        Assert.Contains(g.Host.Log.Recent, line => line.StartsWith("warning: record records.stars.L1.M1", StringComparison.Ordinal));
        // Damage is worth a warning for each record, but must not surface as an error during the
        // completion.
        Assert.DoesNotContain(g.Host.Log.Recent, line => line.StartsWith("error:", StringComparison.Ordinal));
    }
}
