/*
 * Checks scene changes: when a requested load takes effect, what is torn down, what survives, and
 * what happens if the scene is unknown or fails to build. LoadScene records a request that is
 * carried out at the end of a frame, so tests call Frames after it, while LoadNow switches at
 * once. Probes in each scene write their callbacks to the shared list _calls. The tests read that
 * list, the engine's load count, the storage and the log.
 */
namespace Parkline.Tests.Platform;

public class SceneLoaderTests
{
    /// <summary>
    /// Static, so it outlives both scenes and test instances; the test that uses it sets it to 0
    /// first.
    /// </summary>
    static int _carriedOver;

    readonly List<string> _calls = new();

    /// <summary>
    /// MainMenu has build index 0, Level1 has 1 and Level2 has 2. menuUpdate runs inside Menu's
    /// Update, which lets a test ask for a load in the middle of a frame.
    /// </summary>
    EngineFixture World(Action<Probe>? menuUpdate = null) => new(
        s =>
        {
            var p = s.Create("Menu").AddProbe(_calls);
            p.UpdateDo = menuUpdate;
            s.Create("MenuChild", p.transform).AddProbe(_calls);
        },
        ("Level1", s => s.Create("Level1Object").AddProbe(_calls)),
        ("Level2", s => s.Create("Level2Object").AddProbe(_calls)));

    [Theory]
    [InlineData("Level2", -1, "Level2")]
    [InlineData(null, 1, "Level1")]
    [InlineData(null, 2, "Level2")]
    public void Load_takes_effect_at_the_end_of_the_frame_after_the_handler_has_returned(string? name, int index, string expected)
    {
        bool asked = false;
        var w = World(p =>
        {
            if (asked) return;
            asked = true;
            if (name is not null) p.Here.Engine.Scenes.LoadScene(name);
            else p.Here.Engine.Scenes.LoadScene(index);
            // These two lines show that LoadScene returns to its caller and that the old scene is
            // still the active one.
            p.Calls.Add("rest of handler");
            p.Calls.Add("still in " + p.Here.Engine.ActiveScene!.name);
        });
        var menu = w.Scene;
        // Removes the Awake and OnEnable lines written while the menu was built.
        _calls.Clear();
        w.Frames(1, 0.01f);

        Assert.Equal(expected, w.Scene.name);
        Assert.Equal(w.Engine.Scenes.IndexOf(expected), w.Engine.Scenes.CurrentBuildIndex);
        // The old scene is taken down completely, child before parent, before the new one is
        // built. The new object gets Awake and OnEnable in this frame; its Start is left for the
        // next.
        Assert.Equal(new[]
        {
            "Menu.Start", "MenuChild.Start",
            "Menu.Update", "rest of handler", "still in MainMenu", "MenuChild.Update",
            "Menu.LateUpdate", "MenuChild.LateUpdate",
            "MenuChild.OnDisable", "MenuChild.OnDestroy", "Menu.OnDisable", "Menu.OnDestroy",
            $"{expected}Object.Awake", $"{expected}Object.OnEnable",
        }, _calls);
        // The old scene object is still referenced here and must know that it was unloaded.
        Assert.True(menu.IsUnloaded);
        Assert.Null(w.Scene.Find("Menu"));
        Assert.Null(w.Scene.FindIncludingInactive("MenuChild"));
        Assert.NotNull(w.Scene.Find(expected + "Object"));
    }

    [Fact]
    public void Old_scene_objects_are_destroyed_and_its_calls_and_routines_stop()
    {
        var w = World();
        var menu = w.Scene.Find("Menu")!.GetComponent<Probe>()!;
        // Gives the menu both a repeating call and an endless routine, the two kinds of pending
        // work that a load has to cancel.
        menu.InvokeRepeating(nameof(Probe.Ping), 0f, 0.02f);
        menu.StartCoroutine(Forever(_calls));
        w.Frames(2);
        w.Engine.Scenes.LoadScene("Level1");
        w.Frames(1);
        // Cleared after the load, so a line from the menu found below can just come from work that
        // survived it.
        _calls.Clear();
        w.Frames(10);

        Assert.True(menu.IsDestroyed);
        Assert.DoesNotContain(_calls, c => c.StartsWith("Menu", StringComparison.Ordinal) || c == "tick");
        Assert.Equal(0, w.Engine.DelayedCalls.Count);
        Assert.Equal(0, w.Engine.Routines.Count);
    }

    static System.Collections.IEnumerator Forever(List<string> calls)
    {
        while (true)
        {
            calls.Add("tick");
            yield return null;
        }
    }

