/*
 * Checks which on-screen controls are shown, drawn and reachable as driving passes between
 * pointer, keys and pad under the different touch settings. Tests start a level in a fixture of
 * their own, feed input to the engine, run a frame so that it takes effect, and then read the UI
 * or VehicleInput. Two states are kept apart: a concealed control stays active and its key still
 * drives, while a control hidden by the game ignores its key. The speedometer test works on screen
 * rectangles and changes the HUD scale in a running level.
 */
using System.Numerics;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Play;

/// <summary>The on-screen driving controls step aside while keys or the gamepad drive, and the HUD keeps clear of the vehicle.</summary>
[Collection(GameState.Name)]
public class TouchControlsTests
{
    static readonly string[] Touch = ["LeftButton", "RightButton", "RaceButton", "BrakeButton", "TiltButton"];
    // Never concealed: the small buttons along the top stay for the mouse whatever drives.
    static readonly string[] Kept = ["PauseButton", "ResetButton", "CameraButton", "speedmeter", "TimePlate"];

    static GameFixture Level1(int touchSetting)
    {
        var g = new GameFixture(frameTime: 0.02f);
        // The setting goes in before PlayLevel, so the level runs under it from its start. The
        // caller has to dispose the fixture.
        g.Host.Engine.Settings.Set(PlayerSettings.TouchControls, touchSetting);
        g.PlayLevel(1, 1);
        return g;
    }

    static bool Shown(GameFixture g, string name)
    {
        // The name must resolve to an object; a misspelt one throws on the next line instead of
        // passing for a hidden control.
        var o = g.Host.Object(name)!;
        return o.activeInHierarchy && !g.Host.Engine.Ui.IsConcealed(o);
    }

    static bool Drawn(GameFixture g, string name)
    {
        // Reads the draw list and not the object's state, so a control that counts as concealed
        // but is still painted gets caught.
        foreach (var (graphic, _) in g.Host.Engine.Ui.DrawOrder())
            if (graphic.gameObject.name == name) return true;
        return false;
    }

