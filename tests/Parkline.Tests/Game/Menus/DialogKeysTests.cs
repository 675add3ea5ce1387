/*
 * Sends real key presses through the engine's input and checks which dialog they close. The garage
 * test also shows that backing out buys nothing, and the main menu test shows that Escape and the
 * gamepad's B are treated differently there.
 */
using Parkline.Game.Menus;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>Dialogs back out with the keyboard's Escape and the gamepad's B, as their cancel buttons would.</summary>
[Collection(GameState.Name)]
public class DialogKeysTests
{
    /// <summary>
    /// The key is held for one frame and released for another, so a second call with the same key
    /// counts as a fresh press.
    /// </summary>
    static void Key(GameFixture g, string key)
    {
        g.Host.Engine.Input.PressKey(key);
        g.Host.Frame();
        g.Host.Engine.Input.ReleaseKey(key);
        g.Host.Frame();
    }

    [Theory]
    [InlineData(5000, "BuyDialog", "Escape")]
    [InlineData(5000, "BuyDialog", "Pad.B")]
    [InlineData(0, "NotEnoughCashDialog", "Escape")]
    [InlineData(0, "NotEnoughCashDialog", "Pad.B")]
    public void The_garage_dialogs_close_with_escape_or_b_and_leave_the_garage_open(int cash, string dialog, string key)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.UserCash, cash);
        g.Enter(SceneNames.BusSelection);
        // One step right selects vehicle 2, which is not yet owned; the balance then decides which
        // of the two dialogs the buy button opens.
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.RightButtonClicked));
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.BuyButtonClicked));
        Assert.True(g.Active(dialog));

        Key(g, key);
        Assert.False(g.Active(dialog));
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.True(g.Active("BuyButton"));
        // Still 0 after the dialog closes, so the key acted as a refusal and not as a yes.
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.BusStatus(2)));
    }

    [Fact]
    public void The_gamepad_s_b_says_no_to_quitting_while_escape_keeps_asking()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.MainMenu);
        Key(g, "Escape");
        Assert.True(g.Active("ExitDialog"));
        Key(g, "Escape");
        Assert.True(g.Active("ExitDialog"));
        Key(g, "Pad.B");
        Assert.False(g.Active("ExitDialog"));
        Assert.True(g.Active("MainMenuButtons"));
        Assert.False(g.Host.Engine.QuitRequested);
    }
}
