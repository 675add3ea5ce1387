/*
 * Exercises the UI layer: rectangle layout, choosing the button under a pointer, press, release
 * and click events, touch controls that keys conceal, and listener binding by method name. Menu
 * builds an EngineFixture with a Play button wired to MenuHandlers, which records what was called
 * and in what order. Input is given to the engine's Ui or Input first and its effects are read
 * after Frames has run. The fields _handlers, _play and _canvas are filled by Menu, so a test must
 * call it before using them. Layout and fill tests work without the fixture.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class UiTests
{
    /// <summary>
    /// Listener target whose methods are bound by name. The recorded words differ from the method
    /// names: Down logs "press", Up logs "release" and Play logs "click". Broken throws without
    /// recording anything, which lets a test see whether later listeners still run.
    /// </summary>
    public sealed class MenuHandlers : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void Play() => Calls.Add("click");
        public void Down() => Calls.Add("press");
        public void Up() => Calls.Add("release");
        public void Level(int n) => Calls.Add("level " + n);
        public void Broken() => throw new InvalidOperationException("handler broke");
    }

    static readonly Vector2 Middle = new(0.5f, 0.5f);
    /// <summary>
    /// The middle of a 1280 × 720 canvas, in pixels. The Play button is 200 × 80, so it spans x 540
    /// to 740 and y 320 to 400 around this point.
    /// </summary>
    static readonly Vector2 Centre = new(640, 360);

    MenuHandlers _handlers = null!;
    Button _play = null!;
    SceneObject _canvas = null!;

    /// <summary>
    /// The Image is what the pointer hits: with it disabled or not a raycast target, the button no
    /// longer reacts.
    /// </summary>
    static Button MakeButton(Scene s, Transform parent, string name, Vector2 anchor, Vector2 size)
    {
        var o = s.Create(name, parent);
        o.AddComponent<UiRect>().At(anchor, Vector2.Zero, size);
        o.AddComponent<Image>();
        return o.AddComponent<Button>();
    }

    static T MakeGraphic<T>(Scene s, Transform parent, string name, Vector2 size) where T : Graphic, new()
    {
        var o = s.Create(name, parent);
        o.AddComponent<UiRect>().At(Middle, Vector2.Zero, size);
        return o.AddComponent<T>();
    }

    /// <summary>A canvas with a 200 × 80 "Play" button in the middle, wired to the handlers; <paramref name="extra"/> adds more on top.</summary>
    EngineFixture Menu(Action<Scene, Transform>? extra = null) => new(s =>
    {
        // Created before extra runs, so callbacks passed to Menu can already bind to _handlers.
        _handlers = s.Create("Handlers").AddComponent<MenuHandlers>();
        _canvas = s.Create("Canvas");
        _canvas.AddComponent<Canvas>();
        _play = MakeButton(s, _canvas.transform, "Play", Middle, new Vector2(200, 80));
        _play.onPress.AddListener(_handlers, nameof(MenuHandlers.Down));
        _play.onRelease.AddListener(_handlers, nameof(MenuHandlers.Up));
        _play.onClick.AddListener(_handlers, nameof(MenuHandlers.Play));
        // Runs last, so graphics it adds to this canvas are later siblings of Play and are drawn
        // over it.
        extra?.Invoke(s, _canvas.transform);
    });

    /// <summary>
    /// Sends down and up before a single frame, which must still yield press, release and click in
    /// that order. Frame counts in the tests rely on a tap costing exactly one frame.
    /// </summary>
    static void Tap(EngineFixture w, Vector2 at, int pointer = 1)
    {
        w.Engine.Ui.PointerDown(pointer, at);
        w.Engine.Ui.PointerUp(pointer, at);
        w.Frames(1);
    }

    /// <summary>
    /// Size is the anchor span times the canvas plus sizeDelta. Position is the point at the
    /// pivot's fraction of that span, plus the offset, minus pivot times size. In the row with
    /// sizes 300 and -100 the anchors span the full height, so height is 720 - 100 = 620, x is 1280
    /// - 10 - 300 = 970 and y is 360 - 310 = 50.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 100f, 590f, 310f, 100f, 100f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, 10f, 10f, 1260f, 700f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 20f, 30f, 200f, 50f, 20f, 30f, 200f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -20f, -30f, 200f, 50f, 1060f, 640f, 200f, 50f)]
    [InlineData(0f, 0f, 1f, 0f, 0.5f, 0f, 0f, 10f, -40f, 80f, 20f, 10f, 1240f, 80f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0f, 1f, 0f, 0f, 100f, 50f, 640f, 310f, 100f, 50f)]
    [InlineData(1f, 0f, 1f, 1f, 1f, 0.5f, -10f, 0f, 300f, -100f, 970f, 50f, 300f, 620f)]
    [InlineData(0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 40f, -20f, 0f, 60f, 360f, 310f, 640f, 60f)]
    public void Rect_follows_anchors_pivot_offset_and_size(
        float minX, float minY, float maxX, float maxY, float pivotX, float pivotY, float posX, float posY, float sizeX, float sizeY,
        float x, float y, float width, float height)
    {
        var s = new Scene(new Engine(PreferenceStore.InMemory(), new GameLog()), "Ui", 0);
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var r = s.Create("Element", canvas.transform).AddComponent<UiRect>();
        r.anchorMin = new Vector2(minX, minY);
        r.anchorMax = new Vector2(maxX, maxY);
        r.pivot = new Vector2(pivotX, pivotY);
        r.anchoredPosition = new Vector2(posX, posY);
        r.sizeDelta = new Vector2(sizeX, sizeY);

        Assert.Equal(new Rect(x, y, width, height), r.RectIn(new Vector2(1280, 720)));
    }

    [Fact]
    public void Nested_rect_is_placed_inside_its_parent_rect()
    {
        var s = new Scene(new Engine(PreferenceStore.InMemory(), new GameLog()), "Ui", 0);
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var panel = s.Create("Panel", canvas.transform);
        panel.AddComponent<UiRect>().At(Vector2.Zero, new Vector2(20, 30), new Vector2(200, 50));
        // The panel occupies (20, 30, 200, 50). Stretch(5) insets each side by 5, so the origin
        // moves by 5 and both dimensions shrink by 10.
        var inner = s.Create("Inner", panel.transform).AddComponent<UiRect>().Stretch(5);
        // At puts the pivot at the anchor as well, so the box hangs inward from the panel's far
        // corner: (220, 80) less its size of 10 gives (210, 70).
        var corner = s.Create("Corner", panel.transform).AddComponent<UiRect>().At(Vector2.One, Vector2.Zero, new Vector2(10, 10));

        Assert.Equal(new Rect(25, 35, 190, 40), inner.RectIn(new Vector2(1280, 720)));
        Assert.Equal(new Rect(210, 70, 10, 10), corner.RectIn(new Vector2(1280, 720)));
    }

    /// <summary>
    /// NaN needs its own handling, since Math.Clamp would pass it through. Here it must become 0,
    /// while the infinities go to the nearer end.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(-1f, 0f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(-0f, 0f)]
    public void Fill_amount_stays_between_zero_and_one(float value, float expected)
    {
        var image = new Image { fillAmount = value };
        Assert.Equal(expected, image.fillAmount);
    }

    [Fact]
    public void Press_and_release_on_a_button_run_press_release_then_click()
    {
        var w = Menu();
        w.Engine.Ui.PointerDown(1, Centre);
        w.Frames(1);
        Assert.Equal(new[] { "press" }, _handlers.Calls);
        Assert.True(_play.IsPressed);
        // Holding the pointer keeps the button pressed without repeating the press; the call list
        // checked after the release still has just one.
        w.Frames(10);
        Assert.True(_play.IsPressed);

        // Release point (730, 390) is away from the press point but inside the button, and that is
        // enough for a click.
        w.Engine.Ui.PointerUp(1, Centre + new Vector2(90, 30));
        w.Frames(1);
        Assert.Equal(new[] { "press", "release", "click" }, _handlers.Calls);
        Assert.False(_play.IsPressed);
    }

    [Fact]
    public void Releasing_off_the_button_releases_without_a_click()
    {
        var w = Menu();
        w.Engine.Ui.PointerDown(1, Centre);
        w.Frames(1);
        // The release goes to the button that was pressed, even though the pointer is now
        // elsewhere. Only the click depends on where the pointer ends up.
        w.Engine.Ui.PointerUp(1, new Vector2(10, 10));
        w.Frames(1);
        Assert.Equal(new[] { "press", "release" }, _handlers.Calls);
    }

    [Theory]
    [InlineData("ready", true)]
    [InlineData("inactive", false)]
    [InlineData("canvas inactive", false)]
    [InlineData("disabled", false)]
    [InlineData("not interactable", false)]
    [InlineData("image disabled", false)]
    [InlineData("image not a raycast target", false)]
    [InlineData("outside", false)]
    public void Only_an_active_enabled_interactable_button_under_the_pointer_reacts(string state, bool reacts)
    {
        var w = Menu();
        var at = Centre;
        // "ready" matches no case and leaves the menu untouched, which makes it the control row
        // for the others.
        switch (state)
        {
            case "inactive": _play.gameObject.SetActive(false); break;
            case "canvas inactive": _canvas.SetActive(false); break;
            case "disabled": _play.enabled = false; break;
            case "not interactable": _play.interactable = false; break;
            case "image disabled": _play.GetComponent<Image>()!.enabled = false; break;
            case "image not a raycast target": _play.GetComponent<Image>()!.raycastTarget = false; break;
            // The button reaches 100 to the right of its centre, so 101 is just past the edge.
            case "outside": at = Centre + new Vector2(101, 0); break;
        }
        Tap(w, at);
        Assert.Equal(reacts ? new[] { "press", "release", "click" } : Array.Empty<string>(), _handlers.Calls);
        // The lookup must agree with what the tap did, so a button that ignores the pointer is not
        // reported either.
        Assert.Equal(reacts ? _play : null, w.Engine.Ui.ButtonUnder(at));
    }

    [Theory]
    // what the player did last, then whether the Play button (a touch control) is drawn and reached by the mouse
    [InlineData("nothing", true)]
    [InlineData("key", false)]
    [InlineData("pad button", false)]
    [InlineData("orbit drag with the right mouse button", true)]
    [InlineData("key, then a tap elsewhere", true)]
    public void A_touch_control_is_concealed_from_a_key_press_until_the_next_pointer_press(string last, bool shown)
    {
        var w = Menu();
        _play.gameObject.AddComponent<TouchControl>();
        var input = w.Engine.Input;
        switch (last)
        {
            case "key": input.PressKey("Up"); break;
            case "pad button": input.PressKey("Pad.A"); break;
            // A mouse button also arrives through PressKey, yet it must not count as a switch to
            // keys.
            case "orbit drag with the right mouse button": input.PressKey("MouseRight"); break;
            case "key, then a tap elsewhere":
                input.PressKey("Up");
                // This frame lets the key take effect first. The tap that follows is away from the
                // button, showing that a pointer press anywhere brings touch controls back.
                w.Frames(1);
                Tap(w, new Vector2(5, 5));
                break;
        }
        w.Frames(1);
        var ui = w.Engine.Ui;
        Assert.Equal(shown, ui.TouchControlsShown);
        // Drawing and pointer lookup must follow the same flag, or a player could hit a control
        // that is not visible.
        Assert.Equal(shown, ui.DrawOrder().Any(d => d.Graphic.gameObject == _play.gameObject));
        Assert.Equal(shown ? _play : null, ui.ButtonUnder(Centre));
        // Still there for a key's press, and still active: concealing is not hiding.
        Assert.Same(_play, ui.ButtonUnder(Centre, includeConcealed: true));
        Assert.True(_play.gameObject.activeSelf);
    }

    [Fact]
    public void A_key_presses_its_concealed_touch_control_and_a_real_press_shows_it_first()
    {
        var w = Menu();
        _play.gameObject.AddComponent<TouchControl>();
        _play.gameObject.AddComponent<KeyShortcut>().Set("Play", "Return");
        w.Engine.Input.PressKey("Return");
        w.Frames(1);
        // Concealment applies to objects with a TouchControl; the handlers object has none, so it
        // stays unconcealed even after a key press.
        Assert.False(w.Engine.Ui.IsConcealed(_handlers.gameObject));
        Assert.True(w.Engine.Ui.IsConcealed(_play.gameObject));
        Assert.Equal(new[] { "press" }, _handlers.Calls);
        // Letting go of the key completes the click, in the same order as lifting a pointer.
        w.Engine.Input.ReleaseKey("Return");
        w.Frames(1);
        Assert.Equal(new[] { "press", "release", "click" }, _handlers.Calls);

        // This one tap does two things: its press reveals the control and also lands on it, which
        // is why a second full set of calls follows.
        Tap(w, Centre);
        Assert.False(w.Engine.Ui.IsConcealed(_play.gameObject));
        Assert.Equal(new[] { "press", "release", "click", "press", "release", "click" }, _handlers.Calls);
    }

    [Theory]
    [InlineData("image drawn later", false)]
    [InlineData("image drawn later, not a raycast target", true)]
    [InlineData("image drawn later, inactive", true)]
    [InlineData("image drawn earlier", true)]
    [InlineData("text drawn later", true)]
    [InlineData("text drawn later, raycast target", false)]
    [InlineData("image on a later canvas of the same sorting order", false)]
    [InlineData("image on a later canvas sorted below", true)]
    public void Button_covered_by_a_later_raycast_target_does_not_react(string cover, bool reacts)
    {
        // The callback runs inside Menu after _play is assigned, so the cases below can move the
        // button as well as add covers.
        var w = Menu((s, canvas) =>
        {
            switch (cover)
            {
                case "image drawn later": MakeGraphic<Image>(s, canvas, "Cover", new Vector2(400, 400)); break;
                case "image drawn later, not a raycast target": MakeGraphic<Image>(s, canvas, "Cover", new Vector2(400, 400)).raycastTarget = false; break;
                case "image drawn later, inactive": MakeGraphic<Image>(s, canvas, "Cover", new Vector2(400, 400)).gameObject.SetActive(false); break;
                // Text lets the pointer through unless raycastTarget is switched on, whereas an
                // Image blocks by default. A caption over a button therefore does not stop it.
                case "text drawn later": MakeGraphic<Text>(s, canvas, "Label", new Vector2(400, 400)).text = "PLAY"; break;
                case "text drawn later, raycast target": MakeGraphic<Text>(s, canvas, "Label", new Vector2(400, 400)).raycastTarget = true; break;
                case "image drawn earlier":
                    MakeGraphic<Image>(s, canvas, "Background", new Vector2(1280, 720));
                    // Re-parenting makes the button the last child again, drawn over the background.
                    _play.transform.SetParent(null);
                    _play.transform.SetParent(canvas);
                    break;
                case "image on a later canvas of the same sorting order":
                case "image on a later canvas sorted below":
                    var overlay = s.Create("Overlay");
                    // With equal sorting orders the later canvas lies on top and its shade blocks
                    // the tap. At -5 the shade falls beneath the menu's canvas and the button
                    // reacts.
                    overlay.AddComponent<Canvas>().sortingOrder = cover.EndsWith("below", StringComparison.Ordinal) ? -5 : 0;
                    MakeGraphic<Image>(s, overlay.transform, "Shade", new Vector2(1280, 720));
                    break;
            }
        });
        Tap(w, Centre);
        Assert.Equal(reacts ? new[] { "press", "release", "click" } : Array.Empty<string>(), _handlers.Calls);
    }

    [Fact]
    public void Pointer_is_mapped_through_the_canvas_scale()
    {
        var w = Menu();
        // Doubling the screen gives a canvas scale of 2. A tap at (640, 360) then maps to (320,
        // 180), left of the button, while (1280, 720) maps to the canvas centre.
        w.Engine.Ui.ScreenSize = new Vector2(2560, 1440);
        Tap(w, Centre);
        Assert.Empty(_handlers.Calls);
        Tap(w, Centre * 2);
        Assert.Equal(new[] { "press", "release", "click" }, _handlers.Calls);
    }

    [Fact]
    public void Binding_to_a_misspelt_method_fails_at_AddListener()
    {
        // Called only to fill _handlers; the fixture it returns is not needed.
        Menu();
        var e = new UiEvent();
        // Four mismatches must be caught while binding: wrong letter case, an unknown name, a
        // missing int argument and an int for a method that takes none. The checks after them show
        // that a rejected listener is not kept and its method is not run.
        Assert.Throws<ArgumentException>(() => e.AddListener(_handlers, "play"));
        Assert.Throws<ArgumentException>(() => e.AddListener(_handlers, "Plya"));
        Assert.Throws<ArgumentException>(() => e.AddListener(_handlers, nameof(MenuHandlers.Level)));
        Assert.Throws<ArgumentException>(() => e.AddListener(_handlers, nameof(MenuHandlers.Play), 3));
        Assert.Empty(e.Bindings);
        Assert.Empty(_handlers.Calls);
    }

    [Fact]
    public void Binding_with_an_int_argument_passes_it()
    {
        var w = Menu((s, canvas) =>
        {
            var level3 = MakeButton(s, canvas, "Level3", new Vector2(0.1f, 0.1f), new Vector2(100, 100));
            level3.onClick.AddListener(_handlers, nameof(MenuHandlers.Level), 3);
            var level7 = MakeButton(s, canvas, "Level7", new Vector2(0.9f, 0.1f), new Vector2(100, 100));
            level7.onClick.AddListener(_handlers, nameof(MenuHandlers.Level), 7);
        });
        // The taps land on the anchor points: 0.9 × 1280 = 1152 and 0.1 × 720 = 72 hit Level7, and
        // 0.1 × 1280 = 128 hits Level3. Tapping in the reverse of creation order shows that the
        // argument belongs to the binding on that button.
        Tap(w, new Vector2(1152, 72));
        Tap(w, new Vector2(128, 72));
        Assert.Equal(new[] { "level 7", "level 3" }, _handlers.Calls);
    }

    [Fact]
    public void Failing_click_handler_is_logged_and_the_rest_run()
    {
        var w = Menu();
        // Clears the click listener added by Menu so that Broken comes first; otherwise Play would
        // have run before the failure and proved nothing. AddListener returns something that
        // accepts another AddListener, so the two are chained in calling order.
        _play.onClick.RemoveAllListeners();
        _play.onClick.AddListener(_handlers, nameof(MenuHandlers.Broken)).AddListener(_handlers, nameof(MenuHandlers.Play));
        Tap(w, Centre);
        Tap(w, Centre);
        w.Frames(1);

        Assert.Equal(new[] { "press", "release", "click", "press", "release", "click" }, _handlers.Calls);
        // Broken throws on both taps but the message appears once, so a repeated failure must not
        // fill the log.
        Assert.Equal(1, w.LogLinesContaining("handler broke"));
        // Two taps and one extra frame make 3, showing that the exceptions did not stop the frame
        // loop.
        Assert.Equal(3, w.Time.frameCount);
    }
}
