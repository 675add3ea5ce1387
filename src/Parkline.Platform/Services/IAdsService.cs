using System.Numerics;

namespace Parkline.Platform.Services;

/// <summary>The advertising service the game's flow calls at its fixed points.</summary>
public interface IAdsService
{
    void Initialize();
    void ShowBanner();
    bool IsInterstitialReady();
    void ShowInterstitial();
    bool IsRewardedVideoReady();
    void ShowRewardedVideo(Action<bool> onFinished);

    /// <summary>Interstitials shown so far in this run.</summary>
    int InterstitialsShown { get; }

    /// <summary>An advert card covers the screen and takes every press.</summary>
    bool CardOpen { get; }

    /// <summary>Window pixels a banner covers at the top of a window of this size; 0 while none shows.</summary>
    float BannerHeightOn(Vector2 screenSize);
}

/// <summary>No adverts: nothing is ever ready.</summary>
public sealed class NoAds : IAdsService
{
    public void Initialize() { }
    public void ShowBanner() { }
    public bool IsInterstitialReady() => false;
    public void ShowInterstitial() { }
    public bool IsRewardedVideoReady() => false;
    public void ShowRewardedVideo(Action<bool> onFinished) { }
    public int InterstitialsShown => 0;
    public bool CardOpen => false;
    public float BannerHeightOn(Vector2 screenSize) => 0f;
}
