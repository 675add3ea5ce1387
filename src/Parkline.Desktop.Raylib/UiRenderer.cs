/*
 * Draws the engine's UI each frame with raylib, in screen pixels. Draw walks the UI's draw order,
 * turns each layout rectangle into a screen rectangle plus a scale, and hands it to the image,
 * text or shapes path by the element's type. Images try the inset views first, then a turned form,
 * then fill, then a picture, and lastly a plain shape. The constructor settles the one font that
 * measuring and drawing share, so it has to run once raylib's window is open. Wrapped text is kept
 * between frames until the text, box width or size changes, or the cache is cleared.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Parkline.Platform.Ui.Color;
using PImage = Parkline.Platform.Ui.Image;
using RColor = Raylib_cs.Color;
using Transform = Parkline.Platform.SceneGraph.Transform;

namespace Parkline.Desktop;

/// <summary>
/// Draws the screen-space UI over the scene: images (plain, rounded, round, partly filled, turned), texts with
/// wrapping and alignment, and the look of buttons under the mouse or held down.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    static readonly string[] FontCandidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation2/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "C:\\Windows\\Fonts\\segoeui.ttf",
        "C:\\Windows\\Fonts\\arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];
    /// <summary>
    /// Glyphs are rasterised once at this pixel height and stretched to the size asked for, which
    /// is why the loaded font's texture gets bilinear filtering.
    /// </summary>
    const int FontBaseSize = 64;

    // Wrapped lines of each text with their measured widths, kept while its string, box width and size stay the same.
    readonly Dictionary<Text, (string Source, float Width, float Size, string[] Lines, float[] LineWidths)> _wrapCache = new();
    /// <summary>
    /// Working list of Wrap, emptied at the start of each layout and copied out at its end, so
    /// nothing may rely on it between calls.
    /// </summary>
    readonly List<string> _lineScratch = new();
    readonly Pictures _pictures;
    Font _font;
    /// <summary>
    /// True only when a font file was loaded here; raylib's default font belongs to raylib and must
    /// not be unloaded by Dispose.
    /// </summary>
    readonly bool _ownFont;

    public UiRenderer(GameLog log, PictureCatalogue pictures)
    {
        _pictures = new Pictures(pictures);
        foreach (var path in FontCandidates)
        {
            if (!File.Exists(path)) continue;
            var codepoints = Codepoints();
            var f = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
            // A file can exist and still not load as a font, so the search goes on to the next
            // candidate instead of stopping here.
            if (!Raylib.IsFontValid(f)) continue;
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            _font = f;
            _ownFont = true;
            FontName = Path.GetFileName(path);
            break;
        }
        if (!_ownFont)
        {
            _font = Raylib.GetFontDefault();
            FontName = "built-in";
            log.Info("no system TrueType font found; using the built-in font");
        }
    }

    public string FontName { get; } = "";

    /// <summary>The inset views, put into their images as those draw.</summary>
    public InsetViews? Insets { get; set; }

    static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        // Only characters listed here get a glyph from a loaded font. Each is taken as a single
        // UTF-16 unit, so one above U+FFFF would arrive as two surrogate halves, not one code
        // point.
        foreach (var c in "×·—–…’“”éèêàäöüÄÖÜß€£°²³½←→↑↓✓✔★☆") list.Add(c);
        return list.ToArray();
    }

    public void Draw(Engine engine)
    {
        var ui = engine.Ui;
        var order = ui.DrawOrder();
        for (int i = 0; i < order.Count; i++)
        {
            var (g, rect) = order[i];
            var sr = ui.ToScreen(g, rect);
            var r = new Rectangle(sr.X, sr.Y, sr.Width, sr.Height);
            // Screen pixels per layout unit, taken from the width alone; a zero-width element
            // falls back to 1 so nothing divides by zero.
            float scale = rect.Width > 0 ? r.Width / rect.Width : 1f;
            switch (g)
            {
                case PImage img: DrawImage(img, r, rect, scale); break;
                case Text txt: DrawText(txt, r, scale); break;
                case UiShapes shapes: ShapesRenderer.Draw(shapes, r, scale); break;
            }
        }
    }

    void DrawImage(PImage img, Rectangle r, Rect layout, float scale)
    {
        if (Insets is { } insets && insets.Draw(img, r, scale)) return;
        var c = img.color;
        if (img.GetComponent<Button>() is { } b)
        {
            // The first matching state wins: a disabled button stays grey even while hovered, and
            // a pressed one darkens rather than lightens. The mix targets carry the image's own
            // alpha.
            if (!b.interactable) c = Mix(c, new PColor(128, 128, 128, c.A), 0.6f);
            else if (b.IsPressed) c = Mix(c, new PColor(0, 0, 0, c.A), 0.25f);
            else if (b.IsHovered) c = Mix(c, new PColor(255, 255, 255, c.A), 0.18f);
        }
        var col = SceneRenderer.ToRl(c);
        float turn = UiTurn(img.transform);
        if (turn != 0f && img.picture.Length > 0)
        {
            // A turning picture turns as itself, about its pivot, not as a plain square.
            var ur = img.GetComponent<UiRect>()!;
            var pivot = new Vector2(r.X + ur.pivot.X * r.Width, r.Y + ur.pivot.Y * r.Height);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PushMatrix();
            // rlgl applies these to a vertex in reverse: the pivot moves to the origin, the turn
            // happens there, then the pivot moves back.
            Rlgl.Translatef(pivot.X, pivot.Y, 0f);
            Rlgl.Rotatef(-turn, 0f, 0f, 1f);
            Rlgl.Translatef(-pivot.X, -pivot.Y, 0f);
            bool drawn = _pictures.Draw(img.picture, r, col, scale);
            Rlgl.DrawRenderBatchActive();
            Rlgl.PopMatrix();
            // If no picture was drawn, control falls to the plain turned rectangle below; the
            // matrix is popped before either way out.
            if (drawn) return;
        }
        if (turn != 0f)
        {
            var ur = img.GetComponent<UiRect>()!;
            var origin = new Vector2(ur.pivot.X * r.Width, ur.pivot.Y * r.Height);
            // DrawRectanglePro puts the origin point at the rectangle's X and Y, so the position
            // passed is the pivot itself. A 40 by 20 box at (100, 50) with pivot (0.5, 0.5) gives
            // origin (20, 10) and position (120, 60).
            var at = new Rectangle(r.X + origin.X, r.Y + origin.Y, r.Width, r.Height);
            // A positive turn about z is anticlockwise on screen.
            Raylib.DrawRectanglePro(at, origin, -turn, col);
            return;
        }
        float fill = img.fillAmount;
        if (img.fillMethod == FillMethod.Radial360)
        {
            var center = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
            float radius = MathF.Min(r.Width, r.Height) / 2f;
            // Raylib's angles start at the right and grow clockwise on screen, so -90 is the top.
            // A clockwise fill of 0.25 sweeps from -90 to 0, the upper right quarter.
            float start = -90f;
            float sweep = 360f * fill * (img.fillClockwise ? 1f : -1f);
            if (fill > 0f) Raylib.DrawCircleSector(center, radius, start, start + sweep, 48, col);
            return;
        }
        if (img.fillMethod == FillMethod.Horizontal)
        {
            float w = r.Width * fill;
            // Origin 1 keeps the right edge fixed, any other value the left. With X 100, width 200
            // and fill 0.25, origin 1 gives a strip 50 wide at X 250.
            r = img.fillOrigin == 1 ? new Rectangle(r.X + r.Width - w, r.Y, w, r.Height) : new Rectangle(r.X, r.Y, w, r.Height);
        }
        else if (img.fillMethod == FillMethod.Vertical)
        {
            float h = r.Height * fill;
            // Here origin 1 keeps the top edge fixed, and any other value fills up from the
            // bottom.
            r = img.fillOrigin == 1 ? new Rectangle(r.X, r.Y, r.Width, h) : new Rectangle(r.X, r.Y + r.Height - h, r.Width, h);
        }
        // An empty fill ends here, which also keeps the rounded case below from dividing by a zero
        // side.
        if (r.Width <= 0 || r.Height <= 0) return;
        if (img.picture.Length > 0 && _pictures.Draw(img.picture, r, col, scale)) return;
        switch (img.shape)
        {
            case ImageShape.Circle:
                Raylib.DrawEllipse((int)(r.X + r.Width / 2f), (int)(r.Y + r.Height / 2f), r.Width / 2f, r.Height / 2f, col);
                break;
            case ImageShape.RoundedRectangle:
                float rad = MathF.Min(16f * scale, MathF.Min(r.Width, r.Height) / 2f);
                // Raylib wants roundness as a share of half the shorter side, not a radius. At
                // scale 1 a 100 by 40 box gets radius 16 and roundness 0.8; a 100 by 20 box is
                // capped at radius 10 and roundness 1.
                Raylib.DrawRectangleRounded(r, 2f * rad / MathF.Min(r.Width, r.Height), 8, col);
                break;
            default:
                Raylib.DrawRectangleRec(r, col);
                break;
        }
    }

    /// <summary>Sum of the z turns of the UI objects from this one up to its canvas.</summary>
    static float UiTurn(Transform t)
    {
        float z = 0f;
        for (var cur = t; cur is not null && cur.gameObject.GetComponent<Canvas>() is null; cur = cur.parent)
        {
            var e = cur.localEulerAngles.Z;
            // Angles above 180 are read as negative, so a parent at 350 and a child at 10 cancel
            // to 0 instead of adding up to 360.
            if (e > 180f) e -= 360f;
            z += e;
        }
        // Tiny leftovers become exactly 0, because DrawImage compares with 0 to choose the
        // unturned path.
        return MathF.Abs(z) < 1e-3f ? 0f : z;
    }

    void DrawText(Text txt, Rectangle r, float scale)
    {
        if (txt.text.Length == 0) return;
        float size = txt.fontSize * scale;
        var (lines, widths) = Wrap(txt, r.Width, size);
        float lineH = size * 1.15f;
        float total = lines.Length * lineH;
        int a = (int)txt.alignment;
        // The alignment's number is read as a three by three grid, row by row: 5 gives row 1 and
        // column 2, middle right. The enum's order must keep to this.
        int row = a / 3, colIdx = a % 3;
        float y = row switch { 0 => r.Y, 1 => r.Y + (r.Height - total) / 2f, _ => r.Y + r.Height - total };
        var col = SceneRenderer.ToRl(txt.color);
        for (int i = 0; i < lines.Length; i++)
        {
            float w = widths[i];
            float x = colIdx switch { 0 => r.X, 1 => r.X + (r.Width - w) / 2f, _ => r.X + r.Width - w };
            // The glyphs are centred in the taller line: at size 20 a line is 23 high and the text
            // starts 1.5 lower.
            Raylib.DrawTextEx(_font, lines[i], new Vector2(x, y + (lineH - size) / 2f), size, size / 20f, col);
            y += lineH;
        }
    }

    (string[] Lines, float[] Widths) Wrap(Text txt, float width, float size)
    {
        // The string is compared by reference, which costs nothing per frame; an equal but newly
        // built string is merely wrapped again.
        if (_wrapCache.TryGetValue(txt, out var c) && ReferenceEquals(c.Source, txt.text) && c.Width == width && c.Size == size)
            return (c.Lines, c.LineWidths);
        _lineScratch.Clear();
        foreach (var paragraph in txt.text.Split('\n'))
        {
            var words = paragraph.Split(' ');
            string current = "";
            foreach (var w in words)
            {
                var attempt = current.Length == 0 ? w : current + " " + w;
                // A line breaks only if it already holds something, so a word wider than the box
                // gets a line to itself and overflows.
                if (current.Length > 0 && Raylib.MeasureTextEx(_font, attempt, size, size / 20f).X > width)
                {
                    _lineScratch.Add(current);
                    current = w;
                }
                else current = attempt;
            }
            // This also adds the empty line of an empty paragraph, so blank lines keep their
            // height.
            _lineScratch.Add(current);
        }
        var lines = _lineScratch.ToArray();
        var widths = new float[lines.Length];
        for (int i = 0; i < lines.Length; i++) widths[i] = Raylib.MeasureTextEx(_font, lines[i], size, size / 20f).X;
        _wrapCache[txt] = (txt.text, width, size, lines, widths);
        // Bounds the cache, whose keys keep their Text objects alive; the arrays returned below
        // stay valid after the clear.
        if (_wrapCache.Count > 512) _wrapCache.Clear();
        return (lines, widths);
    }

    /// <summary>The keyboard and gamepad focus: a bright frame around the focused button while keys drive the menu.</summary>
    public void DrawFocus(Engine engine)
    {
        var focus = engine.Ui.Focus;
        if (!focus.Visible || focus.Focused is not { IsDestroyed: false } b || !b.gameObject.activeInHierarchy) return;
        if (engine.Ui.RectOf(b) is not { } canvasRect) return;
        var r = engine.Ui.ToScreen(b, canvasRect);
        float pad = 5f;
        var rect = new Rectangle(r.X - pad, r.Y - pad, r.Width + 2 * pad, r.Height + 2 * pad);
        // Swings between 0.5 and 1, so the frame's green runs from 110 to 220 about once a second.
        float pulse = 0.75f + 0.25f * MathF.Sin((float)Raylib.GetTime() * 6f);
        var col = new RColor((byte)255, (byte)(220 * pulse), (byte)60, (byte)255);
        Raylib.DrawRectangleRoundedLinesEx(rect, 0.2f, 8, 4f, col);
    }

    public void DrawTextCentered(string text, Vector2 center, float size, PColor color)
    {
        var m = Raylib.MeasureTextEx(_font, text, size, size / 20f);
        var pos = new Vector2(center.X - m.X / 2f, center.Y - m.Y / 2f);
        // The shadow goes first so the text covers it, offset by 2 pixels at size 48.
        Raylib.DrawTextEx(_font, text, pos + new Vector2(size / 24f, size / 24f), size, size / 20f, new RColor(0, 0, 0, 140));
        Raylib.DrawTextEx(_font, text, pos, size, size / 20f, SceneRenderer.ToRl(color));
    }

    public void DrawTextAt(string text, Vector2 pos, float size, RColor color) =>
        Raylib.DrawTextEx(_font, text, pos, size, size / 20f, color);

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(_font, text, size, size / 20f);

    /// <summary>
    /// Moves each colour channel by the share t, expected within 0 to 1, and keeps the alpha of a.
    /// Fractions are cut off: 200 towards 128 at 0.6 gives 156.8, stored as 156.
    /// </summary>
    static PColor Mix(PColor a, PColor b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), a.A);

    /// <summary>Forget cached layouts of a scene that is gone.</summary>
    public void OnSceneLoaded() => _wrapCache.Clear();

    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
    }
}
