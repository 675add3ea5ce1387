using System.Numerics;

namespace Parkline.Platform.Services;

/// <summary>
/// The offline advertising service: house adverts in the words the game gives it (<see cref="AdvertCopy"/>). An
/// interstitial and a rewarded video each become ready a short load delay after <see cref="Initialize"/> and again
/// after each one closes; a banner strip stays once shown. It runs on real time (ticked by the engine with the unscaled
/// frame time) and pauses nothing by itself. What it shows is in <see cref="Overlay"/>, which outlives scene loads.
/// </summary>
public sealed class AdsStandIn : IAdsService, ITickingService, IPointerOverlay
{
    /// <summary>Presses on a card this soon after it opens are set aside: the player could not have meant the card.</summary>
    public const float OpeningGuardSeconds = 0.5f;

    public const float DefaultLoadDelay = 3f;
    public const float InterstitialMinimumSeconds = 2f;
    public const float RewardedVideoSeconds = 5f;

    /// <summary>Seconds a banner text stays before the next one.</summary>
    public const float BannerRotationSeconds = 8f;

    // Timer comparisons allow for float frame times adding up to just under a whole second.
    const double Slack = 1e-6;

    // Built once, so the countdowns change their labels without allocating.
    static readonly string[] CloseLabels = Labels("Close", "Close in ", "", (int)InterstitialMinimumSeconds);
    static readonly string[] RewardLabels = Labels("Reward!", "Reward in ", " s", (int)RewardedVideoSeconds);

    readonly bool _noAds;
    readonly AdvertCopy _copy;
    bool _initialized;
    double _interstitialLoadLeft = -1, _rewardedLoadLeft = -1;
    bool _interstitialReady, _rewardedReady;

    AdCard? _card;
    double _cardElapsed;
    Action<bool>? _rewardCallback;
    Action<bool>? _pendingCallback;
    bool _pendingResult;

    double _bannerElapsed;
    int _bannerIndex, _cardIndex;

    /// <param name="copy">The words of the banner and the cards, and the link a card leads to.</param>
    /// <param name="loadDelaySeconds">Real seconds an advert takes to become ready.</param>
    /// <param name="noAds">Nothing is ever ready and no banner shows (the <c>--no-ads</c> option).</param>
    /// <param name="pacing">How often an interstitial may come; <see cref="AdsPacing.Standard"/> unless given.</param>
    public AdsStandIn(AdvertCopy copy, float loadDelaySeconds = DefaultLoadDelay, bool noAds = false, AdsPacing? pacing = null)
    {
        ArgumentNullException.ThrowIfNull(copy);
        if (!noAds && (copy.Banners.Count == 0 || copy.Cards.Count == 0))
            throw new ArgumentException("adverts that show need at least one banner line and one card", nameof(copy));
        Pacing = pacing ?? AdsPacing.Standard;
        if (!float.IsFinite(loadDelaySeconds) || loadDelaySeconds < 0f)
            throw new ArgumentOutOfRangeException(nameof(loadDelaySeconds), loadDelaySeconds, "the load delay must be a finite number of at least 0");
        LoadDelay = loadDelaySeconds;
        _noAds = noAds;
        _copy = copy;
        AdvertLink = copy.Link;
        Overlay = new AdsOverlay(this);
        Overlay.BannerText = copy.Banners.Count > 0 ? copy.Banners[0] : "";
    }

    /// <summary>The stand-in for a run with <c>--no-ads</c>: never ready, never shows anything.</summary>
    public static AdsStandIn Disabled() => new(AdvertCopy.None, DefaultLoadDelay, noAds: true);

    public float LoadDelay { get; }
    public AdsPacing Pacing { get; }

    /// <summary>Opens the advertised link when the player clicks a card's body; set by the host.</summary>
    public ISystemServices? System { get; set; }

    /// <summary>Where a click on a card leads; the copy's link unless set.</summary>
    public string AdvertLink { get; set; }

    // Real seconds since the run began, and when the last interstitial opened and the last card closed.
    double _clock;
    double _lastInterstitialAt = double.NegativeInfinity, _lastCardClosedAt = double.NegativeInfinity;
    public bool NoAds => _noAds;

    /// <summary>What to draw over every scene, and where presses on it land.</summary>
    public AdsOverlay Overlay { get; }

    public int InterstitialsShown { get; private set; }

    /// <summary>Real seconds into the run at which the first interstitial opened; null before one has.</summary>
    public double? FirstInterstitialAt { get; private set; }

    /// <summary>Closes each card as soon as its button allows, skipping no reward (a scripted player).</summary>
    public bool AutoClose { get; set; }
    public int RewardedVideosShown { get; private set; }

