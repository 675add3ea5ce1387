/*
 * Pins down the order in which the engine calls behaviours as they wake, start, run, get disabled
 * and are destroyed. Each test builds a scene with `EngineFixture`, attaches probes that append
 * "label.method" to the shared `_calls` list, runs frames of a chosen length, and compares the
 * list with the expected sequence. Hooks such as `StartDo` and `UpdateDo` let a probe change the
 * scene in the middle of a frame. Frame lengths matter: time left over from one frame counts
 * towards the next physics step, so tests either pick lengths that give a known number of steps or
 * filter those calls out with `Seen`.
 */
namespace Parkline.Tests.Platform;

public class LifecycleTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the list starts empty. Tests
    /// clear it themselves to drop calls made during set-up.
    /// </summary>
    readonly List<string> _calls = new();

    // Physics steps depend on how the frames add up; tests that are not about them leave them out.
    string[] Seen() => _calls.Where(c => !c.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToArray();

    [Fact]
    public void Scene_load_wakes_every_active_object_before_any_Start()
    {
        var w = new EngineFixture(s =>
        {
            var a = s.Create("A");
            a.AddProbe(_calls, "A1");
            a.AddProbe(_calls, "A2");
            s.Create("B").AddProbe(_calls, "B");
            var hidden = s.Create("Hidden");
            hidden.SetActive(false);
            hidden.AddProbe(_calls);
            // This child is active itself and silent only because its parent is inactive.
            s.Create("HiddenChild", hidden.transform).AddProbe(_calls);
        });

        // Awake and OnEnable run as a pair for one behaviour before the next one wakes; there is
        // no pass of all Awakes first. Start is absent because no frame has run yet.
        Assert.Equal(new[] { "A1.Awake", "A1.OnEnable", "A2.Awake", "A2.OnEnable", "B.Awake", "B.OnEnable" }, _calls);

        // 0.05 s holds two physics steps but not a third. Start comes before the first of them,
        // and both come before Update.
        w.Frames(1, 0.05f);
        Assert.Equal(new[]
        {
            "A1.Awake", "A1.OnEnable", "A2.Awake", "A2.OnEnable", "B.Awake", "B.OnEnable",
            "A1.Start", "A2.Start", "B.Start",
            "A1.FixedUpdate", "A2.FixedUpdate", "B.FixedUpdate",
            "A1.FixedUpdate", "A2.FixedUpdate", "B.FixedUpdate",
            "A1.Update", "A2.Update", "B.Update",
            "A1.LateUpdate", "A2.LateUpdate", "B.LateUpdate",
        }, _calls);
    }

    [Fact]
    public void Inactive_objects_get_nothing_until_activated_then_wake_and_start_before_their_first_Update()
    {
        SceneObject hidden = null!;
        var w = new EngineFixture(s =>
        {
            hidden = s.Create("Hidden");
            hidden.SetActive(false);
            hidden.AddProbe(_calls, "H");
            s.Create("Child", hidden.transform).AddProbe(_calls, "C");
        });
        w.Frames(3);
        Assert.Empty(_calls);

        // Waking happens inside this call, parent before child; only Start waits for the next
        // frame.
        hidden.SetActive(true);
        Assert.Equal(new[] { "H.Awake", "H.OnEnable", "C.Awake", "C.OnEnable" }, _calls);
        w.Frames(1, 0.01f);
        Assert.Equal(new[] { "H.Awake", "H.OnEnable", "C.Awake", "C.OnEnable", "H.Start", "C.Start", "H.Update", "C.Update", "H.LateUpdate", "C.LateUpdate" }, Seen());
    }

    [Fact]
    public void Disabled_behaviour_is_awoken_but_not_started_until_enabled()
    {
        Probe late = null!;
        var w = new EngineFixture(s =>
        {
            late = s.Create("Late").AddProbe(_calls, "L");
            // Disabled while the scene is still being built, so Awake runs on load but OnEnable
            // does not.
            late.enabled = false;
        });
        Assert.Equal(new[] { "L.Awake" }, _calls);
        w.Frames(3);
        Assert.Equal(new[] { "L.Awake" }, _calls);

        late.enabled = true;
        Assert.Equal(new[] { "L.Awake", "L.OnEnable" }, _calls);
        w.Frames(1, 0.01f);
        Assert.Equal(new[] { "L.Awake", "L.OnEnable", "L.Start", "L.Update", "L.LateUpdate" }, Seen());

        _calls.Clear();
        // Both setters call their methods at once, with no frame between them. The behaviour has
        // already started, so the next frame goes straight to Update.
        late.enabled = false;
        late.enabled = true;
        w.Frames(1, 0.01f);
        Assert.Equal(new[] { "L.OnDisable", "L.OnEnable", "L.Update", "L.LateUpdate" }, Seen());
    }

    [Fact]
    public void Behaviour_enabled_from_another_Start_starts_in_the_same_frame_before_its_Update()
    {
        Probe late = null!;
        var w = new EngineFixture(s =>
        {
            var starter = s.Create("Starter").AddProbe(_calls, "S");
            late = s.Create("Late").AddProbe(_calls, "L");
            late.enabled = false;
            // The start pass also picks up behaviours enabled while it runs: L.OnEnable lands
            // right after S.Start, and L.Start follows before any Update.
            starter.StartDo = _ => late.enabled = true;
        });
        w.Frames(1, 0.01f);

        Assert.Equal(new[] { "S.Awake", "S.OnEnable", "L.Awake", "S.Start", "L.OnEnable", "L.Start", "S.Update", "L.Update", "S.LateUpdate", "L.LateUpdate" }, _calls);
    }

    [Fact]
    public void Behaviour_enabled_during_Update_starts_before_its_first_FixedUpdate_or_Update()
    {
        Probe late = null!;
        var w = new EngineFixture(s =>
        {
            var enabler = s.Create("Enabler").AddProbe(_calls, "E");
            late = s.Create("Late").AddProbe(_calls, "L");
            late.enabled = false;
            enabler.UpdateDo = _ => late.enabled = true;
        });
        // Late is enabled after this frame's start pass, so it gets OnEnable but no Update or
        // LateUpdate until the next frame.
        w.Frames(1, 0.01f);
        // The 0.01 s left from the first frame plus 0.025 s makes one physics step, which shows
        // that Start precedes FixedUpdate as well.
        w.Frames(1, 0.025f);

        var lateCalls = _calls.Where(c => c.StartsWith("L.", StringComparison.Ordinal)).ToArray();
        Assert.Equal(new[] { "L.Awake", "L.OnEnable", "L.Start", "L.FixedUpdate", "L.Update", "L.LateUpdate" }, lateCalls);
    }

    [Fact]
    public void Deactivating_an_object_disables_its_behaviours_and_its_children()
    {
        SceneObject parent = null!;
        Probe self = null!;
        var w = new EngineFixture(s =>
        {
            parent = s.Create("P");
            self = parent.AddProbe(_calls, "P");
            s.Create("C", parent.transform).AddProbe(_calls, "C");
        });
        w.Frames(1);
        _calls.Clear();

        parent.SetActive(false);
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable" }, _calls);
        w.Frames(2);
        Assert.Equal(2, _calls.Count);

        parent.SetActive(true);
        w.Frames(1, 0.01f);
        // Back again: enabled, but Awake and Start only ever run once.
        Assert.Equal(new[] { "P.OnDisable", "C.OnDisable", "P.OnEnable", "C.OnEnable", "P.Update", "C.Update", "P.LateUpdate", "C.LateUpdate" }, Seen());

        _calls.Clear();
        // Disabling one behaviour, unlike deactivating its object, leaves the child running.
        self.enabled = false;
        w.Frames(1, 0.01f);
        Assert.Equal(new[] { "P.OnDisable", "C.Update", "C.LateUpdate" }, Seen());
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_frame()
    {
        SceneObject? seenDuringFrame = null;
        var w = new EngineFixture(s =>
        {
            var killer = s.Create("Killer").AddProbe(_calls, "K");
            var victim = s.Create("Victim");
            victim.AddProbe(_calls, "V");
            s.Create("VictimChild", victim.transform).AddProbe(_calls, "VC");
            killer.UpdateDo = k =>
            {
                // `frameCount` is 0 in the first frame, so this acts in the second, after the
                // Start calls have been cleared from the list.
                if (k.Clock.frameCount != 1) return;
                k.Here.Destroy(victim);
                // The victim can still be found straight after `Destroy`; it is removed only once
                // the frame's LateUpdates are done.
                seenDuringFrame = k.Here.Find("Victim");
            };
        });
        w.Frames(1);
        _calls.Clear();
        w.Frames(1, 0.01f);

        Assert.NotNull(seenDuringFrame);
        // The doomed objects still get their full frame. They are then torn down child first, the
        // reverse of the order in which deactivation disables them.
        Assert.Equal(new[]
        {
            "K.Update", "V.Update", "VC.Update",
            "K.LateUpdate", "V.LateUpdate", "VC.LateUpdate",
            "VC.OnDisable", "VC.OnDestroy", "V.OnDisable", "V.OnDestroy",
        }, Seen());
        Assert.Null(w.Scene.Find("Victim"));
        Assert.Null(w.Scene.FindIncludingInactive("VictimChild"));
        Assert.True(seenDuringFrame!.IsDestroyed);

        _calls.Clear();
        w.Frames(2);
        Assert.Equal(new[] { "K.Update", "K.LateUpdate", "K.Update", "K.LateUpdate" }, Seen());
    }

    [Fact]
    public void Object_that_never_woke_is_destroyed_without_calls()
    {
        SceneObject hidden = null!;
        var w = new EngineFixture(s =>
        {
            hidden = s.Create("Hidden");
            hidden.SetActive(false);
            hidden.AddProbe(_calls);
        });
        w.Scene.Destroy(hidden);
        w.Frames(1);
        // OnDestroy is left out as well, because Awake never ran.
        Assert.Empty(_calls);
        Assert.True(hidden.IsDestroyed);
    }

    [Fact]
    public void One_frame_runs_fixed_steps_Update_delayed_calls_routines_LateUpdate_destroy_then_scene_load()
    {
        var w = new EngineFixture(
            s =>
            {
                var main = s.Create("Main").AddProbe(_calls, "M");
                var victim = s.Create("Victim").AddProbe(_calls, "V");
                main.StartDo = m => m.StartCoroutine(Steps(m));
                main.UpdateDo = m =>
                {
                    if (m.Clock.frameCount != 1) return;
                    // Even with a delay of 0 the call does not run here; it waits until all
                    // Updates of the frame are done.
                    m.Invoke(nameof(Probe.Ping), 0f);
                    m.Here.Destroy(victim.gameObject);
                    m.Here.Engine.Scenes.LoadScene("Next");
                    // Records that `LoadScene` returns and lets this Update finish; the switch
                    // itself comes at the end of the frame.
                    m.Calls.Add("M.after LoadScene");
                };
            },
            ("Next", s => s.Create("New").AddProbe(_calls, "N")));
        w.Frames(1, 0.01f);
        _calls.Clear();
        // With the 0.01 s carried over, 0.045 s is available, enough for two physics steps.
        w.Frames(1, 0.035f);

        // V is destroyed on its own before the old scene is taken down, so its calls precede M's
        // and appear once. The new scene wakes within the same frame, but its Start is left for
        // the next.
        Assert.Equal(new[]
        {
            "M.FixedUpdate", "V.FixedUpdate", "M.FixedUpdate", "V.FixedUpdate",
            "M.Update", "M.after LoadScene", "V.Update",
            "M.Ping", "routine step",
            "M.LateUpdate", "V.LateUpdate",
            "V.OnDisable", "V.OnDestroy",
            "M.OnDisable", "M.OnDestroy",
            "N.Awake", "N.OnEnable",
        }, _calls);
        Assert.Equal("Next", w.Scene.name);
    }

    /// <summary>
    /// Loops without end, resuming once a frame; the check on `frameCount` limits the log to the
    /// one frame under test.
    /// </summary>
    static System.Collections.IEnumerator Steps(Probe p)
    {
        while (true)
        {
            yield return null;
            if (p.Clock.frameCount == 1) p.Calls.Add("routine step");
        }
    }

    [Fact]
    public void Behaviour_added_to_a_live_object_wakes_at_once_and_starts_before_its_first_Update()
    {
        var w = new EngineFixture(s =>
        {
            var spawner = s.Create("Spawner").AddProbe(_calls, "S");
            spawner.UpdateDo = p =>
            {
                if (p.Clock.frameCount == 1) p.Here.Create("Spawned").AddProbe(_calls, "X");
            };
        });
        // Three frames of 0.005 s add up to less than one physics step, so the unfiltered lists
        // below hold no FixedUpdate. X is created in the second frame, after the start pass, and
        // so only wakes in it.
        w.Frames(2, 0.005f);
        Assert.Equal(new[] { "X.Awake", "X.OnEnable" }, _calls.Where(c => c.StartsWith("X.", StringComparison.Ordinal)));

        w.Frames(1, 0.005f);
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "X.Start", "X.Update", "X.LateUpdate" }, _calls.Where(c => c.StartsWith("X.", StringComparison.Ordinal)));
    }

    [Fact]
    public void Behaviour_can_be_disabled_before_it_is_attached()
    {
        // `enabled` is set by the initializer, before the probe belongs to any object; attaching
        // it must keep that value, so Awake is the only call.
        var w = new EngineFixture(s => s.Create("O").AddComponent(new Probe { Calls = _calls, Label = "P", enabled = false }));
        w.Frames(1);
        Assert.Equal(new[] { "P.Awake" }, _calls);
    }
}
