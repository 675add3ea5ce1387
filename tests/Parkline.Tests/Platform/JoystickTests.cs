/*
 * Drives an on-screen joystick with simulated pointers, keys, gamepad axes and a script, then
 * checks its axes, its knob and the two preference keys it writes. `Screen` builds the scene and
 * fills `_stick` and `_knob` while doing so, so a test must call it before touching either field.
 * Tests then feed input to the engine, run frames, and read the outcome from the stick or through
 * `Keys`. Pointer y grows downward while the stick's vertical axis is positive upward, so the sign
 * flips between them. `StickWatch` serves the scripted test, whose frames run inside the runner
 * and cannot be checked one by one.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class JoystickTests
{
    const string KeyX = "StickX", KeyY = "StickY";
    static readonly Vector2 Centre = new(640, 360);

    OnScreenJoystick _stick = null!;
    SceneObject _knob = null!;

    /// <summary>A 200-unit joystick base in the middle of a 1280 × 720 canvas, knob travel 60 units.</summary>
    EngineFixture Screen(float radius = 60f) => new(s =>
    {
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var stickBase = s.Create("Joystick", canvas.transform);
        stickBase.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        stickBase.AddComponent<Image>();
        _knob = s.Create("Knob", stickBase.transform);
        _knob.AddComponent<UiRect>().At(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(80, 80));
        _knob.AddComponent<Image>();
        _stick = stickBase.AddComponent(new OnScreenJoystick { radius = radius, horizontalKey = KeyX, verticalKey = KeyY });
    });

    (float X, float Y) Keys(EngineFixture w) => (w.Engine.Prefs.GetFloat(KeyX, float.NaN), w.Engine.Prefs.GetFloat(KeyY, float.NaN));

    /// <summary>
    /// Inside the radius an axis is offset / 60 with y negated: (-15, 45) gives (-0.25, -0.75).
    /// Beyond it the offset is shortened but keeps its direction: (300, -400) is 500 long, becomes
    /// (36, -48), and reads (0.6, 0.8).
    /// </summary>
    [Theory]
    [InlineData(30f, 0f, 0.5f, 0f)]
    [InlineData(0f, -60f, 0f, 1f)]
    [InlineData(-15f, 45f, -0.25f, -0.75f)]
    [InlineData(300f, 0f, 1f, 0f)]
    [InlineData(0f, 500f, 0f, -1f)]
    [InlineData(300f, -400f, 0.6f, 0.8f)]
    public void A_held_pointer_sets_the_axes_within_the_radius(float dx, float dy, float x, float y)
    {
        var w = Screen();
        w.Frames(1);
        // Down on the knob's middle, then dragged to the point.
        w.Engine.Ui.PointerDown(3, Centre);
        w.Engine.Ui.PointerMove(3, Centre + new Vector2(dx, dy));
        w.Frames(1);
        Assert.True(_stick.isHeld);
        Assert.Equal(x, _stick.horizontal, 4);
        Assert.Equal(y, _stick.vertical, 4);
        // This comparison has no tolerance. `Keys` reads a key that was never written as NaN,
        // which matches no expected number, so a missing write cannot pass for a centred axis.
        Assert.Equal((x, y), Keys(w));
        var knobAt = _knob.GetComponent<UiRect>()!.anchoredPosition;
        Assert.True(knobAt.Length() <= 60f + 1e-3f);
        // The knob's offset uses the pointer's downward y, hence the minus: an axis of 0.8 puts
        // the knob at -48.
        Assert.Equal(new Vector2(x * 60f, -y * 60f), knobAt);
    }

    [Fact]
    public void Released_it_returns_to_zero_and_other_pointers_do_not_move_it()
    {
        var w = Screen();
        w.Frames(1);
        w.Engine.Ui.PointerDown(1, Centre + new Vector2(60, 0));
        w.Frames(1);
        Assert.Equal(1f, _stick.horizontal);

        // A second finger lands elsewhere and moves: the stick keeps following the first.
        w.Engine.Ui.PointerDown(2, new Vector2(100, 100));
        // Were the second pointer followed, this move to the centre would read (0, 0) instead of
        // the (0, -0.5) expected below.
        w.Engine.Ui.PointerMove(2, Centre);
        w.Engine.Ui.PointerMove(1, Centre + new Vector2(0, 30));
        w.Frames(1);
        Assert.Equal((0f, -0.5f), (_stick.horizontal, _stick.vertical));

        // Let go far outside the base: still a release.
        w.Engine.Ui.PointerUp(1, new Vector2(5, 5));
        w.Frames(1);
        Assert.False(_stick.isHeld);
        Assert.Equal((0f, 0f), (_stick.horizontal, _stick.vertical));
        Assert.Equal((0f, 0f), Keys(w));
        Assert.Equal(Vector2.Zero, _knob.GetComponent<UiRect>()!.anchoredPosition);

        // Moves of a pointer that went down elsewhere never reach it.
        w.Engine.Ui.PointerMove(2, Centre + new Vector2(50, 0));
        w.Frames(1);
        Assert.Equal(0f, _stick.horizontal);
    }

    [Fact]
    public void Writes_the_keys_every_frame_while_shown_and_nothing_while_hidden()
    {
        var w = Screen();
        w.Engine.Ui.PointerDown(1, Centre + new Vector2(-30, 0));
        w.Frames(1);
        Assert.Equal((-0.5f, 0f), Keys(w));

        // Someone else writes the keys: the next frame puts the stick's values back.
        w.Engine.Prefs.SetFloat(KeyX, 0.9f);
        w.Engine.Prefs.SetFloat(KeyY, 0.9f);
        w.Frames(1);
        Assert.Equal((-0.5f, 0f), Keys(w));

        // Hidden, it writes nothing: the keys keep what was last put in them, and it lets go of the pointer.
        w.Scene.FindRequired("Joystick").SetActive(false);
        // Zeros are stored after hiding, so a write from the hidden stick would show up as -0.5,
        // or as 1 if it still followed the move below.
        w.Engine.Prefs.SetFloat(KeyX, 0f);
        w.Engine.Prefs.SetFloat(KeyY, 0f);
        w.Engine.Ui.PointerMove(1, Centre + new Vector2(60, 0));
        w.Frames(5);
        Assert.Equal((0f, 0f), Keys(w));
        Assert.False(_stick.isHeld);

        w.Scene.FindIncludingInactive("Joystick")!.SetActive(true);
        w.Frames(1);
        // Pointer 1 was never lifted, yet showing the stick again does not resume the old hold.
        Assert.Equal((0f, 0f), (_stick.horizontal, _stick.vertical));
        // A centred stick writes too: the 0.3 must be overwritten with 0.
        w.Engine.Prefs.SetFloat(KeyX, 0.3f);
        w.Frames(1);
        Assert.Equal((0f, 0f), Keys(w));
    }

    /// <summary>
    /// Opposite keys cancel (S with Up), and diagonals are scaled to length 1, so W with D gives
    /// 0.7071 each. Pad y is negated, a small pad offset such as (0.1, 0.05) reads as zero, and a
    /// pressed key beats the pad: A against a pad pushed fully right still gives -1.
    /// </summary>
    [Theory]
    [InlineData("D", null, 0f, 0f, 1f, 0f)]
    [InlineData("Left", null, 0f, 0f, -1f, 0f)]
    [InlineData("W", "D", 0f, 0f, 0.7071f, 0.7071f)]
    [InlineData("S", "Up", 0f, 0f, 0f, 0f)]
    [InlineData(null, null, 0.5f, 0f, 0.5f, 0f)]
    [InlineData(null, null, 0f, -1f, 0f, 1f)]
    [InlineData(null, null, 1f, 1f, 0.7071f, -0.7071f)]
    [InlineData(null, null, 0.1f, 0.05f, 0f, 0f)]
    [InlineData("A", null, 1f, 0f, -1f, 0f)]
    public void Keys_and_the_gamepad_drive_it_when_no_pointer_holds_it(string? key1, string? key2, float padX, float padY, float x, float y)
    {
        var w = Screen();
        if (key1 is not null) w.Engine.Input.PressKey(key1);
        if (key2 is not null) w.Engine.Input.PressKey(key2);
        w.Engine.Input.SetAxis("Pad.LeftX", padX);
        w.Engine.Input.SetAxis("Pad.LeftY", padY);
        w.Frames(1);
        Assert.Equal(x, _stick.horizontal, 3);
        Assert.Equal(y, _stick.vertical, 3);
        Assert.Equal(x, Keys(w).X, 3);

        // A pointer on the stick wins over keys and stick.
        w.Engine.Ui.PointerDown(1, Centre + new Vector2(0, 60));
        w.Frames(1);
        Assert.Equal((0f, -1f), (_stick.horizontal, _stick.vertical));
    }

    [Fact]
    public void Without_a_radius_the_knob_travels_half_the_base()
    {
        // With a radius of 0 the travel comes from the base: 200 / 2 = 100, so 50 units read 0.5.
        // The usual 60 would give 0.83.
        var w = Screen(radius: 0f);
        w.Engine.Ui.PointerDown(1, Centre + new Vector2(50, 0));
        w.Frames(1);
        Assert.Equal(0.5f, _stick.horizontal, 4);
    }

    /// <summary>Remembers the stick's axes in the store whenever they were off centre.</summary>
    sealed class StickWatch : Behaviour
    {
        public Vector2 Seen;
        public int FramesOff;

        /// <summary>
        /// LateUpdate comes after all Updates of a frame, so values stored during Update are
        /// counted in that same frame.
        /// </summary>
        public override void LateUpdate()
        {
            var v = new Vector2(PlayerPrefs.GetFloat(KeyX, 0f), PlayerPrefs.GetFloat(KeyY, 0f));
            // Skipping centred frames lets `Seen` keep the last push after the key is released,
            // and makes `FramesOff` the length of the hold in frames.
            if (v == Vector2.Zero) return;
            Seen = v;
            FramesOff++;
        }
    }

    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("Right", 1f, 0f)]
    public void A_scripted_hold_of_a_walking_key_pushes_the_stick_for_that_long(string key, float x, float y)
    {
        var w = Screen();
        var watch = w.Scene.Create("Watch").AddComponent<StickWatch>();
        w.Frames(1);
        var host = new HeadlessHost(w.Engine, EngineFixture.Frame60);

        var result = new ScriptRunner { Echo = false }.Run(host, $"hold {key} 1", TextWriter.Null);

        Assert.Equal(ScriptResult.Passed, result.ExitCode);
        Assert.Equal(new Vector2(x, y), watch.Seen);
        // One second at 60 frames a second is 60 frames; the range allows one frame either way
        // where the hold begins and ends.
        Assert.InRange(watch.FramesOff, 59, 61);
        Assert.Equal((0f, 0f), Keys(w));
    }
}