    [Fact]
    public void Static_values_the_time_scale_and_the_preferences_carry_over()
    {
        _carriedOver = 0;
        var w = World(p =>
        {
            _carriedOver = 42;
            p.Clock.timeScale = 0.25f;
            p.Prefs.SetInt("level", 3);
            p.Here.Engine.Scenes.LoadScene("Level1");
        });
        // Taken before the frame, so the + 1 below counts the one save that comes with the load.
        var savesBefore = w.Storage.SaveCount;
        w.Frames(1);

        Assert.Equal("Level1", w.Scene.name);
        Assert.Equal(42, _carriedOver);
        Assert.Equal(0.25f, w.Time.timeScale);
        Assert.Equal(3, w.Engine.Prefs.GetInt("level"));
        Assert.Equal(savesBefore + 1, w.Storage.SaveCount);
        Assert.Equal(PreferenceValue.Of(3), w.Storage.Saved["level"]);
    }

    [Fact]
    public void Every_load_saves_a_changed_store()
    {
        var w = World();
        for (int i = 1; i <= 3; i++)
        {
            w.Engine.Prefs.SetInt("visits", i);
            w.Engine.Scenes.LoadScene(i % 2 == 0 ? "Level2" : "Level1");
            w.Frames(1);
            Assert.Equal(PreferenceValue.Of(i), w.Storage.Saved["visits"]);
        }
        // Exactly one save per load: more would mean that something else also wrote the store.
        Assert.Equal(3, w.Storage.SaveCount);
    }

    [Theory]
    [InlineData("Level99", -1)]
    [InlineData("level1", -1)]
    [InlineData("", -1)]
    [InlineData(null, 3)]
    [InlineData(null, 100)]
    [InlineData(null, -1)]
    [InlineData(null, -7)]
    public void Unknown_scene_is_logged_and_loads_the_main_menu(string? name, int index)
    {
        var w = World();
        // Moves away from MainMenu first; otherwise falling back to it would look the same as
        // staying put.
        w.Engine.Scenes.LoadNow("Level1");
        var loads = w.Engine.Scenes.LoadCount;
        // Names are matched by case, so level1 is unknown. Valid indices run from 0 to 2, which
        // makes 3 the first one past the end.
        if (name is not null) w.Engine.Scenes.LoadScene(name);
        else w.Engine.Scenes.LoadScene(index);
        w.Frames(1);

        Assert.Equal("MainMenu", w.Scene.name);
        // The failed request and its fallback together count as one load.
        Assert.Equal(loads + 1, w.Engine.Scenes.LoadCount);
        Assert.Equal(1, w.Log.Recent.Count(l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("not in the build", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(null, "no fallback scene is set")]
    [InlineData("Lobby", "nor is the fallback scene Lobby")]
    public void Unknown_scene_without_a_fallback_to_go_to_is_an_error_and_the_scene_stays(string? fallback, string says)
    {
        var w = World();
        w.Engine.Scenes.FallbackScene = fallback;
        w.Engine.Scenes.LoadNow("Level1");
        var loads = w.Engine.Scenes.LoadCount;
        w.Engine.Scenes.LoadScene("Level99");
        // Several frames, to show that the failed request is dropped and not tried again.
        w.Frames(3);

        Assert.Equal("Level1", w.Scene.name);
        Assert.Equal(loads, w.Engine.Scenes.LoadCount);
        // A request left pending would be taken up again in a later frame.
        Assert.False(w.Engine.Scenes.IsLoadPending);
        Assert.Equal(1, w.Log.Recent.Count(l => l.StartsWith("error: Scene Level99 is not in the build", StringComparison.Ordinal) && l.Contains(says, StringComparison.Ordinal)));
        // The next good load goes ahead as ever.
        w.Engine.Scenes.LoadScene("Level2");
        w.Frames(1);
        Assert.Equal("Level2", w.Scene.name);
    }

    [Fact]
    public void The_engine_names_no_fallback_scene_of_its_own()
    {
        var engine = new Engine(new PreferenceStore(new MemoryPreferenceStorage(), new GameLog()), new GameLog());
        // The fall back to MainMenu in the other tests therefore comes from how the fixture sets
        // up its engine, not from a default.
        Assert.Null(engine.Scenes.FallbackScene);
    }

    [Fact]
    public void Last_request_in_a_frame_wins()
    {
        var w = World(p =>
        {
            p.Here.Engine.Scenes.LoadScene("Level1");
            p.Here.Engine.Scenes.LoadScene(2);
        });
        w.Frames(1);
        Assert.Equal("Level2", w.Scene.name);
        // One load for the menu at the start and one for Level2; Level1 was replaced as a request
        // and not built.
        Assert.Equal(2, w.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void Scene_that_fails_to_build_is_logged_and_loads_the_main_menu()
    {
        // The builder throws while the scene is being built, in the load at the end of the frame,
        // so the loader has to catch it there.
        var w = new EngineFixture(s => s.Create("Menu"), ("Broken", _ => throw new InvalidOperationException("missing prefab")));
        w.Engine.Scenes.LoadScene("Broken");
        w.Frames(1);
        Assert.Equal("MainMenu", w.Scene.name);
        Assert.Equal(1, w.LogLinesContaining("missing prefab"));
        // No assertion follows: the frames must simply run without throwing after the recovery.
        w.Frames(5);
    }
}
