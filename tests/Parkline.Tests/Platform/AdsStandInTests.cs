/*
 * Checks AdsStandIn, first alone and then inside a HeadlessHost. The first group drives Tick
 * directly through Run and covers loading, countdowns, rewards, word rotation and overlay layout;
 * Loaded gives these tests an instance with both kinds of advert ready. The second group passes
 * the instance to a host in HostOptions, so the engine ticks it and asks it about presses before
 * the scene's buttons hear them. Those tests read the calls recorded by the Taps component of the
 * scene loaded last. Pacing is off wherever adverts can show, so only load delays and open cards
 * decide readiness.
 */
using System.Numerics;
using Parkline.Game;

namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public sealed class AdsStandInTests
{
    const float Frame = 1f / 60f;

    static void Run(AdsStandIn ads, float seconds)
    {
        // Whole ticks of 1/60 s, rounded: 0.15 s is 9 ticks and 0.1 s is 6. The margins in the
        // tests are several ticks wide, so float error in the sum does not decide a result.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) ads.Tick(Frame);
    }

    /// <summary>
    /// Ends 0.1 s past the load delay and asserts that both kinds are ready, so a test that starts
    /// here fails at once if loading itself is broken.
    /// </summary>
    static AdsStandIn Loaded(float delay = AdsStandIn.DefaultLoadDelay)
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, delay, pacing: AdsPacing.None);
        ads.Initialize();
        Run(ads, delay + 0.1f);
        Assert.True(ads.IsInterstitialReady() && ads.IsRewardedVideoReady());
        return ads;
    }

    [Theory]
    [InlineData(AdsStandIn.DefaultLoadDelay)]
    [InlineData(0.5f)]
    [InlineData(7f)]
    public void Adverts_are_ready_only_once_the_load_delay_has_passed_after_initialize(float delay)
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, delay, pacing: AdsPacing.None);
        // Time before Initialize must not count towards loading, however long it is.
        Run(ads, delay + 5f);
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());

        ads.Initialize();
        Run(ads, delay - 0.1f);
        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());

        // Together with the run above this is 0.05 s past the delay. For a delay of 0.5 s, adverts
        // are not ready at 0.4 s and are ready at 0.55 s.
        Run(ads, 0.15f);
        Assert.True(ads.IsInterstitialReady());
        Assert.True(ads.IsRewardedVideoReady());
    }

    [Fact]
    public void NoAds_is_never_ready_and_shows_nothing()
    {
        var ads = AdsStandIn.Disabled();
        ads.Initialize();
        ads.ShowBanner();
        Run(ads, 60f);
        int rewards = 0;
        ads.ShowInterstitial();
        ads.ShowRewardedVideo(_ => rewards++);
        Run(ads, 10f);

        Assert.False(ads.IsInterstitialReady());
        Assert.False(ads.IsRewardedVideoReady());
        Assert.False(ads.CardOpen);
        Assert.False(ads.Overlay.BannerVisible);
        Assert.Equal(0, ads.InterstitialsShown);
        Assert.Equal(0, rewards);
    }

    [Fact]
    public void The_stand_in_shows_the_words_it_is_given_in_turn_and_a_card_leads_to_the_given_link()
    {
        // Two lines and two cards are the fewest that can show both the step to the next entry and
        // the return to the first.
        var copy = new AdvertCopy(["first line", "second line"], [new("Card A", "a body"), new("Card B", "b body")],
            "Reward title", "https://example.test/a");
        var ads = new AdsStandIn(copy, 0f, pacing: AdsPacing.None);
        var screen = new Vector2(1280f, 720f);
        ads.Initialize();
        Assert.Equal(0f, ads.BannerHeightOn(screen));

        ads.ShowBanner();
        Assert.Equal("first line", ads.Overlay.BannerText);
        Assert.Equal(AdsOverlay.BannerHeight, ads.BannerHeightOn(screen), 0.01f);
        // The height is in screen pixels, so a window twice as large in both directions gives a
        // banner twice as high.
        Assert.Equal(AdsOverlay.BannerHeight * 2f, ads.BannerHeightOn(screen * 2f), 0.01f);
        Run(ads, AdsStandIn.BannerRotationSeconds + 0.1f);
        Assert.Equal("second line", ads.Overlay.BannerText);
        // A second rotation period goes past the last line, and the turn wraps round to the first.
        Run(ads, AdsStandIn.BannerRotationSeconds);
        Assert.Equal("first line", ads.Overlay.BannerText);

        ads.ShowInterstitial();
        Assert.Equal(("Card A", "a body"), (ads.Overlay.Active!.Title, ads.Overlay.Active.Body));
        Run(ads, AdsStandIn.InterstitialMinimumSeconds + 0.1f);
        Assert.True(ads.CloseCard());
        ads.ShowRewardedVideo(_ => { });
        // A video takes its title from the reward title but its body from the next card in turn,
        // so it moves the same rotation on as an interstitial does.
        Assert.Equal(("Reward title", "b body"), (ads.Overlay.Active!.Title, ads.Overlay.Active.Body));
        Assert.Equal("https://example.test/a", ads.AdvertLink);
    }

    [Fact]
    public void Adverts_that_show_are_refused_without_words_while_a_disabled_stand_in_needs_none()
    {
        // The constructor throws when there is nothing to show. The two cases below empty one list
        // each, so either one missing is enough to be refused.
        Assert.Throws<ArgumentException>(() => new AdsStandIn(AdvertCopy.None));
        Assert.Throws<ArgumentException>(() => new AdsStandIn(HouseAdverts.Copy with { Cards = [] }));
        Assert.Throws<ArgumentException>(() => new AdsStandIn(HouseAdverts.Copy with { Banners = [] }));
        var disabled = AdsStandIn.Disabled();
        disabled.ShowBanner();
        Assert.Equal(0f, disabled.BannerHeightOn(new Vector2(1280f, 720f)));
    }

    [Fact]
    public void Interstitial_can_be_closed_only_after_two_seconds_then_the_next_one_loads()
    {
        var ads = Loaded();
        ads.ShowInterstitial();
        var card = ads.Overlay.Active;
        Assert.NotNull(card);
        Assert.Equal(AdCardKind.Interstitial, card.Kind);
        Assert.False(string.IsNullOrWhiteSpace(card.Title));
        Assert.False(card.ButtonEnabled);
        Assert.Equal("Close in 2", card.ButtonLabel);
        // A refused close returns false and leaves the card open, with its countdown still
        // running.
        Assert.False(ads.CloseCard());

        Run(ads, 1f);
        Assert.Equal("Close in 1", card.ButtonLabel);
        Assert.Equal(1f, card.SecondsLeft, 0.02f);
        // 1.95 s in all, just short of the two seconds. The 0.1 s step further down takes it to
        // 2.05 s.
        Run(ads, 0.95f);
        Assert.False(card.ButtonEnabled);
        Assert.False(ads.CloseCard());
        Assert.True(ads.CardOpen);

        Run(ads, 0.1f);
        Assert.True(card.ButtonEnabled);
        Assert.Equal("Close", card.ButtonLabel);
        Assert.True(ads.CloseCard());
        Assert.False(ads.CardOpen);
        Assert.Null(ads.Overlay.Active);
        Assert.Equal(1, ads.InterstitialsShown);

        // The next interstitial starts loading when this one closes, so the full load delay has to
        // pass again from here.
        Assert.False(ads.IsInterstitialReady());
        Run(ads, AdsStandIn.DefaultLoadDelay - 0.1f);
        Assert.False(ads.IsInterstitialReady());
        Run(ads, 0.15f);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void Close_button_reacts_to_a_press_and_release_on_it_once_enabled()
    {
        var ads = Loaded();
        ads.ShowInterstitial();
        var overlay = ads.Overlay;
        var button = overlay.Active!.ButtonRect.Center;

        // The overlay takes the press and the release even while the button is disabled, so true
        // means handled, not closed.
        Assert.True(overlay.PointerDown(button));
        Assert.True(overlay.PointerUp(button));
        Assert.True(ads.CardOpen);

        Run(ads, 2.05f);
        // Pressed on the button but released elsewhere: no close, like any button.
        Assert.True(overlay.PointerDown(button));
        Assert.True(overlay.Active!.ButtonPressed);
        Assert.True(overlay.PointerUp(overlay.Active.PanelRect.Center));
        Assert.True(ads.CardOpen);

        Assert.True(overlay.PointerDown(button));
        Assert.True(overlay.PointerUp(button));
        Assert.False(ads.CardOpen);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(2.5f, false)]
    [InlineData(4.9f, false)]
    [InlineData(5f, true)]
    [InlineData(9f, true)]
    public void Rewarded_video_reports_once_whether_it_was_watched_to_the_end(float watchSeconds, bool rewarded)
    {
        var ads = Loaded();
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add);
        var card = ads.Overlay.Active!;
        Assert.Equal(AdCardKind.RewardedVideo, card.Kind);
        Assert.True(card.ButtonEnabled);
        Assert.Equal("Skip", card.ButtonLabel);
        Assert.Equal(1, ads.RewardedVideosShown);

        // Stops at 4.9 s at the latest so that the card is still open. The rewarded cases then run
        // the rest: 0.1 s more for 5, 4.1 s more for 9.
        Run(ads, MathF.Min(watchSeconds, 4.9f));
        if (!rewarded)
        {
            Assert.Equal(5f - watchSeconds, card.SecondsLeft, 0.02f);
            // The label rounds up to whole seconds, and the 0.01 taken off first absorbs tick
            // error. At 2.5 s watched, 2.49 rounds up to 3; at 4.9 s, 0.09 rounds up to 1.
            Assert.Equal($"Reward in {(int)MathF.Ceiling(5f - watchSeconds - 0.01f)} s", card.CountdownText);
            Assert.True(ads.CloseCard());
        }
        else Run(ads, watchSeconds - 4.9f);

        // The result arrives on a later tick, not from CloseCard. Ten more seconds leave room for
        // a second report, which would make the list too long.
        Run(ads, 10f);
        Assert.Equal(new[] { rewarded }, results);
        Assert.False(ads.CardOpen);
    }

    [Fact]
    public void Showing_what_is_not_ready_does_nothing_and_never_calls_back()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, pacing: AdsPacing.None);
        ads.Initialize();
        int calls = 0;
        // Nothing has ticked since Initialize, so neither advert has loaded. The callback is
        // dropped, not kept for when a video becomes ready.
        ads.ShowRewardedVideo(_ => calls++);
        ads.ShowInterstitial();
        Assert.False(ads.CardOpen);
        Run(ads, 10f);
        Assert.Equal(0, calls);
        Assert.Equal(0, ads.InterstitialsShown);

        // One card at a time: while the video plays the interstitial is not ready and does not open over it.
        ads.ShowRewardedVideo(_ => calls++);
        Assert.False(ads.IsInterstitialReady());
        ads.ShowInterstitial();
        Assert.Equal(AdCardKind.RewardedVideo, ads.Overlay.Active!.Kind);
        Assert.Equal(0, ads.InterstitialsShown);
        // The video ends by itself and reports once. The interstitial that had loaded before it
        // was only held back, so it is ready again without another load.
        Run(ads, 5.1f);
        Assert.Equal(1, calls);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void Counts_every_interstitial_shown_and_only_those()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, 1f, pacing: AdsPacing.None);
        ads.Initialize();
        var titles = new HashSet<string>();
        for (int i = 0; i < 3; i++)
        {
            Run(ads, 1.1f);
            ads.ShowInterstitial();
            // The second call finds a card already open and must not be counted; otherwise the
            // total would be 6, not 3.
            ads.ShowInterstitial();
            titles.Add(ads.Overlay.Active!.Title);
            // Past the two-second minimum, so the close succeeds and the next load begins. The 1.1
            // s at the top of the loop then covers the 1 s delay.
            Run(ads, 2.1f);
            Assert.True(ads.CloseCard());
        }
        ads.ShowRewardedVideo(_ => { });

        Assert.Equal(3, ads.InterstitialsShown);
        Assert.Equal(1, ads.RewardedVideosShown);
        Assert.True(titles.Count > 1, "the house adverts rotate");
    }

    [Fact]
    public void A_callback_that_fails_is_logged_and_the_stand_in_goes_on()
    {
        var ads = Loaded();
        var log = new GameLog();
        ads.Log = log;
        ads.ShowRewardedVideo(_ => throw new InvalidOperationException("reward broke"));
        // The throw happens inside a tick. If it escaped, this run would fail, and neither the log
        // line nor the next load would follow.
        Run(ads, 5.1f);
        Assert.Contains(log.Recent, l => l.Contains("reward broke", StringComparison.Ordinal));
        Run(ads, 3.1f);
        Assert.True(ads.IsRewardedVideoReady());
    }

    [Fact]
    public void Ticking_allocates_nothing()
    {
        var ads = Loaded();
        ads.ShowBanner();
        ads.ShowRewardedVideo(_ => { });
        // A warm-up, so that one-time allocations of the first ticks fall before the counter is
        // read.
        Run(ads, 0.5f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Long enough to include the end of the video and its callback, not just the countdown;
        // the check on CardOpen confirms that it ended. The counter covers this thread alone, so
        // work on others does not disturb it.
        Run(ads, 20f);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(ads.CardOpen);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void Overlay_fits_any_window_and_presses_land_where_it_is_drawn(int width, int height)
    {
        var screen = new Vector2(width, height);
        var ads = Loaded();
        ads.ShowBanner();
        ads.ShowInterstitial();
        Run(ads, 2.1f);
        var overlay = ads.Overlay;
        overlay.Resize(screen);
        // Overlay rectangles are in the overlay's own units. Multiplying by this scale gives
        // window pixels, which is what the pointer calls take.
        float scale = AdsOverlay.ScaleFor(screen);

        Assert.Equal(screen.X, overlay.BannerRect.Width * scale, 0.5f);
        Assert.Equal(0f, overlay.BannerRect.Y);
        var panel = overlay.Active!.PanelRect;
        Assert.Equal(screen.X / 2f, panel.Center.X * scale, 0.5f);
        // Y grows downwards, so a card below the banner has its top at or past the banner's YMax.
        Assert.True(panel.Y >= overlay.BannerRect.YMax && panel.YMax <= overlay.Size.Y, "the card sits below the banner, on screen");

        IPointerOverlay pointer = ads;
        var onButton = overlay.Active.ButtonRect.Center * scale;
        Assert.True(pointer.PointerDown(onButton, screen));
        Assert.True(pointer.PointerUp(onButton, screen));
        Assert.False(ads.CardOpen);
    }

    // ---- in the engine ----------------------------------------------------------------------

    public sealed class Taps : Behaviour
    {
        public List<string> Calls { get; } = new();
        public void Centre() => Calls.Add("centre");
        public void Corner() => Calls.Add("corner");
        public void Top() => Calls.Add("top");
    }

    /// <summary>
    /// BuildMenu replaces this on each scene load, so after a second load it holds the new scene's
    /// calls and the earlier ones are out of reach.
    /// </summary>
    static Taps _taps = null!;

    static void BuildMenu(Scene s)
    {
        _taps = s.Create("Taps").AddComponent<Taps>();
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        Add("Centre", new Vector2(0.5f, 0.5f), nameof(Taps.Centre));
        Add("Corner", new Vector2(0.05f, 0.9f), nameof(Taps.Corner));
        // Sits at the top edge, where the banner would cover it unless the canvas makes room.
        Add("Top", new Vector2(0.5f, 0f), nameof(Taps.Top));

        // Binds the listener to the current _taps by method name, so _taps must be set before a
        // button is added.
        void Add(string name, Vector2 anchor, string method)
        {
            var o = s.Create(name, canvas.transform);
            o.AddComponent<UiRect>().At(anchor, Vector2.Zero, new Vector2(120, 60));
            o.AddComponent<Image>();
            o.AddComponent<Button>().onClick.AddListener(_taps, method);
        }
    }

    static HeadlessHost Host(AdsStandIn ads)
    {
        var host = new HeadlessHost(loader =>
        {
            loader.Register("MainMenu", BuildMenu);
            // Both scenes build the same menu, so a test can change scene and still find the same
            // three buttons.
            loader.Register("Other", BuildMenu);
        }, new HostOptions { Ads = ads });
        host.Load("MainMenu");
        return host;
    }

    /// <summary>
    /// Click returns null when the press got through and otherwise the reason it did not, so three
    /// nulls mean that each button was reached.
    /// </summary>
    static List<string?> ClickAll(HeadlessHost host)
    {
        var reasons = new List<string?>();
        foreach (var name in new[] { "Centre", "Corner", "Top" }) reasons.Add(host.Click(host.ButtonNamed(name)!));
        return reasons;
    }

    [Fact]
    public void An_open_card_takes_every_press_so_the_scene_under_it_hears_nothing()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, pacing: AdsPacing.None);
        using var host = Host(ads);
        ads.Initialize();
        host.Seconds(AdsStandIn.DefaultLoadDelay + 0.05f);
        Assert.True(ads.IsInterstitialReady(), "the engine ticks the stand-in every frame");

        ads.ShowInterstitial();
        Assert.All(ClickAll(host), why => Assert.Contains("advert", why));
        // A player's press under the card, not just the scripted one, reaches nothing either.
        var centre = host.Engine.Ui.ToScreen(host.ButtonNamed("Centre")!, host.Engine.Ui.RectOf(host.ButtonNamed("Centre")!)!.Value.Center);
        // Goes straight to the UI with its own pointer id, past the check that gave Click its
        // reason.
        host.Engine.Ui.PointerDown(99, centre);
        host.Engine.Ui.PointerUp(99, centre);
        host.Frame();
        Assert.Empty(_taps.Calls);

        // Two seconds on top of the frame just run, so the minimum time is over and the close is
        // accepted.
        host.Seconds(2f);
        Assert.True(ads.CloseCard());
        Assert.All(ClickAll(host), Assert.Null);
        Assert.Equal(new[] { "centre", "corner", "top" }, _taps.Calls);
    }

    [Fact]
    public void A_scene_button_held_when_a_card_opens_is_released_but_does_not_click()
    {
        var ads = Loaded();
        using var host = Host(ads);
        var centre = host.ButtonNamed("Centre")!;
        Assert.Null(host.Press(centre));
        ads.ShowInterstitial();
        // The card opened between press and release. The release must still reach the button, or
        // it would stay pressed, but it must not count as a click.
        Assert.Null(host.Release(centre));
        Assert.False(centre.IsPressed);
        Assert.Empty(_taps.Calls);
    }

    [Fact]
    public void The_banner_stays_through_scene_loads_and_swallows_presses_on_itself()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy, pacing: AdsPacing.None);
        using var host = Host(ads);
        ads.Initialize();
        ads.ShowBanner();
        var first = ads.Overlay.BannerText;
        Assert.Contains("Parkline", first, StringComparison.Ordinal);

        host.Load("Other");
        host.Seconds(AdsStandIn.BannerRotationSeconds + 0.1f);
        Assert.True(ads.Overlay.BannerVisible);
        Assert.NotEqual(first, ads.Overlay.BannerText);

        // The canvas lays out below the banner, so the scene's top button is reachable under it.
        var top = host.ButtonNamed("Top")!;
        var topOnScreen = host.Engine.Ui.ToScreen(top, host.Engine.Ui.RectOf(top)!.Value.Center);
        // The banner's height is scaled to pixels first, because the button's position is already
        // in screen coordinates.
        Assert.True(topOnScreen.Y > ads.Overlay.BannerRect.Height * AdsOverlay.ScaleFor(host.Engine.Ui.ScreenSize));
        Assert.All(ClickAll(host), Assert.Null);
        Assert.Equal(new[] { "centre", "corner", "top" }, _taps.Calls);

        // A press on the strip itself goes nowhere.
        host.Engine.Ui.PointerDown(98, new System.Numerics.Vector2(640f, 10f));
        host.Engine.Ui.PointerUp(98, new System.Numerics.Vector2(640f, 10f));
        host.Frame();
        Assert.Equal(3, _taps.Calls.Count);
    }

    [Fact]
    public void The_reward_is_reported_during_the_engines_frame()
    {
        var ads = Loaded();
        using var host = Host(ads);
        var frames = new List<int>();
        // Packs two facts into one number: the frame in which the callback ran, and a minus sign
        // if the video was skipped.
        ads.ShowRewardedVideo(ok => frames.Add(ok ? host.Engine.Time.frameCount : -host.Engine.Time.frameCount));
        host.Frames(3);
        Assert.True(ads.CloseCard());
        Assert.Empty(frames);

        host.Frame();
        // Three frames have run, so the next one has count 3, and the early close makes it
        // negative.
        Assert.Equal(new[] { -3 }, frames);
        host.Seconds(10f);
        Assert.Single(frames);
    }
}
