/*
 * Drives a small built screen through EngineFixture frames and checks where the focus lands and
 * which handlers run. Screen builds the scene, Key taps a key over two frames, Focused reads back
 * the name of the visible focus, and the button clicks land in a Clicks list. The list and the
 * dialog are held in static fields that each Screen call replaces, so assertions on them concern
 * the screen built last.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

/// <summary>Keyboard and pad focus: moves between reachable buttons, presses with Return, never under a dialog.</summary>
public class FocusNavigatorTests
{
    public sealed class Clicks : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void Left() => Calls.Add("left");
        public void Middle() => Calls.Add("middle");
        public void Right() => Calls.Add("right");
        public void Ok() => Calls.Add("ok");
        public void Arrow() => Calls.Add("arrow");
    }

    /// <summary>
    /// Both statics are filled by the scene callback in Screen. xUnit runs the tests of one class
    /// one after another, so they don't overwrite each other's screen.
    /// </summary>
    static Clicks _clicks = null!;
    static SceneObject _dialog = null!;

    /// <summary>
    /// Needs _clicks to be set already, because the listener is bound to that object here. The
    /// handler is given by method name, so callers pass nameof to keep it right through a rename.
    /// </summary>
    static SceneObject Button(Scene s, string name, Transform parent, float x, float y, string method)
    {
        var o = s.Create(name, parent);
        o.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(160, 80));
        o.AddComponent<Image>();
        o.AddComponent<Button>().onClick.AddListener(_clicks, method);
        return o;
    }

    /// <summary>Three buttons in a row (the middle one pressed by Return), a fourth taking Right as its own key, and a
    /// dialog that starts closed.</summary>
    static EngineFixture Screen(bool scope = true, bool arrowKey = false)
    {
        return new EngineFixture(s =>
        {
            // The handlers come first: every Button call below binds its listener to this object.
            _clicks = s.Create("Handlers").AddComponent<Clicks>();
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            if (scope) canvas.AddComponent<FocusScope>();
            Button(s, "LeftButton", canvas.transform, -300, 0, nameof(Clicks.Left));
            Button(s, "MiddleButton", canvas.transform, 0, 0, nameof(Clicks.Middle)).AddComponent<KeyShortcut>().Set("Go", "Return");
            Button(s, "RightButton", canvas.transform, 300, 0, nameof(Clicks.Right));
            if (arrowKey) Button(s, "ArrowButton", canvas.transform, 0, 200, nameof(Clicks.Arrow)).AddComponent<KeyShortcut>().Set("Next", "Right");
            var dialog = s.Create("Dialog", canvas.transform);
            dialog.AddComponent<UiRect>().Stretch();
            dialog.AddComponent<Image>();
            dialog.AddComponent<FocusScope>();
            Button(s, "OkButton", dialog.transform, 0, 150, nameof(Clicks.Ok));
            // Closed after its contents are built, so the dialog's own FocusScope starts out
            // inactive and the canvas scope has the keys.
            dialog.SetActive(false);
            _dialog = dialog;
        });
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up, so tapping the same key twice in a row
    /// counts as two presses.
    /// </summary>
    static void Key(EngineFixture w, string key)
    {
        w.Engine.Input.PressKey(key);
        w.Frames(1);
        w.Engine.Input.ReleaseKey(key);
        w.Frames(1);
    }

    /// <summary>
    /// Null stands for a hidden focus as well as for no focused object.
    /// </summary>
    static string? Focused(EngineFixture w) => w.Engine.Ui.Focus.Visible ? w.Engine.Ui.Focus.Focused?.name : null;

    [Fact]
    public void The_first_arrow_shows_the_focus_on_the_return_button_arrows_move_it_and_return_presses_only_it()
    {
        var w = Screen();
        Assert.Null(Focused(w));
        // The first arrow doesn't move anything: it shows the focus on the button whose shortcut
        // is Return.
        Key(w, "Down");
        Assert.Equal("MiddleButton", Focused(w));
        Key(w, "Right");
        Assert.Equal("RightButton", Focused(w));
        // At the end of the row the focus stays where it is and doesn't wrap round to LeftButton.
        Key(w, "Right");
        Assert.Equal("RightButton", Focused(w));
        // Two steps back from RightButton: the pad's cross goes to MiddleButton, then its stick to
        // LeftButton.
        Key(w, "Pad.Left");
        Key(w, "Pad.StickLeft");
        Assert.Equal("LeftButton", Focused(w));

        Key(w, "Return");
        // The focused button, and not the one Return is the shortcut of.
        Assert.Equal(["left"], _clicks.Calls);
    }

    [Fact]
    public void An_open_dialog_takes_the_focus_and_nothing_under_it_can_be_reached()
    {
        var w = Screen();
        Key(w, "Down");
        _dialog.SetActive(true);
        // One frame is enough for the open dialog to take the focus, with no key pressed.
        w.Frames(1);
        Assert.Equal("OkButton", Focused(w));
        foreach (var key in new[] { "Up", "Down", "Left", "Right", "Tab" })
        {
            Key(w, key);
            Assert.Equal("OkButton", Focused(w));
        }
        // The pad's A presses the focused button just as Return does.
        Key(w, "Pad.A");
        Assert.Equal(["ok"], _clicks.Calls);

        _dialog.SetActive(false);
        w.Frames(1);
        // Closing the dialog gives the focus back to the button that had it before.
        Assert.Equal("MiddleButton", Focused(w));
    }

    [Fact]
    public void A_direction_a_reachable_button_takes_as_its_key_stays_with_that_button()
    {
        var w = Screen(arrowKey: true);
        Key(w, "Down");
        var before = Focused(w);
        // Right goes to ArrowButton as a click, so the focus must not also move to RightButton.
        Key(w, "Right");
        Assert.Equal(before, Focused(w));
        Assert.Equal(["arrow"], _clicks.Calls);
    }

    [Fact]
    public void A_mouse_press_hides_the_focus_and_screens_without_a_focus_scope_leave_the_keys_alone()
    {
        var w = Screen();
        Key(w, "Down");
        Assert.NotNull(Focused(w));
        w.Engine.Ui.PointerDown(0, new Vector2(5, 5));
        w.Engine.Ui.PointerUp(0, new Vector2(5, 5));
        w.Frames(1);
        Assert.Null(Focused(w));

        // This second Screen call starts a new click list. Without a scope the arrows show no
        // focus, while Return still reaches MiddleButton through its shortcut.
        var plain = Screen(scope: false);
        Key(plain, "Down");
        Key(plain, "Right");
        Assert.Null(Focused(plain));
        Key(plain, "Return");
        Assert.Equal(["middle"], _clicks.Calls);
    }
}