    /// <summary>Where a failing reward callback is reported; the game goes on either way.</summary>
    public GameLog? Log { get; set; }

    public bool CardOpen => _card is not null;

    public float BannerHeightOn(Vector2 screenSize) =>
        Overlay.BannerVisible ? Overlay.BannerRect.Height * AdsOverlay.ScaleFor(screenSize) : 0f;

    public void Initialize()
    {
        if (_noAds || _initialized) return;
        _initialized = true;
        StartLoading(ref _interstitialLoadLeft, ref _interstitialReady);
        StartLoading(ref _rewardedLoadLeft, ref _rewardedReady);
    }

    public void ShowBanner()
    {
        if (_noAds) return;
        Overlay.BannerVisible = true;
    }

    /// <summary>
    /// Ready when loaded, no card is open (a card never opens over another) and the pacing allows one: not in the
    /// run's first minute, not within the gap after the last interstitial, not straight after another card closed.
    /// </summary>
    public bool IsInterstitialReady()
    {
        InterstitialAsks++;
        return InterstitialAvailable;
    }

    bool InterstitialAvailable => _interstitialReady && _card is null && PacingAllows();

    /// <summary>Times the game asked for an interstitial (its advert points passed).</summary>
    public int InterstitialAsks { get; private set; }

    /// <summary>Real seconds the run has lasted so far, as the service counts them.</summary>
    public double SessionSeconds => _clock;

    bool PacingAllows() =>
        _clock + Slack >= Pacing.SessionGraceSeconds
        && _clock - _lastInterstitialAt + Slack >= Pacing.InterstitialGapSeconds
        && _clock - _lastCardClosedAt + Slack >= Pacing.AfterAnyCardSeconds;

    /// <summary>Seconds until pacing would let an interstitial come (0 when it would now).</summary>
    public double SecondsUntilPacingAllows() => Math.Max(0, Math.Max(Pacing.SessionGraceSeconds - _clock,
        Math.Max(Pacing.InterstitialGapSeconds - (_clock - _lastInterstitialAt), Pacing.AfterAnyCardSeconds - (_clock - _lastCardClosedAt))));

    public bool IsRewardedVideoReady() => _rewardedReady && _card is null;

    public void ShowInterstitial()
    {
        if (!InterstitialAvailable) return;
        _interstitialReady = false;
        _lastInterstitialAt = _clock;
        FirstInterstitialAt ??= _clock;
        InterstitialsShown++;
        Log?.Info("advert: interstitial shown at " + NumberText.Of((int)_clock) + " s");
        var (title, body) = _copy.Cards[_cardIndex++ % _copy.Cards.Count];
        var card = OpenCard(AdCardKind.Interstitial);
        card.Title = title;
        card.Body = body;
        UpdateCard();
    }

    /// <summary>
    /// Opens a rewarded video when one is ready; <paramref name="onFinished"/> then hears once, during a later frame,
    /// whether it was watched to the end. When none is ready nothing happens and it is not called.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> onFinished)
    {
        ArgumentNullException.ThrowIfNull(onFinished);
        if (!IsRewardedVideoReady()) return;
        _rewardedReady = false;
        RewardedVideosShown++;
        Log?.Info("advert: rewarded video shown");
        _rewardCallback = onFinished;
        var card = OpenCard(AdCardKind.RewardedVideo);
        card.Title = _copy.RewardedTitle;
        card.Body = _copy.Cards[_cardIndex++ % _copy.Cards.Count].Body;
        UpdateCard();
    }

    /// <summary>
    /// Presses the open card's close or skip button, as a player would. False when no card is open or its close button
    /// is still disabled.
    /// </summary>
    public bool CloseCard()
    {
        if (_card is null || !_card.ButtonEnabled) return false;
        PressCardButton();
        return true;
    }

    /// <summary>True while the card is too new for a press on it to count.</summary>
    internal bool CardJustOpened => _card is not null && _cardElapsed < OpeningGuardSeconds;

    internal void PressSetAside() => Log?.Info("advert: a press as the card opened was set aside");

    /// <summary>The player clicked the advert itself: its link opens, as a real advert's does.</summary>
    internal void AdvertClicked()
    {
        Log?.Info("advert: clicked");
        if (AdvertLink.Length > 0) System?.OpenUri(AdvertLink);
    }

    internal void PressCardButton()
    {
        if (_card is null || !_card.ButtonEnabled) return;
        // Skipping a rewarded video forfeits the reward.
        CloseOpenCard(rewarded: false);
    }

