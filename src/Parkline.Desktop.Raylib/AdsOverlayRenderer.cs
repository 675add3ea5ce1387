/*
 * Paints the advert overlay from the state held by the engine's AdsStandIn, keeping nothing
 * between frames itself. Draw fits the overlay to the window, then turns its layout rectangles
 * into pixels with one scale factor shared by positions, margins and text sizes. The banner goes
 * down first, then a dimming sheet and the card, so an open card darkens the banner. DrawWrapped
 * breaks the card's body into lines.
 */
using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>Draws the offline advert stand-in over everything: the house banner strip and an open card.</summary>
internal sealed class AdsOverlayRenderer(UiRenderer ui)
{
    static readonly RColor BannerFill = new(250, 250, 252, 245);
    static readonly RColor BannerText = new(30, 40, 60, 255);
    static readonly RColor AdTag = new(242, 178, 51, 255);
    static readonly RColor Dim = new(0, 0, 0, 170);
    static readonly RColor Panel = new(246, 247, 250, 255);
    static readonly RColor Title = new(24, 32, 48, 255);
    static readonly RColor Body = new(60, 70, 90, 255);
    static readonly RColor ButtonOn = new(46, 125, 215, 255);
    static readonly RColor ButtonPressed = new(30, 90, 170, 255);
    static readonly RColor ButtonOff = new(170, 176, 188, 255);
    static readonly RColor Track = new(220, 224, 232, 255);

    public void Draw(Engine engine, int width, int height)
    {
        // With any other advert provider, or none, nothing is drawn.
        if (engine.Ads is not AdsStandIn ads) return;
        var screen = new Vector2(width, height);
        var overlay = ads.Overlay;
        // Resize comes before any rectangle is read, so the layout and the scale below are both
        // taken from the same window size.
        overlay.Resize(screen);
        float s = AdsOverlay.ScaleFor(screen);

        if (overlay.BannerVisible)
        {
            var r = Scale(overlay.BannerRect, s);
            Raylib.DrawRectangleRec(r, BannerFill);
            var tag = new Rectangle(r.X + 12 * s, r.Y + 10 * s, 40 * s, r.Height - 20 * s);
            Raylib.DrawRectangleRounded(tag, 0.3f, 6, AdTag);
            ui.DrawTextAt("AD", new Vector2(tag.X + 8 * s, tag.Y + 3 * s), 20 * s, BannerText);
            var m = ui.Measure(overlay.BannerText, 24 * s);
            ui.DrawTextAt(overlay.BannerText, new Vector2(r.X + (r.Width - m.X) / 2f, r.Y + (r.Height - m.Y) / 2f), 24 * s, BannerText);
        }

        if (overlay.Active is not { } card) return;
        Raylib.DrawRectangle(0, 0, width, height, Dim);
        var panel = Scale(card.PanelRect, s);
        Raylib.DrawRectangleRounded(panel, 0.06f, 8, Panel);
        ui.DrawTextAt(card.Kind == AdCardKind.RewardedVideo ? "REWARDED VIDEO" : "ADVERTISEMENT",
            new Vector2(panel.X + 28 * s, panel.Y + 22 * s), 18 * s, AdTag);
        ui.DrawTextAt(card.Title, new Vector2(panel.X + 28 * s, panel.Y + 52 * s), 40 * s, Title);
        DrawWrapped(card.Body, new Vector2(panel.X + 28 * s, panel.Y + 116 * s), panel.Width - 56 * s, 26 * s, Body);
        if (card.CountdownText.Length > 0)
            ui.DrawTextAt(card.CountdownText, new Vector2(panel.X + 28 * s, panel.Y + panel.Height - 130 * s), 24 * s, Title);
        // A card with no progress bar is recognised by a zero-width rectangle. The fill is clamped
        // to the track: progress 0.25 on a 400-pixel track fills 100 pixels, and 1.2 fills 400.
        if (card.ProgressRect.Width > 0)
        {
            var pr = Scale(card.ProgressRect, s);
            Raylib.DrawRectangleRounded(pr, 1f, 6, Track);
            Raylib.DrawRectangleRounded(new Rectangle(pr.X, pr.Y, pr.Width * Math.Clamp(card.Progress, 0f, 1f), pr.Height), 1f, 6, ButtonOn);
        }
        var br = Scale(card.ButtonRect, s);
        // Disabled wins over pressed, so a disabled button held down stays grey.
        var fill = !card.ButtonEnabled ? ButtonOff : card.ButtonPressed ? ButtonPressed : ButtonOn;
        Raylib.DrawRectangleRounded(br, 0.3f, 8, fill);
        var lm = ui.Measure(card.ButtonLabel, 26 * s);
        ui.DrawTextAt(card.ButtonLabel, new Vector2(br.X + (br.Width - lm.X) / 2f, br.Y + (br.Height - lm.Y) / 2f), 26 * s, new RColor(255, 255, 255, 255));
    }

    void DrawWrapped(string text, Vector2 at, float width, float size, RColor color)
    {
        // Advert bodies are short fixed texts: wrap greedily at spaces.
        int start = 0;
        float y = at.Y;
        while (start < text.Length)
        {
            // Each line starts as the whole remaining text and drops its last word until it fits.
            // If "Park more cars" is too wide, end moves from 14 to 9 and "Park more" is tried.
            int end = text.Length;
            while (end > start && ui.Measure(text[start..end], size).X > width)
            {
                int space = text.LastIndexOf(' ', end - 1, end - start);
                // No space is left after start, so a single word wider than the panel is drawn
                // overflowing. Leaving here also keeps end above start, without which the outer
                // loop would not advance.
                if (space <= start) break;
                end = space;
            }
            // The next line begins at the space where this one broke; Trim removes it so that
            // lines align on the left.
            ui.DrawTextAt(text[start..end].Trim(), new Vector2(at.X, y), size, color);
            y += size * 1.25f;
            start = end;
        }
    }

    static Rectangle Scale(Rect r, float s) => new(r.X * s, r.Y * s, r.Width * s, r.Height * s);
}
