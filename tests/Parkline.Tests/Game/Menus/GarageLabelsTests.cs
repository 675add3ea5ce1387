/*
 * Checks what the garage says about a vehicle in its labels and dialogs, and what can be pressed
 * under a notice. InGarage opens the scene with a chosen balance, and the tests then press buttons
 * by method name and let a frame run before they read the labels and messages.
 */
using Parkline.Game.Content.Scenes;
using Parkline.Game.Menus;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>The garage's own lines: owned vehicles say so instead of a price, and the dialogs give the sums.</summary>
[Collection(GameState.Name)]
public class GarageLabelsTests
{
    const string Garage = nameof(BusSelectionScriptNew);
    /// <summary>
    /// The price list starts at vehicle 2, so vehicle 2 is at index 0 and vehicle 1 has no entry.
    /// </summary>
    static int Price(int vehicle) => BusSelectionScene.Prices[vehicle - 2];

    /// <summary>
    /// The balance is saved before the scene is entered, so the garage opens with it. The caller
    /// owns the fixture and disposes of it.
    /// </summary>
    static GameFixture InGarage(int cash)
    {
        var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.UserCash, cash);
        g.Prefs.SetInt("CurrentLevel0", 1);
        g.Enter(SceneNames.BusSelection);
        return g;
    }

    [Fact]
    public void Owned_vehicles_show_owned_and_no_price_locked_ones_their_price_and_no_owned()
    {
        // The balance is exactly the price, the smallest sum that can buy the vehicle.
        using var g = InGarage(Price(2));
        Assert.True(g.Active("OwnedText"));
        Assert.False(g.Active("BusPriceText"));

        g.Click(Garage, nameof(BusSelectionScriptNew.RightButtonClicked));
        g.Host.Frame();
        Assert.False(g.Active("OwnedText"));
        Assert.True(g.Active("BusPriceText"));

        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.YesButtonClickedBuyDialog));
        g.Host.Frame();
        // Bought: it says so at once, though the price text keeps its value until the next arrow.
        Assert.True(g.Active("OwnedText"));
        Assert.False(g.Active("BusPriceText"));
        Assert.Equal(Price(2) + "XP", g.Text("BusPriceText"));
    }

    /// <summary>
    /// The sums follow from the price of 1500: 5000 leaves 3500, 1500 leaves 0 and still gets the
    /// buy dialog, and 400 is 1100 short.
    /// </summary>
    [Theory]
    [InlineData(5000, "BuyDialog", "BuyDialogMessage", "METRO LINE costs 1500 XP.\nYou have 5000 XP; 3500 XP left after.")]
    [InlineData(1500, "BuyDialog", "BuyDialogMessage", "METRO LINE costs 1500 XP.\nYou have 1500 XP; 0 XP left after.")]
    [InlineData(400, "NotEnoughCashDialog", "NotEnoughCashDialogMessage", "METRO LINE costs 1500 XP; you have 400 XP.\nWin levels or watch a video for 1100 XP more.")]
    public void The_buy_dialogs_state_the_price_the_balance_and_what_is_left_or_missing(int cash, string dialog, string message, string expected)
    {
        using var g = InGarage(cash);
        g.Click(Garage, nameof(BusSelectionScriptNew.RightButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        g.Host.Frame();
        Assert.True(g.Active(dialog));
        Assert.Equal(expected, g.Text(message));
    }

    [Fact]
    public void Nothing_under_the_not_enough_cash_notice_can_be_pressed()
    {
        using var g = InGarage(0);
        // With a rewarded video ready, the lack of one cannot be what keeps the video button from
        // being pressed.
        g.Ads.RewardedReady = true;
        g.Click(Garage, nameof(BusSelectionScriptNew.RightButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        Assert.True(g.Active("NotEnoughCashDialog"));
        foreach (var name in new[] { "VideoButton", "SelectButton", "BackButton" })
            Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed(name)!));
        // A null reason means the button can be pressed, so the notice's own button stays within
        // reach while the ones beneath it are covered.
        Assert.Null(g.Host.WhyNotPressable(g.Host.ButtonNamed("NotEnoughCashOkButton")!));
    }
}
