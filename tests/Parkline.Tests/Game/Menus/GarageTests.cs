/*
 * Drives the garage screen through a headless game and checks what the player sees and what is
 * stored: stepping between vehicles, buying, selecting and rewarded videos. InGarage writes the
 * stored values first and only then enters the scene, because the screen takes its opening state
 * from them. Presses mostly go through the fixture's Click with a handler name, and results are
 * read back as active objects, label texts and stored preferences. Advert results arrive when a
 * test calls a callback collected by the fixture's adverts, so a test decides when a video ends.
 * Tests of starting a level run frames until the scene changes, since Select loads after a delay.
 */
using Parkline.Game.Content.Scenes;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>
/// xUnit does not run test classes of the same collection in parallel with each other, so the
/// classes that share this name take turns.
/// </summary>
[Collection(GameState.Name)]
public class GarageTests
{
    const string Garage = nameof(BusSelectionScriptNew);
    /// <summary>
    /// Ordered by vehicle number: vehicle 1 is Bus5 and vehicle 5 is Bus9, so the number in the
    /// name is the vehicle plus 4.
    /// </summary>
    static readonly string[] Models = ["Bus5", "Bus6", "Bus7", "Bus8", "Bus9"];
    /// <summary>
    /// One entry shorter than Models, because vehicles 4 and 5 both show busInfo8.
    /// </summary>
    static readonly string[] InfoPanels = ["busInfo5", "busInfo6", "busInfo7", "busInfo8"];

