namespace Parkline.Platform;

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
}
