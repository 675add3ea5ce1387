/*
 * Works the settings dialog and its key-binding page by clicking named buttons and pressing keys,
 * then reads back the texts, colours and stored values. OnBindingsPage opens the page from the
 * main menu and Key feeds it one key stroke. The last test carries changed settings into a level,
 * to see that the HUD and speedometer take them up.
 */
using Parkline.Game.Menus;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>The settings screen and its rebinding page, as a player works them on the main menu.</summary>
[Collection(GameState.Name)]
public class SettingsMenuTests
{
    const string Settings = nameof(SettingsMenu);

    /// <summary>
    /// The caller has to dispose the returned fixture.
    /// </summary>
    static GameFixture OnBindingsPage()
    {
        var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.ShowSettingDialog));
        g.Click(Settings, nameof(SettingsMenu.OpenBindings));
        return g;
    }

    /// <summary>
    /// One frame sees the key down and the next sees it up; without the release it would still be
    /// held when the next key is pressed.
    /// </summary>
    static void Key(GameFixture g, string key)
    {
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    [Fact]
    public void A_slot_waits_for_its_kind_of_key_and_escape_leaves_it_as_it_was()
    {
        using var g = OnBindingsPage();
        // Button names end in the control and its slot. Slots 1 and 2 take keyboard keys and slot
        // 3 a gamepad button, which has its own waiting text.
        g.ClickNamed("Binding.reset.1");
        Assert.Equal(SettingsMenu.Waiting, g.Text("BindingText.reset.1"));
        Assert.True(g.Host.Engine.Bindings.Listening);
        // A gamepad button does not fit a keyboard slot: still waiting. Escape gives up, nothing changes.
        Key(g, "Pad.A");
        Assert.Equal(SettingsMenu.Waiting, g.Text("BindingText.reset.1"));
        Key(g, "Escape");
        Assert.Equal("R", g.Text("BindingText.reset.1"));
        Assert.False(g.Host.Engine.Bindings.Listening);
        // Escape went to the wait only: the page is still open.
        Assert.True(g.Active("BindingsPanel"));

        g.ClickNamed("Binding.reset.3");
        Assert.Equal(SettingsMenu.WaitingPad, g.Text("BindingText.reset.3"));
        Key(g, "Pad.LB");
        Assert.Equal("PAD LB", g.Text("BindingText.reset.3"));
        // The binding keeps the engine's name, Pad.LB, while the page shows PAD LB.
        Assert.Equal("Pad.LB", g.Host.Engine.Bindings.Find(GameControls.Reset)![ControlAction.PadSlot]);
    }

    [Fact]
    public void A_key_two_controls_share_is_marked_on_both_and_named_and_a_reset_clears_it()
    {
        using var g = OnBindingsPage();
        Assert.Equal("", g.Text("BindingsConflict"));
        // The second slot of reset is empty by default, and W already sits in the second slot of
        // accelerate, so this creates the clash.
        g.ClickNamed("Binding.reset.2");
        Key(g, "W");
        Assert.Equal("W is used by both Accelerate and Reset the vehicle", g.Text("BindingsConflict"));
        // The marking colour is read from one slot instead of being written here: the other
        // clashing slot must match it and the untouched first slot must differ.
        var conflict = g.Scene.FindRequired("BindingText.accelerate.2").GetComponent<Text>()!.color;
        Assert.Equal(conflict, g.Scene.FindRequired("BindingText.reset.2").GetComponent<Text>()!.color);
        Assert.NotEqual(conflict, g.Scene.FindRequired("BindingText.accelerate.1").GetComponent<Text>()!.color);

        g.ClickNamed("BindingsResetButton");
        Assert.Equal("", g.Text("BindingsConflict"));
        Assert.Equal("-", g.Text("BindingText.reset.2"));
    }

    [Fact]
    public void Stepping_a_setting_shows_and_stores_it_and_the_speedometer_follows()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        g.Click(nameof(MainMenuScriptNew), nameof(MainMenuScriptNew.ShowSettingDialog));
        g.ClickNamed("SettingUp.speedUnits");
        g.ClickNamed("SettingDown.fieldOfView");
        g.ClickNamed("SettingUp.hudScale");
        Assert.Equal("MPH", g.Text("SettingValue.speedUnits"));
        Assert.Equal("55°", g.Text("SettingValue.fieldOfView"));
        // Stored is the value itself, not its position in the list: 55 for the field of view, and
        // 1 for MPH.
        Assert.Equal(1, g.Prefs.GetInt(PlayerSettings.SpeedUnits.Key));
        Assert.Equal(55, g.Prefs.GetInt(PlayerSettings.FieldOfView.Key));

        g.Enter("Level1");
        // The level's canvas (HUD and dialogs) takes the HUD scale.
        Assert.Equal(1.1f, g.Scene.FindRequired("Canvas").GetComponent<Canvas>()!.scale, 3);
        // Confirms the level's briefing, so that the vehicle can be driven.
        g.ClickOk();
        // The key stays held through all 120 frames, to bring the bus up to speed.
        g.Host.Engine.Input.PressKey("Up");
        for (int i = 0; i < 120; i++) g.Host.Frame();
        Assert.Equal("MPH", g.Text("SpeedUnit"));
        // The dial's number (three times the speed) in miles.
        float speed = g.Prefs.GetFloat(PrefKeys.BusSpeed);
        // At a standstill the dial would read 0 in either unit and the next check would prove
        // nothing.
        Assert.True(speed > 1f, $"the bus moves ({speed})");
        // The cast cuts off the fraction: a speed of 10 gives 30, then 18.64 in miles, shown as
        // 18.
        Assert.Equal(((int)(MathF.Abs(3f * speed) * 0.621371f)).ToString(System.Globalization.CultureInfo.InvariantCulture), g.Text("SpeedText"));
    }
}