    /// <summary>
    /// Builds the fixture, stores cash and level, lets setup add to or override those values, then
    /// enters the garage. Anything stored after Enter would come too late for the opening view. The
    /// caller owns the returned fixture and disposes it with using.
    /// </summary>
    static GameFixture InGarage(int cash = 0, Action<GameFixture>? setup = null)
    {
        var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.UserCash, cash);
        // No mode is stored, so mode 0 applies and its level 4 is the one Select starts. That is
        // why tests here wait for Level4.
        g.Prefs.SetInt("CurrentLevel0", 4);
        setup?.Invoke(g);
        g.Enter(SceneNames.BusSelection);
        return g;
    }

    static void Right(GameFixture g, int times = 1)
    {
        for (int i = 0; i < times; i++) g.Click(Garage, nameof(BusSelectionScriptNew.RightButtonClicked));
    }

    static AudioSource Click(GameFixture g) => g.Scene.FindRequired(SceneSounds.ButtonClick).GetComponent<AudioSource>()!;
    /// <summary>
    /// The price list starts at vehicle 2, so vehicle 2 reads index 0 and vehicle 5 index 3.
    /// Vehicle 1 has no price, and asking for it would index -1 and throw.
    /// </summary>
    static int Price(int vehicle) => BusSelectionScene.Prices[vehicle - 2];

    /// <summary>
    /// Assert.Single fails both when nothing matches and when several do, so this also proves that
    /// the previous vehicle's model and panel were switched off.
    /// </summary>
    static void AssertShows(GameFixture g, string model, string panel)
    {
        Assert.Equal(model, Assert.Single(Models, g.Active));
        Assert.Equal(panel, Assert.Single(InfoPanels, g.Active));
    }

    [Fact]
    public void Entering_with_no_vehicle_stored_shows_vehicle_one()
    {
        using var g = InGarage(1234);
        Assert.Equal(1, g.Single<BusSelectionScriptNew>().currentBus);
        AssertShows(g, "Bus5", "busInfo5");
        // The label has a leading space on entry, but not after a purchase or a reward, where the
        // tests expect plain "0" or "600".
        Assert.Equal(" 1234", g.Text("CashText"));
        Assert.False(g.Active("LeftButton"));
        Assert.True(g.Active("RightButton"));
        Assert.False(g.Active("Locked"));
        Assert.False(g.Active("BuyButton"));
        Assert.Equal("", g.Text("BusPriceText"));
    }

    // The garage opens on the vehicle last driven; a number no vehicle has opens on vehicle 1.
    [Theory]
    [InlineData(4, true, 4, "Bus8", "busInfo8")]
    [InlineData(5, true, 5, "Bus9", "busInfo8")]
    [InlineData(3, false, 3, "Bus7", "busInfo7")]
    [InlineData(9, true, 1, "Bus5", "busInfo5")]
    [InlineData(0, true, 1, "Bus5", "busInfo5")]
    public void Entering_opens_on_the_stored_vehicle(int stored, bool owned, int shown, string model, string panel)
    {
        using var g = InGarage(setup: f =>
        {
            f.Prefs.SetInt(PrefKeys.SelectedBus, stored);
            // Only vehicles 2 to 5 get a status here. The rows for 9 and 0 carry owned as true
            // because they fall back to vehicle 1, which needs no purchase.
            if (owned && stored is >= 2 and <= 5) f.Prefs.SetInt(PrefKeys.BusStatus(stored), 1);
        });
        Assert.Equal(shown, g.Single<BusSelectionScriptNew>().currentBus);
        AssertShows(g, model, panel);
        // The arrows end at the first and last vehicle: no left arrow on 1, no right arrow on 5.
        Assert.Equal(shown != 1, g.Active("LeftButton"));
        Assert.Equal(shown != 5, g.Active("RightButton"));
        Assert.Equal(!owned, g.Active("Locked"));
        Assert.Equal(owned ? "" : Price(shown) + "XP", g.Text("BusPriceText"));

        // Select drives it without stepping through the others.
        if (!owned) return;
        g.Click(Garage, nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene("Level4");
        // For the rows storing 9 and 0 this shows the unusable number replaced by 1, the vehicle
        // really driven.
        Assert.Equal(shown, g.Prefs.GetInt(PrefKeys.SelectedBus));
    }

    [Theory]
    [InlineData(2, "Bus6", "busInfo6")]
    [InlineData(3, "Bus7", "busInfo7")]
    [InlineData(4, "Bus8", "busInfo8")]
    [InlineData(5, "Bus9", "busInfo8")]
    public void Each_locked_vehicle_shows_its_model_panel_lock_and_price(int vehicle, string model, string panel)
    {
        using var g = InGarage();
        // The garage opens on vehicle 1, so vehicle 4, for example, takes three presses.
        Right(g, vehicle - 1);
        Assert.Equal(vehicle, g.Single<BusSelectionScriptNew>().currentBus);
        AssertShows(g, model, panel);
        Assert.True(g.Active("Locked"));
        Assert.True(g.Active("BuyButton"));
        Assert.Equal(Price(vehicle) + "XP", g.Text("BusPriceText"));
        Assert.True(g.Active("LeftButton"));
        Assert.Equal(vehicle != 5, g.Active("RightButton"));
    }

    [Fact]
    public void Stepping_back_shows_the_shared_panel_for_vehicle_four_and_owned_vehicles_carry_no_price()
    {
        using var g = InGarage(setup: f => f.Prefs.SetInt(PrefKeys.BusStatus(4), 1));
        // Four presses reach vehicle 5, whose panel is busInfo8. One step back must then keep that
        // panel while the model changes to Bus8, which fails if leaving a vehicle switches off the
        // shared panel last.
        Right(g, 4);
        g.Click(Garage, nameof(BusSelectionScriptNew.LeftButtonClicked));
        AssertShows(g, "Bus8", "busInfo8");
        Assert.False(g.Active("Locked"));
        Assert.False(g.Active("BuyButton"));
        Assert.Equal("", g.Text("BusPriceText"));

        // Three more steps go from vehicle 4 through the locked 3 and 2 to vehicle 1, where their
        // lock and price must be gone again.
        g.Click(Garage, nameof(BusSelectionScriptNew.LeftButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.LeftButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.LeftButtonClicked));
        AssertShows(g, "Bus5", "busInfo5");
        Assert.False(g.Active("Locked"));
        Assert.Equal("", g.Text("BusPriceText"));
        Assert.False(g.Active("LeftButton"));
    }

    [Fact]
    public void A_status_other_than_zero_or_one_leaves_the_panel_as_it_was()
    {
        using var g = InGarage(setup: f => f.Prefs.SetInt(PrefKeys.BusStatus(3), 7));
        // The first press reaches vehicle 2, which is locked and draws its lock and price. The
        // second reaches vehicle 3 with status 7, which redraws neither.
        Right(g);
        Right(g);
        // Still vehicle 2's lock and price.
        Assert.True(g.Active("Locked"));
        Assert.Equal(Price(2) + "XP", g.Text("BusPriceText"));
        g.Click(Garage, nameof(BusSelectionScriptNew.SelectButtonClicked));
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_nothing_and_the_vehicle_then_starts_the_level()
    {
        // Cash equal to the price is the boundary: the comparison must accept it, and the balance
        // must end at exactly 0.
        using var g = InGarage(Price(3));
        Right(g, 2);
        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        Assert.True(g.Active("BuyDialog"));
        Assert.False(g.Active("NotEnoughCashDialog"));
        // The buy button and the lock are hidden while the dialog asks, so Yes and No each have to
        // leave them in the right state.
        Assert.False(g.Active("BuyButton"));
        Assert.False(g.Active("Locked"));
        // Open dialog: the arrows and Select lie under it.
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("LeftButton")!));
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("SelectButton")!));

        g.Click(Garage, nameof(BusSelectionScriptNew.YesButtonClickedBuyDialog));
        Assert.False(g.Active("BuyDialog"));
        Assert.Equal(0, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal("0", g.Text("CashText"));
        Assert.Equal(1, g.Prefs.GetInt(PrefKeys.BusStatus(3)));
        Assert.False(g.Active("Locked"));
        Assert.False(g.Active("BuyButton"));
        // The price text stays after the purchase, unlike on a vehicle that is already owned when
        // it is stepped to, whose text is empty.
        Assert.Equal(Price(3) + "XP", g.Text("BusPriceText"));
        Assert.True(g.Active("LeftButton"));

        g.Click(Garage, nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene("Level4");
        Assert.Equal(3, g.Prefs.GetInt(PrefKeys.SelectedBus));
    }

    [Fact]
    public void Saying_no_stores_nothing_and_brings_back_the_locked_buttons()
    {
        using var g = InGarage(10000);
        Right(g);
        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.NoButtonClickedBuyDialog));
        Assert.False(g.Active("BuyDialog"));
        Assert.True(g.Active("BuyButton"));
        Assert.True(g.Active("Locked"));
        Assert.Equal(10000, g.Prefs.GetInt(PrefKeys.UserCash));
        // HasKey is stricter than reading the value: it also fails if refusing had written a 0.
        Assert.False(g.Prefs.HasKey(PrefKeys.BusStatus(2)));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Short_of_cash_the_buy_button_and_select_both_open_the_notice_and_nothing_else(bool viaSelect)
    {
        // One below the price is the largest amount that must still be refused.
        using var g = InGarage(Price(2) - 1);
        // With an advert ready, the count of zero below means that none was asked for, not that
        // none was available.
        g.Ads.Ready = true;
        Right(g);
        var click = Click(g);
        var loading = g.Scene.FindRequired(LoadingIndicator.ObjectName).GetComponent<Image>()!;
        // Counting from here leaves out whatever sounds the step to vehicle 2 played.
        int before = click.PlayCount;
        g.Click(Garage, viaSelect ? nameof(BusSelectionScriptNew.SelectButtonClicked) : nameof(BusSelectionScriptNew.BuyButtonClicked));
        // A few frames give a scene load or an advert wrongly started by the press a chance to
        // show up before the checks.
        g.Host.Frames(3);
        Assert.True(g.Active("NotEnoughCashDialog"));
        Assert.False(g.Active("BuyDialog"));
        // Select plays its own click and then goes through the buying path, which clicks again.
        // The buy button plays only one.
        Assert.Equal(viaSelect ? 2 : 1, click.PlayCount - before);
        Assert.False(loading.enabled);
        Assert.Equal(0, g.Ads.InterstitialsShown);
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.False(g.Prefs.HasKey(PrefKeys.SelectedBus));

        g.Click(Garage, nameof(BusSelectionScriptNew.OkButtonNotEnoughCash));
        Assert.False(g.Active("NotEnoughCashDialog"));
        Assert.True(g.Active("BuyButton"));
        Assert.Equal(Price(2) - 1, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.False(g.Prefs.HasKey(PrefKeys.BusStatus(2)));
    }

    [Fact]
    public void Select_on_a_locked_vehicle_with_enough_cash_opens_the_buy_dialog()
    {
        using var g = InGarage(Price(5));
        Right(g, 4);
        g.Click(Garage, nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.Host.Frames(3);
        Assert.True(g.Active("BuyDialog"));
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
    }

    [Fact]
    public void Video_button_shows_while_a_video_is_ready_and_a_watched_video_pays_five_hundred()
    {
        using var g = InGarage(100);
        Assert.False(g.Active("VideoButton"));
        g.Ads.RewardedReady = true;
        // The button follows the advert's readiness from frame to frame, so a frame must pass
        // before it appears or disappears.
        g.Host.Frame();
        Assert.True(g.Active("VideoButton"));

        var click = Click(g);
        g.Click(Garage, nameof(BusSelectionScriptNew.VideoButtonClicked));
        Assert.Equal(1, click.PlayCount);
        // Pressing only hands over a callback. The cash stays at 100 until that callback reports
        // true, and then becomes 100 + 500 = 600.
        var finish = Assert.Single(g.Ads.RewardedCallbacks);
        Assert.Equal(100, g.Prefs.GetInt(PrefKeys.UserCash));
        finish(true);
        Assert.Equal(600, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal("600", g.Text("CashText"));

        g.Click(Garage, nameof(BusSelectionScriptNew.VideoButtonClicked));
        // The second press added a second callback at index 1. Reporting false must leave both the
        // stored cash and its label at 600.
        g.Ads.RewardedCallbacks[1](false);
        Assert.Equal(600, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal("600", g.Text("CashText"));

        g.Ads.RewardedReady = false;
        g.Host.Frame();
        Assert.False(g.Active("VideoButton"));
    }

    [Fact]
    public void A_press_with_no_video_ready_only_clicks()
    {
        using var g = InGarage(100);
        // With no video ready the button is hidden and cannot be pressed, so the handler is called
        // directly to reach its own check.
        g.Single<BusSelectionScriptNew>().VideoButtonClicked();
        Assert.Empty(g.Ads.RewardedCallbacks);
        Assert.Equal(1, Click(g).PlayCount);
        Assert.Equal(100, g.Prefs.GetInt(PrefKeys.UserCash));
    }

    [Fact]
    public void A_reward_that_finishes_while_the_buy_dialog_is_open_counts_before_the_price_is_taken()
    {
        // The cash covers vehicle 2 exactly, so after a 500 reward and the purchase exactly 500
        // must remain. If Yes used the amount read when the dialog opened, the result would be 0
        // and the reward lost.
        using var g = InGarage(Price(2));
        g.Ads.RewardedReady = true;
        Right(g);
        g.Click(Garage, nameof(BusSelectionScriptNew.VideoButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.BuyButtonClicked));
        Assert.True(g.Active("BuyDialog"));
        // Still shown, but under the dialog like everything else: it cannot be pressed until the dialog closes.
        Assert.True(g.Active("VideoButton"));
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("VideoButton")!));
        g.Ads.RewardedCallbacks[0](true);
        g.Click(Garage, nameof(BusSelectionScriptNew.YesButtonClickedBuyDialog));
        Assert.Equal(500, g.Prefs.GetInt(PrefKeys.UserCash));
        Assert.Equal("500", g.Text("CashText"));
    }

    [Fact]
    public void A_reward_that_finishes_after_leaving_the_garage_is_still_paid()
    {
        using var g = InGarage(100);
        g.Ads.RewardedReady = true;
        g.Host.Frame();
        g.Click(Garage, nameof(BusSelectionScriptNew.VideoButtonClicked));
        g.Click(Garage, nameof(BusSelectionScriptNew.BackButtonClicked));
        Assert.Equal(SceneNames.LevelSelection, g.Scene.name);
        // The garage scene has been left by now, so the payment has to reach the stored cash
        // without relying on the garage's objects: 100 + 500 = 600.
        g.Ads.RewardedCallbacks[0](true);
        Assert.Equal(600, g.Prefs.GetInt(PrefKeys.UserCash));
    }

    [Fact]
    public void Select_loads_after_two_chained_delayed_calls_with_the_indicator_already_on()
    {
        using var g = InGarage();
        g.Ads.Ready = true;
        var loading = g.Scene.FindRequired(LoadingIndicator.ObjectName).GetComponent<Image>()!;
        var garage = g.Single<BusSelectionScriptNew>();
        // Called directly so that the state right after the press can be checked before the
        // delayed calls run: indicator on, level read, first call pending, no advert yet.
        garage.SelectButtonClicked();
        Assert.True(loading.enabled);
        Assert.Equal(4, garage.currentlevel);
        Assert.True(garage.IsInvoking(nameof(BusSelectionScriptNew.showaddd)));
        Assert.Equal(SceneNames.BusSelection, g.Scene.name);
        Assert.Equal(0, g.Ads.InterstitialsShown);
        // The loading cover takes the presses meanwhile.
        Assert.Contains("covered", g.Host.WhyNotPressable(g.Host.ButtonNamed("BackButton")!));
        // Running frames lets both delayed calls happen. The advert count and the log line then
        // show that the advert step ran before the level came up.
        g.FramesUntilScene("Level4");
        Assert.Equal(1, g.Ads.InterstitialsShown);
        Assert.True(g.Host.Log.Contains("addloaddd"));
    }

    [Fact]
    public void Showroom_models_turn_on_their_stand_only_while_time_runs()
    {
        using var g = InGarage();
        var bus = g.Scene.FindRequired("Bus5").transform;
        var before = bus.localEulerAngles.Y;
        g.Host.Seconds(1f);
        // Adding 360 before the remainder keeps the difference positive across the wrap: from 350
        // to 20 degrees gives -330 + 360 = 30.
        float turned = (bus.localEulerAngles.Y - before + 360f) % 360f;
        // About 30 degrees in a second, with some slack because the time passes in whole frames.
        Assert.InRange(turned, 29f, 31.5f);
        g.Time.timeScale = 0f;
        var stopped = bus.localRotation;
        g.Host.Seconds(1f);
        Assert.Equal(stopped, bus.localRotation);
    }
}
