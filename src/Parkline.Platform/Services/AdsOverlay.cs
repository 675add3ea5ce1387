using System.Numerics;

namespace Parkline.Platform.Services;

public enum AdCardKind { Interstitial, RewardedVideo }

/// <summary>
/// What an open advert card shows, for the backend to draw. Rectangles are in the overlay's units (see
/// <see cref="AdsOverlay.Size"/>), y down. One instance serves every card, so opening one allocates nothing.
/// </summary>
public sealed class AdCard
{
    internal AdCard() { }

    public AdCardKind Kind { get; internal set; }
    public string Title { get; internal set; } = "";
    public string Body { get; internal set; } = "";

    /// <summary>Interstitial: seconds until it may be closed. Rewarded video: seconds until the reward.</summary>
    public float SecondsLeft { get; internal set; }

    /// <summary>Whole seconds shown on the countdown (rounded up).</summary>
    public int WholeSecondsLeft => (int)MathF.Ceiling(SecondsLeft - 1e-4f);

    /// <summary>Part of the card's time that has run, 0..1 (the rewarded video's progress bar).</summary>
    public float Progress { get; internal set; }

    /// <summary>"Close in 2", "Close", "Skip".</summary>
    public string ButtonLabel { get; internal set; } = "";

    /// <summary>A line under the body: "Reward in 4 s" while a rewarded video plays, empty otherwise.</summary>
    public string CountdownText { get; internal set; } = "";

    public bool ButtonEnabled { get; internal set; }

    /// <summary>A pointer is down on the enabled button (drawn pressed).</summary>
    public bool ButtonPressed { get; internal set; }

    public Rect PanelRect { get; internal set; }
    public Rect ButtonRect { get; internal set; }

    /// <summary>Where the rewarded video's progress bar goes; empty for an interstitial.</summary>
    public Rect ProgressRect { get; internal set; }
}

/// <summary>
/// The ads stand-in's visible state: a house banner strip at the top and at most one card, drawn over every scene and
/// kept across scene loads. It is laid out like a default canvas (1280 × 720 reference units, scaled to the window by the
/// geometric mean of the width and height ratios), so on a 16:9 window its units are exactly 1280 × 720.
/// </summary>
public sealed class AdsOverlay
{
    public static readonly Vector2 ReferenceSize = new(1280f, 720f);
    public const float BannerHeight = 48f;
    const float PanelWidth = 760f, PanelHeight = 420f, Margin = 24f;
    const float ButtonHeight = 60f, CloseWidth = 220f, SkipWidth = 180f, ProgressHeight = 16f;

    readonly AdsStandIn _owner;
    readonly AdCard _card = new();
    Vector2 _lastScreen = new(-1f, -1f);

    internal AdsOverlay(AdsStandIn owner)
    {
        _owner = owner;
        Layout();
    }

    /// <summary>The overlay's size in its own units for the current window (1280 × 720 on a 16:9 window).</summary>
    public Vector2 Size { get; private set; } = ReferenceSize;

    public bool BannerVisible { get; internal set; }
    public string BannerText { get; internal set; } = "";
    public Rect BannerRect { get; private set; }

    /// <summary>The open card, or null.</summary>
    public AdCard? Active => CardOpen ? _card : null;

    public bool CardOpen { get; private set; }

    /// <summary>Overlay units to window pixels.</summary>
    public static float ScaleFor(Vector2 screenSize)
    {
        if (!(screenSize.X > 0f) || !(screenSize.Y > 0f)) return 1f;
        return MathF.Sqrt(screenSize.X / ReferenceSize.X * (screenSize.Y / ReferenceSize.Y));
    }

    /// <summary>Lays the overlay out for a window of this many pixels; cheap to call every frame.</summary>
    public void Resize(Vector2 screenSize)
    {
        if (screenSize == _lastScreen) return;
        _lastScreen = screenSize;
        Size = screenSize.X > 0f && screenSize.Y > 0f ? screenSize / ScaleFor(screenSize) : ReferenceSize;
        Layout();
    }

    /// <summary>A window point in overlay units.</summary>
    public static Vector2 ToOverlay(Vector2 screenPos, Vector2 screenSize) => screenPos / ScaleFor(screenSize);

    /// <summary>
    /// A pointer went down at a point in overlay units. Returns true when the overlay took the press: an open card takes
    /// every press; the banner takes those on itself.
    /// </summary>
    public bool PointerDown(Vector2 pos)
    {
        if (CardOpen)
        {
            _bodyPressed = false;
            _card.ButtonPressed = false;
            if (_owner.CardJustOpened)
            {
                _owner.PressSetAside();
                return true;
            }
            _card.ButtonPressed = _card.ButtonEnabled && _card.ButtonRect.Contains(pos);
            // A press on the card itself, not its button, is a click on the advert.
            _bodyPressed = !_card.ButtonRect.Contains(pos) && _card.PanelRect.Contains(pos);
            return true;
        }
        return BannerVisible && BannerRect.Contains(pos);
    }

    bool _bodyPressed;

    /// <summary>A pointer went up: releasing over the button it went down on presses it.</summary>
    public bool PointerUp(Vector2 pos)
    {
        if (CardOpen)
        {
            bool pressed = _card.ButtonPressed, body = _bodyPressed;
            _card.ButtonPressed = false;
            _bodyPressed = false;
            if (pressed && _card.ButtonEnabled && _card.ButtonRect.Contains(pos)) _owner.PressCardButton();
            else if (body && _card.PanelRect.Contains(pos) && !_card.ButtonRect.Contains(pos)) _owner.AdvertClicked();
            return true;
        }
        return BannerVisible && BannerRect.Contains(pos);
    }

    internal AdCard Open(AdCardKind kind)
    {
        _card.Kind = kind;
        _card.ButtonPressed = false;
        _card.Progress = 0f;
        _card.CountdownText = "";
        CardOpen = true;
        Layout();
        return _card;
    }

    internal void Close()
    {
        CardOpen = false;
        _card.ButtonPressed = false;
    }

    void Layout()
    {
        BannerRect = new Rect(0f, 0f, Size.X, BannerHeight);
        // Centred in the room under the banner, so the banner never covers the card.
        float x = (Size.X - PanelWidth) / 2f;
        float y = BannerHeight + (Size.Y - BannerHeight - PanelHeight) / 2f;
        var panel = new Rect(x, y, PanelWidth, PanelHeight);
        _card.PanelRect = panel;
        float buttonY = panel.YMax - Margin - ButtonHeight;
        if (_card.Kind == AdCardKind.Interstitial)
        {
            _card.ButtonRect = new Rect(panel.Center.X - CloseWidth / 2f, buttonY, CloseWidth, ButtonHeight);
            _card.ProgressRect = default;
        }
        else
        {
            _card.ButtonRect = new Rect(panel.XMax - Margin - SkipWidth, buttonY, SkipWidth, ButtonHeight);
            float barWidth = PanelWidth - 3f * Margin - SkipWidth;
            _card.ProgressRect = new Rect(panel.X + Margin, buttonY + (ButtonHeight - ProgressHeight) / 2f, barWidth, ProgressHeight);
        }
    }
}