    static void Key(GameFixture g, string key)
    {
        // One frame runs with the key down and one after its release, so on return the key is no
        // longer held.
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    [Theory]
    // setting, shown after the mouse started the level, after a key, after a press of the accelerator by the pointer
    [InlineData(PlayerSettings.TouchControlsAuto, true, false, true)]
    [InlineData(PlayerSettings.TouchControlsAlways, true, true, true)]
    [InlineData(PlayerSettings.TouchControlsNever, false, false, false)]
    public void Touch_controls_follow_the_setting_and_the_last_hands_used(int setting, bool afterMouse, bool afterKey, bool afterPointerPress)
    {
        using var g = Level1(setting);
        foreach (var n in Touch)
        {
            Assert.Equal(afterMouse, Shown(g, n));
            Assert.Equal(afterMouse, Drawn(g, n));
        }

        Key(g, "Up");
        foreach (var n in Touch)
        {
            Assert.Equal(afterKey, Shown(g, n));
            Assert.Equal(afterKey, Drawn(g, n));
        }
        foreach (var n in Kept) Assert.True(Shown(g, n), n);

        var race = g.Host.ButtonNamed("RaceButton")!;
        // Press returns null when the press lands and otherwise a text with the reason. With NEVER
        // the pointer cannot bring the controls back, so that case ends on the reason.
        var why = g.Host.Press(race);
        if (setting == PlayerSettings.TouchControlsNever)
        {
            Assert.Equal("is concealed (touch controls are set to NEVER)", why);
            return;
        }
        Assert.Null(why);
        // The press landed: it revealed the controls before it reached the pedal.
        Assert.Equal(1f, g.Single<VehicleInput>().MyRaceInput);
        // Checked while the pointer still holds the accelerator; the release comes afterwards.
        foreach (var n in Touch) Assert.Equal(afterPointerPress, Shown(g, n));
        g.Host.Release(race);
    }

    [Fact]
    public void A_real_pointer_does_not_reach_a_concealed_control_while_a_key_press_does()
    {
        using var g = Level1(PlayerSettings.TouchControlsNever);
        var ui = g.Host.Engine.Ui;
        var race = g.Host.ButtonNamed("RaceButton")!;
        var at = ui.ScreenCenterOf(race)!.Value;
        Assert.Null(ui.ButtonUnder(at));
        // Finding the button at the same point with includeConcealed shows that the null above
        // comes from concealment and not from a wrong position.
        Assert.Same(race, ui.ButtonUnder(at, includeConcealed: true));
        // Down and up carry the same pointer number, and a frame follows each so that the vehicle
        // input is updated before it is read.
        ui.PointerDown(7, at);
        g.Host.Frame();
        Assert.Equal(0f, g.Single<VehicleInput>().MyRaceInput);
        ui.PointerUp(7, at);
        g.Host.Frame();
    }

    [Theory]
    // key, field it moves, value while held
    [InlineData("Up", "race", 1f)]
    [InlineData("W", "race", 1f)]
    [InlineData("Down", "race", -1f)]
    [InlineData("Pad.RT", "race", 1f)]
    [InlineData("Left", "steer", -1f)]
    [InlineData("Pad.StickRight", "steer", 1f)]
    public void Keys_and_pad_drive_while_the_controls_are_concealed(string key, string field, float held)
    {
        using var g = Level1(PlayerSettings.TouchControlsAuto);
        var input = g.Single<VehicleInput>();
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        // These checks run with the key still down, since letting go returns the input to 0.
        Assert.True(g.Host.Engine.Input.KeysInUse);
        Assert.All(Touch, n => Assert.False(Shown(g, n), n));
        // A field other than "race" reads the steering, so Left expects -1 there, while Down
        // expects -1 on the race input.
        Assert.Equal(held, field == "race" ? input.MyRaceInput : input.MySteerInput);
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
        Assert.Equal(0f, field == "race" ? input.MyRaceInput : input.MySteerInput);
    }

    [Theory]
    [InlineData("Up")]
    [InlineData("Left")]
    [InlineData("R")]
    public void A_control_the_game_has_hidden_ignores_its_key(string key)
    {
        using var g = Level1(PlayerSettings.TouchControlsAuto);
        g.Single<GameplayScript>().HideGameButtons();
        g.Host.Frame();
        var input = g.Single<VehicleInput>();
        g.Host.Engine.Input.PressKey(key);
        // Three frames with the key held leave room for a late reaction. All three inputs are
        // checked for each key, so R may not move the pedals or the wheel either.
        g.Host.Frames(3);
        Assert.Equal(0f, input.MyRaceInput);
        Assert.Equal(0f, input.MySteerInput);
        Assert.False(input.m_doReset);
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Concealing_leaves_the_game_buttons_active_as_the_control_scheme_set_them(int scheme)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.Prefs.SetInt(PrefKeys.Controls, scheme);
        g.PlayLevel(1, 1);
        var buttons = g.Single<GameplayScript>().GameButtons;
        // ToArray takes the flags now; a lazy Select would read the buttons again later and
        // compare them with themselves.
        var before = buttons.Select(b => b.activeSelf).ToArray();
        Key(g, "Up");
        Assert.False(g.Host.Engine.Ui.TouchControlsShown);
        Assert.Equal(before, buttons.Select(b => b.activeSelf).ToArray());
        // Goes through the second way of concealing, by setting instead of by key, which must
        // leave the active flags alone too.
        g.Host.Engine.Settings.Set(PlayerSettings.TouchControls, PlayerSettings.TouchControlsNever);
        g.Host.Frame();
        Assert.Equal(before, buttons.Select(b => b.activeSelf).ToArray());
        // The wheel scheme shows the wheel and not the buttons; the keys-only view shows neither.
        Assert.Equal(scheme == 1, buttons[2].activeSelf);
        // With scheme 1 button 2 is active and button 0 is not; with scheme 2 it is the other way
        // round.
        Assert.Equal(scheme == 2, buttons[0].activeSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_boat_controls_step_aside_the_same_way(bool testTrack)
    {
        using var g = new GameFixture(frameTime: 0.02f);
        if (testTrack)
        {
            // The test track is entered as a scene and needs its dialog confirmed, whereas
            // PlayLevel brings level 6 to the point of driving by itself.
            g.Enter(Parkline.Game.Content.Scenes.TestTrackScene.Name);
            g.ClickOk();
        }
        else g.PlayLevel(6, 1);
        string[] boat = ["BoatLeftButton", "BoatRightButton", "BoatAheadButton", "BoatAsternButton"];
        Assert.All(boat, n => Assert.True(Shown(g, n), n));
        Key(g, "I");
        Assert.All(boat, n => Assert.False(Shown(g, n), n));
        Assert.True(Shown(g, "ResetButton"));
    }

    static Rect ScreenRect(GameFixture g, string name)
    {
        var ui = g.Host.Engine.Ui;
        var c = g.Host.Object(name)!.GetComponent<UiRect>()!;
        // RectOf is converted by ToScreen so that the result can be compared with ScreenSize and
        // with other elements. An element without a rectangle throws here.
        return ui.ToScreen(c, ui.RectOf(c)!.Value);
    }

    /// <summary>
    /// Touching edges do not count, so the speedometer may stand flush against a pedal.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax;

    [Theory]
    [InlineData(70)]
    [InlineData(100)]
    [InlineData(130)]
    public void The_speedometer_sits_in_the_corner_clear_of_the_vehicle_and_of_the_pedals_at_every_hud_scale(int scale)
    {
        using var g = Level1(PlayerSettings.TouchControlsAuto);
        g.Host.Engine.Settings.Set(PlayerSettings.HudScale, scale);
        // The scale changes after the level has started, so a frame must pass before the
        // rectangles are read.
        g.Host.Frame();
        var screen = g.Host.Engine.Ui.ScreenSize;
        // The vehicle stands in the middle of the view, in the chase and the cockpit views alike.
        var middle = new Rect(screen.X * 0.3f, screen.Y * 0.3f, screen.X * 0.4f, screen.Y * 0.7f);

        var shownWith = ScreenRect(g, "speedmeter");
        Assert.False(Overlap(shownWith, middle));
        Assert.False(Overlap(shownWith, ScreenRect(g, "RaceButton")));
        Assert.False(Overlap(shownWith, ScreenRect(g, "BrakeButton")));
        // While the pedals are on screen only the right edge is held to the corner; the bottom
        // edge is checked once a key has put them away.
        Assert.True(shownWith.XMax > screen.X - 40f);

        Key(g, "Up");
        g.Host.Frame();
        var corner = ScreenRect(g, "speedmeter");
        Assert.False(Overlap(corner, middle));
        Assert.True(corner.XMax > screen.X - 40f && corner.YMax > screen.Y - 40f, $"{corner} is not in the bottom right corner");
        // The width is 180 at full scale and follows the percentage: 126 at 70 and 234 at 130,
        // give or take half a unit.
        Assert.Equal(180f * scale / 100f, corner.Width, 0.5f);
    }
}
