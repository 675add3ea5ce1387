namespace Parkline.Game;

/// <summary>The advert step the menus and result dialogs share.</summary>
internal static class Adverts
{
    /// <summary>An interstitial between screens, when one is ready; otherwise the game simply goes on.</summary>
    public static void ShowInterstitialIfReady(this IAdsService ads)
    {
        if (ads.IsInterstitialReady()) ads.ShowInterstitial();
    }
}