    public void Tick(float unscaledDelta)
    {
        double dt = float.IsFinite(unscaledDelta) && unscaledDelta > 0f ? unscaledDelta : 0.0;
        _clock += dt;
        if (_initialized)
        {
            Advance(ref _interstitialLoadLeft, ref _interstitialReady, dt);
            Advance(ref _rewardedLoadLeft, ref _rewardedReady, dt);
        }

        if (Overlay.BannerVisible)
        {
            _bannerElapsed += dt;
            if (_bannerElapsed >= BannerRotationSeconds)
            {
                _bannerElapsed -= BannerRotationSeconds;
                _bannerIndex = (_bannerIndex + 1) % _copy.Banners.Count;
                Overlay.BannerText = _copy.Banners[_bannerIndex];
            }
        }

        if (_card is not null)
        {
            _cardElapsed += dt;
            if (_card.Kind == AdCardKind.RewardedVideo && _cardElapsed + Slack >= RewardedVideoSeconds) CloseOpenCard(rewarded: true);
            else
            {
                UpdateCard();
                if (AutoClose && _card.Kind == AdCardKind.Interstitial && _card.ButtonEnabled) CloseOpenCard(rewarded: false);
            }
        }

        // The game hears the outcome here, inside the engine's frame, whatever closed the card.
        if (_pendingCallback is { } callback)
        {
            _pendingCallback = null;
            try { callback(_pendingResult); }
            catch (Exception e)
            {
                if (Log is { } log) log.Exception("rewarded video callback", e);
                else Console.Error.WriteLine($"error: rewarded video callback: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    bool IPointerOverlay.PointerDown(Vector2 screenPos, Vector2 screenSize)
    {
        Overlay.Resize(screenSize);
        return Overlay.PointerDown(AdsOverlay.ToOverlay(screenPos, screenSize));
    }

    bool IPointerOverlay.PointerUp(Vector2 screenPos, Vector2 screenSize)
    {
        Overlay.Resize(screenSize);
        return Overlay.PointerUp(AdsOverlay.ToOverlay(screenPos, screenSize));
    }

    AdCard OpenCard(AdCardKind kind)
    {
        _cardElapsed = 0;
        _card = Overlay.Open(kind);
        return _card;
    }

    void CloseOpenCard(bool rewarded)
    {
        var kind = _card!.Kind;
        _card = null;
        _lastCardClosedAt = _clock;
        Overlay.Close();
        if (kind == AdCardKind.Interstitial)
        {
            StartLoading(ref _interstitialLoadLeft, ref _interstitialReady);
            return;
        }
        StartLoading(ref _rewardedLoadLeft, ref _rewardedReady);
        _pendingCallback = _rewardCallback;
        _pendingResult = rewarded;
        _rewardCallback = null;
    }

    void UpdateCard()
    {
        var card = _card!;
        if (card.Kind == AdCardKind.Interstitial)
        {
            double left = Math.Max(0, InterstitialMinimumSeconds - _cardElapsed);
            bool closable = left <= Slack;
            card.SecondsLeft = closable ? 0f : (float)left;
            card.Progress = (float)Math.Min(1, _cardElapsed / InterstitialMinimumSeconds);
            card.ButtonEnabled = closable;
            card.ButtonLabel = CloseLabels[closable ? 0 : Math.Clamp(card.WholeSecondsLeft, 1, CloseLabels.Length - 1)];
        }
        else
        {
            double left = Math.Max(0, RewardedVideoSeconds - _cardElapsed);
            card.SecondsLeft = (float)left;
            card.Progress = (float)Math.Min(1, _cardElapsed / RewardedVideoSeconds);
            card.ButtonEnabled = true;
            card.ButtonLabel = "Skip";
            card.CountdownText = RewardLabels[Math.Clamp(card.WholeSecondsLeft, 0, RewardLabels.Length - 1)];
        }
    }

    void StartLoading(ref double left, ref bool ready)
    {
        ready = LoadDelay <= 0f;
        left = ready ? -1 : LoadDelay;
    }

    static void Advance(ref double left, ref bool ready, double dt)
    {
        if (left < 0) return;
        left -= dt;
        if (left > Slack) return;
        left = -1;
        ready = true;
    }

    /// <summary>Index 0 is the label with no time left; 1..seconds count down.</summary>
    static string[] Labels(string done, string prefix, string suffix, int seconds)
    {
        var labels = new string[seconds + 1];
        labels[0] = done;
        for (int i = 1; i <= seconds; i++) labels[i] = prefix + NumberText.Of(i) + suffix;
        return labels;
    }
}
