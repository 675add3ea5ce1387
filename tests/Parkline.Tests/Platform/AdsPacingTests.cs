/*
 * Drives AdsStandIn by hand with fixed ticks, without an engine, to check when its pacing lets a
 * card open and how it treats a press that comes too soon. Run turns seconds into ticks, and
 * AskEverySecond plays a long session with it and returns the times at which interstitials opened.
 * The first two tests use the default pacing; the last turns pacing and load delay off so that a
 * card can open at once.
 */
using System.Numerics;
using Parkline.Game;

namespace Parkline.Tests.Platform;

/// <summary>The advert stand-in paces interstitials as a real service caps them, and never loses a press.</summary>
public class AdsPacingTests
{
    const float Frame = 1f / 60f;
    static readonly Vector2 Screen = new(1280, 720);

    static void Run(AdsStandIn ads, float seconds)
    {
        // Rounds to the nearest whole tick, since a cast alone could drop one when the division
        // lands just under a whole number: 1 s gives 60 ticks.
        for (int i = 0, n = (int)MathF.Round(seconds / Frame); i < n; i++) ads.Tick(Frame);
    }

    /// <summary>Asks at every advert point, a second apart, for <paramref name="seconds"/>, closing each card once it may.</summary>
    static List<double> AskEverySecond(AdsStandIn ads, float seconds)
    {
        var shownAt = new List<double>();
        double t = 0;
        for (int s = 0; s < seconds; s++)
        {
            if (ads.IsInterstitialReady())
            {
                ads.ShowInterstitial();
                shownAt.Add(t);
            }
            Run(ads, 1f);
            t += 1;
            // CloseCard may refuse while the card is still counting down. Its result is ignored
            // because the next round, a second later, tries again.
            if (ads.CardOpen && ads.Overlay.Active!.Kind == AdCardKind.Interstitial) ads.CloseCard();
        }
        return shownAt;
    }

    [Fact]
    public void None_in_the_first_minute_then_at_most_one_per_gap_in_a_25_minute_session()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy);
        ads.Initialize();
        var shown = AskEverySecond(ads, 25 * 60);

        Assert.True(shown[0] >= AdsPacing.Standard.SessionGraceSeconds, $"first at {shown[0]} s");
        for (int i = 1; i < shown.Count; i++)
            Assert.True(shown[i] - shown[i - 1] >= AdsPacing.Standard.InterstitialGapSeconds, $"{shown[i - 1]} s then {shown[i]} s");
        // The lower bound matters too: with fewer than two cards the loop above would compare
        // nothing.
        Assert.InRange(shown.Count, 2, 8);
    }

    [Fact]
    public void A_rewarded_video_is_never_followed_straight_away_by_an_interstitial()
    {
        var ads = new AdsStandIn(HouseAdverts.Copy);
        ads.Initialize();
        // Five minutes without a card, so neither the loading nor the opening grace can be what
        // holds the interstitial back later.
        Run(ads, 300f);
        Assert.True(ads.IsInterstitialReady());
        ads.ShowRewardedVideo(_ => { });
        // The video ends by itself here, with no call to CloseCard. The wait after it is what
        // makes the interstitial unready.
        Run(ads, AdsStandIn.RewardedVideoSeconds + 0.1f);
        Assert.False(ads.CardOpen);
        Assert.False(ads.IsInterstitialReady());
        Run(ads, (float)AdsPacing.Standard.AfterAnyCardSeconds);
        Assert.True(ads.IsInterstitialReady());
    }

    [Fact]
    public void A_press_as_the_card_opens_is_set_aside_with_a_log_line_and_a_later_one_on_the_card_opens_its_link()
    {
        var log = new GameLog();
        var system = new HeadlessSystemServices(log);
        var ads = new AdsStandIn(HouseAdverts.Copy, 0f, pacing: AdsPacing.None) { Log = log, System = system, AdvertLink = "market://details?id=test" };
        IPointerOverlay pointer = ads;
        ads.Initialize();
        ads.ShowInterstitial();
        // A point on the panel 80 overlay units above its centre, scaled to screen pixels because
        // the pointer calls take window coordinates.
        var body = (ads.Overlay.Active!.PanelRect.Center - new Vector2(0, 80)) * AdsOverlay.ScaleFor(Screen);

        // No tick has run since the card opened, so this press falls inside the opening guard. It
        // still returns true: the press is taken from the scene, though the link stays closed.
        Assert.True(pointer.PointerDown(body, Screen));
        Assert.True(pointer.PointerUp(body, Screen));
        Assert.Contains(log.Recent, l => l.Contains("set aside"));
        Assert.Empty(system.OpenedUris);

        Run(ads, AdsStandIn.OpeningGuardSeconds + 0.1f);
        Assert.True(pointer.PointerDown(body, Screen));
        Assert.True(pointer.PointerUp(body, Screen));
        Assert.Equal(["market://details?id=test"], system.OpenedUris);
        Assert.True(ads.CardOpen);
    }
}
