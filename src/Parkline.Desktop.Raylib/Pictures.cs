/*
 * Paints the engine's named pictures as flat shapes with immediate raylib calls. Draw looks the
 * name up in the catalogue, and the type of the art it gets back chooses one static painter, which
 * works out positions and sizes from the rectangle it is given. Painters lay shapes from back to
 * front, so the order of their calls decides what covers what. Nothing is stored between calls:
 * scattered details come from Hash, which returns the same numbers on each frame, and the turning
 * pictures read raylib's clock. DrawTriangle needs its corners counter-clockwise as seen on
 * screen, so painters either list them that way or go through Tri.
 */
using System.Numerics;
using Raylib_cs;
using PColor = Parkline.Platform.Ui.Color;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>
/// Draws the kinds of <see cref="PictureArt"/> from shapes. An image that names a picture of the engine's
/// <see cref="PictureCatalogue"/> draws it inside its rectangle (icons take the image's colour as their tint where that
/// makes sense). Every shape is computed from the rectangle alone, so drawing allocates nothing.
/// </summary>
internal sealed class Pictures(PictureCatalogue catalogue)
{
    /// <summary>
    /// Alpha 235 lets a little of the sky show through the buildings.
    /// </summary>
    static readonly RColor Silhouette = new(24, 28, 44, 235);
    static readonly RColor Road = new(46, 48, 56, 255);
    static readonly RColor Dash = new(240, 220, 120, 255);

    /// <summary>Draws the picture of this name; false when no picture has that name.</summary>
    public bool Draw(string name, Rectangle r, RColor tint, float scale)
    {
        // The art's type selects the painter and its properties supply colours and options. A null
        // result matches no type pattern, so it reaches the default and returns false, as does a
        // kind of art without a case here; a new kind therefore needs its own case.
        switch (catalogue.Find(name))
        {
            case SkylineArt a: City(r, ToRl(a.SkyTop), ToRl(a.SkyBottom), a.Night, a.Seed); return true;
            case HarbourArt: Harbour(r); return true;
            case MountainsArt: Mountain(r); return true;
            case StreetMapArt: Map(r); return true;
            case BusIconArt a: Bus(r, ToRl(a.Body)); return true;
            case StopwatchArt: Stopwatch(r, tint); return true;
            case ChequeredFlagArt: Flag(r); return true;
            case PadlockArt: Lock(r, tint); return true;
            case CoinArt: Coin(r); return true;
            case SpinnerArt: Loading(r, scale); return true;
            case BrushStrokeArt a: Brush(r, tint, ToRl(a.Untinted)); return true;
            case ShineRingArt: Shine(r, scale); return true;
            case FlameArt a: Flame(r, a.Height, a.Lean); return true;
            case RoundArrowCardArt: ResetHint(r); return true;
            case StampArt a: Stamp(r, ToRl(a.Fill), a.Tick); return true;
            default: return false;
        }
    }

    static RColor ToRl(PColor c) => SceneRenderer.ToRl(c);

    /// <summary>
    /// Repeatable scatter: the same i gives the same fraction, so details hold still from frame to
    /// frame. The remainder keeps the sign of the sine, giving a value between -1 and 1, and adding
    /// 1 to negatives brings it into the 0 to 1 range: -0.3 becomes 0.7, while i = 0 gives exactly
    /// 0.
    /// </summary>
    static float Hash(int i) => (MathF.Sin(i * 12.9898f) * 43758.547f) % 1f is var f && f < 0 ? f + 1f : f;

    /// <summary>
    /// The seed picks the widths and heights of the buildings, so one seed repeats one skyline. The
    /// stars do not use it and sit alike for all seeds.
    /// </summary>
    static void City(Rectangle r, RColor top, RColor bottom, bool night, int seed)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);
        if (night)
            for (int i = 0; i < 60; i++)
                Raylib.DrawCircleV(new Vector2(r.X + Hash(i + 7) * r.Width, r.Y + Hash(i + 91) * r.Height * 0.5f), 1.5f, new RColor(255, 255, 230, 200));
        else
            Raylib.DrawCircleV(new Vector2(r.X + r.Width * 0.8f, r.Y + r.Height * 0.2f), r.Height * 0.07f, new RColor(255, 244, 200, 230));
        float ground = r.Y + r.Height * 0.78f;
        float x = 0f;
        // x runs across the picture as a fraction of its width. Each building adds 0.04 to 0.10
        // plus a gap of 0.005, so x keeps growing and the loop ends after some 10 to 23 buildings.
        for (int i = 0; x < 1f; i++)
        {
            float w = 0.04f + Hash(seed * 97 + i) * 0.06f;
            float h = 0.15f + Hash(seed * 131 + i + 3) * 0.35f;
            var b = new Rectangle(r.X + x * r.Width, ground - h * r.Height, w * r.Width, h * r.Height);
            Raylib.DrawRectangleRec(b, Silhouette);
            // Windows are spaced in pixels, so a larger building gets more of them, not bigger
            // ones. One 60 high has rows at 8, 22, 36 and 50; one of 16 or less has none. Hashing
            // the window's position lights a bit under half, and the pattern stays put only while
            // the rectangle does.
            if (night)
                for (float wy = b.Y + 8; wy < b.Y + b.Height - 8; wy += 14)
                    for (float wx = b.X + 5; wx < b.X + b.Width - 6; wx += 11)
                        if (Hash((int)(wx * 3 + wy * 7)) > 0.55f) Raylib.DrawRectangleRec(new Rectangle(wx, wy, 4, 6), new RColor(255, 214, 120, 220));
            x += w + 0.005f;
        }
        Raylib.DrawRectangleRec(new Rectangle(r.X, ground, r.Width, r.Height - (ground - r.Y)), Road);
        // Each dash is half as long as the step, so dashes and gaps are equal. With a width of
        // zero the test fails at once, which keeps the zero step from looping.
        for (float dx = r.X; dx < r.X + r.Width; dx += r.Width / 12f)
            Raylib.DrawRectangleRec(new Rectangle(dx, r.Y + r.Height * 0.88f, r.Width / 24f, r.Height * 0.012f), Dash);
    }

    static void Harbour(Rectangle r)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)(r.Height * 0.6f), new RColor(120, 190, 235, 255), new RColor(220, 240, 250, 255));
        float sea = r.Y + r.Height * 0.6f;
        // The extra pixel makes up for cutting both numbers to whole pixels. With the top at 0 and
        // a height of 101, the sea starts at 60 and is 40 high, which would stop at 100, one row
        // short.
        Raylib.DrawRectangleGradientV((int)r.X, (int)sea, (int)r.Width, (int)(r.Height * 0.4f) + 1, new RColor(40, 110, 170, 255), new RColor(20, 60, 110, 255));
        for (int i = 0; i < 14; i++)
        {
            // Ripples fall 4% to 36% of the height below the horizon, inside the 40% that the sea
            // takes up.
            float y = sea + r.Height * (0.04f + Hash(i + 40) * 0.32f);
            float x = r.X + Hash(i + 3) * r.Width;
            Raylib.DrawRectangleRec(new Rectangle(x, y, r.Width * 0.05f, 2f), new RColor(200, 230, 250, 160));
        }
        // A pier and two boats.
        Raylib.DrawRectangleRec(new Rectangle(r.X, sea - r.Height * 0.02f, r.Width * 0.35f, r.Height * 0.04f), new RColor(120, 90, 60, 255));
        Boat(new Vector2(r.X + r.Width * 0.55f, sea + r.Height * 0.12f), r.Width * 0.12f, new RColor(230, 70, 60, 255));
        Boat(new Vector2(r.X + r.Width * 0.78f, sea + r.Height * 0.22f), r.Width * 0.09f, new RColor(250, 250, 250, 255));
    }

    /// <summary>
    /// The point is the middle of the hull's top edge, and all sizes follow from w. Two triangles
    /// make a hull w wide at the top and 0.7 w at the bottom; the cabin stands on the top edge.
    /// </summary>
    static void Boat(Vector2 at, float w, RColor hull)
    {
        Raylib.DrawTriangle(new Vector2(at.X - w / 2, at.Y), new Vector2(at.X + w / 2 - w * 0.15f, at.Y + w * 0.22f), new Vector2(at.X + w / 2, at.Y), hull);
        Raylib.DrawTriangle(new Vector2(at.X - w / 2, at.Y), new Vector2(at.X - w / 2 + w * 0.15f, at.Y + w * 0.22f), new Vector2(at.X + w / 2 - w * 0.15f, at.Y + w * 0.22f), hull);
        Raylib.DrawRectangleRec(new Rectangle(at.X - w * 0.15f, at.Y - w * 0.18f, w * 0.3f, w * 0.18f), new RColor(240, 240, 240, 255));
    }

    static void Mountain(Rectangle r)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, new RColor(150, 200, 240, 255), new RColor(236, 242, 230, 255));
        float baseY = r.Y + r.Height * 0.8f;
        for (int i = 0; i < 5; i++)
        {
            float cx = r.X + r.Width * (0.1f + i * 0.22f);
            // Peaks are 35% to 60% of the height and stand on a base line at 80%, so the tallest
            // stays about a fifth below the top edge.
            float h = r.Height * (0.35f + Hash(i + 11) * 0.25f);
            float w = r.Width * 0.22f;
            var peak = new Vector2(cx, baseY - h);
            Raylib.DrawTriangle(peak, new Vector2(cx - w, baseY), new Vector2(cx + w, baseY), new RColor(90, 110, 130, 255));
            // The snow cap takes the same quarter of the peak's height and of its half width, so
            // its sides lie on the slopes: for h = 80 and w = 40 it reaches 20 down and 10 to
            // either side. Change both factors together.
            Raylib.DrawTriangle(peak, new Vector2(cx - w * 0.25f, baseY - h * 0.75f), new Vector2(cx + w * 0.25f, baseY - h * 0.75f), new RColor(245, 248, 252, 255));
        }
        Raylib.DrawRectangleRec(new Rectangle(r.X, baseY, r.Width, r.Height - (baseY - r.Y)), new RColor(96, 140, 80, 255));
        // The pass road winding up.
        for (int i = 0; i < 6; i++)
        {
            float y0 = baseY + (r.Height - (baseY - r.Y)) * 0.5f;
            Raylib.DrawLineEx(new Vector2(r.X + r.Width * (0.1f + i * 0.15f), y0), new Vector2(r.X + r.Width * (0.2f + i * 0.15f), y0 - r.Height * 0.05f * (i % 2 == 0 ? 1 : -1)), 6f, Road);
        }
    }

    static void Map(Rectangle r)
    {
        Raylib.DrawRectangleRec(r, new RColor(120, 170, 100, 255));
        for (int i = 0; i < 12; i++)
        {
            // Offsets stop at 90% because a block is up to 10% of the picture in size; this keeps
            // blocks inside the edges.
            var block = new Rectangle(r.X + Hash(i + 5) * r.Width * 0.9f, r.Y + Hash(i + 55) * r.Height * 0.9f, r.Width * 0.1f, r.Height * 0.08f);
            Raylib.DrawRectangleRec(block, new RColor(100, 150, 85, 255));
        }
        for (int i = 1; i < 5; i++)
        {
            // Roads are 12 pixels wide at any picture size; taking off 6 centres them on the lines
            // at each fifth.
            Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * i / 5f - 6, r.Width, 12), new RColor(220, 214, 196, 255));
            Raylib.DrawRectangleRec(new Rectangle(r.X + r.Width * i / 5f - 6, r.Y, 12, r.Height), new RColor(220, 214, 196, 255));
        }
        // A translucent veil that dims the whole map, so it has to be drawn last.
        Raylib.DrawRectangleRec(r, new RColor(10, 20, 30, 70));
    }

    static void Bus(Rectangle r, RColor body)
    {
        // The shorter side sets the scale, so the icon keeps its proportions, centred, in a
        // rectangle of any shape.
        float s = MathF.Min(r.Width, r.Height);
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        var b = new Rectangle(cx - s * 0.42f, cy - s * 0.2f, s * 0.84f, s * 0.34f);
        Raylib.DrawRectangleRounded(b, 0.2f, 6, body);
        // Five windows fit the body: for s = 100 they start at 5, 20, 35, 50 and 65, and the last
        // ends at 76 of 84.
        for (int i = 0; i < 5; i++)
            Raylib.DrawRectangleRec(new Rectangle(b.X + s * 0.05f + i * s * 0.15f, b.Y + s * 0.04f, s * 0.11f, s * 0.1f), new RColor(170, 220, 250, 255));
        Raylib.DrawCircleV(new Vector2(b.X + s * 0.18f, b.Y + b.Height), s * 0.07f, new RColor(30, 30, 36, 255));
        Raylib.DrawCircleV(new Vector2(b.X + b.Width - s * 0.18f, b.Y + b.Height), s * 0.07f, new RColor(30, 30, 36, 255));
    }

    static void Stopwatch(Rectangle r, RColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f + s * 0.04f);
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.05f, c.Y - s * 0.42f, s * 0.1f, s * 0.08f), new RColor(60, 60, 70, 255));
        Raylib.DrawCircleV(c, s * 0.34f, new RColor(60, 60, 70, 255));
        Raylib.DrawCircleV(c, s * 0.29f, new RColor(250, 250, 250, 255));
        // Angles run clockwise from the right because y points down. The sector goes from twelve
        // o'clock (-90) to four o'clock (30), and the hand below uses the same 30 degrees (π/6) to
        // lie on its end; change the two together.
        Raylib.DrawCircleSector(c, s * 0.27f, -90f, 30f, 24, new RColor(242, 178, 51, 200));
        Raylib.DrawLineEx(c, c + new Vector2(s * 0.2f * MathF.Cos(MathF.PI / 6f), s * 0.2f * MathF.Sin(MathF.PI / 6f)), 4f, new RColor(200, 50, 40, 255));
    }

    static void Flag(Rectangle r)
    {
        float s = MathF.Min(r.Width, r.Height);
        float x0 = r.X + r.Width / 2f - s * 0.3f, y0 = r.Y + r.Height / 2f - s * 0.3f;
        Raylib.DrawRectangleRec(new Rectangle(x0 - s * 0.04f, y0, s * 0.04f, s * 0.7f), new RColor(60, 60, 70, 255));
        float cell = s * 0.1f;
        // The cloth is six by four square cells, and the parity of i + j alternates the colours
        // along rows and columns alike.
        for (int i = 0; i < 6; i++)
            for (int j = 0; j < 4; j++)
                Raylib.DrawRectangleRec(new Rectangle(x0 + i * cell, y0 + j * cell, cell, cell), (i + j) % 2 == 0 ? new RColor(20, 20, 24, 255) : new RColor(250, 250, 250, 255));
    }

    /// <summary>Either winding: raylib fills only one, and the shapes here are written in whichever is natural.</summary>
    static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor colour)
    {
        // Swapping b and c reverses the winding, so whichever way the caller went, one of the two
        // calls faces the right way and the other is culled.
        Raylib.DrawTriangle(a, b, c, colour);
        Raylib.DrawTriangle(a, c, b, colour);
    }

    /// <summary>A flame of relative height <paramref name="height"/>, its tip leaning by <paramref name="lean"/> of the width.</summary>
    static void Flame(Rectangle r, float height, float lean)
    {
        // The base sits 0.32 w above the bottom to leave room for the round foot. In an 80 by 100
        // rectangle w is 80, the base is 25.6 up and height 1 gives h = 76, so the tip comes out
        // at about the top edge.
        float w = MathF.Min(r.Width, r.Height * 0.8f);
        var baseC = new Vector2(r.X + r.Width / 2f, r.Y + r.Height - w * 0.32f);
        float h = (r.Height - w * 0.3f) * height;
        // Three layers from the outside in, each smaller, lower and leaning less than the one
        // before; in another order the large one would hide the others.
        DrawFlameLayer(baseC, w * 0.30f, h, lean * w, new RColor(232, 72, 20, 255));
        DrawFlameLayer(baseC + new Vector2(0f, w * 0.04f), w * 0.21f, h * 0.72f, lean * w * 0.8f, new RColor(255, 150, 30, 255));
        DrawFlameLayer(baseC + new Vector2(0f, w * 0.08f), w * 0.11f, h * 0.42f, lean * w * 0.5f, new RColor(255, 236, 120, 255));
    }

    static void DrawFlameLayer(Vector2 baseC, float radius, float height, float lean, RColor colour)
    {
        // The triangle stands on the circle's diameter, so the two join without a step. Lean moves
        // only the tip, and a height of 0 leaves just the circle.
        Raylib.DrawCircleV(baseC, radius, colour);
        var tip = new Vector2(baseC.X + lean, baseC.Y - height);
        Tri(tip, new Vector2(baseC.X - radius, baseC.Y), new Vector2(baseC.X + radius, baseC.Y), colour);
    }

    /// <summary>The reset hint: a round arrow on a dark card, like the reset button's.</summary>
    static void ResetHint(Rectangle r)
    {
        Raylib.DrawRectangleRounded(r, 0.2f, 6, new RColor(10, 14, 24, 215));
        Raylib.DrawRectangleRoundedLinesEx(r, 0.2f, 6, 3f, new RColor(242, 178, 51, 255));
        float s = MathF.Min(r.Width, r.Height);
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        var ring = new RColor(244, 246, 250, 255);
        // Leaving out 320 to 40 degrees opens an 80 degree gap on the right, which the arrow head
        // points into.
        Raylib.DrawRing(c, s * 0.22f, s * 0.3f, 40f, 320f, 32, ring);
        // The arrow head at the ring's open end, pointing on round the circle.
        float a = 40f * MathF.PI / 180f;
        var end = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * s * 0.26f;
        // This is the direction of growing angle, clockwise on screen. The head subtracts it, so
        // its tip points back from 40 degrees into the gap; end lies at 0.26 s, midway between the
        // ring's two radii.
        var along = new Vector2(-MathF.Sin(a), MathF.Cos(a));
        var outward = new Vector2(MathF.Cos(a), MathF.Sin(a));
        Tri(end - along * s * 0.14f, end + outward * s * 0.13f, end - outward * s * 0.13f, ring);
    }

    /// <summary>A round stamp with a tick or a cross.</summary>
    static void Stamp(Rectangle r, RColor fill, bool tick)
    {
        float s = MathF.Min(r.Width, r.Height) / 2f;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, s, new RColor(250, 250, 250, 235));
        Raylib.DrawCircleV(c, s * 0.88f, fill);
        var mark = new RColor(250, 250, 250, 255);
        float t = s * 0.16f;
        if (tick)
        {
            Raylib.DrawLineEx(c + new Vector2(-s * 0.45f, 0f), c + new Vector2(-s * 0.12f, s * 0.36f), t, mark);
            // Starting slightly left of where the first stroke ends makes the two overlap at the
            // tick's corner.
            Raylib.DrawLineEx(c + new Vector2(-s * 0.16f, s * 0.36f), c + new Vector2(s * 0.5f, -s * 0.36f), t, mark);
        }
        else
        {
            Raylib.DrawLineEx(c + new Vector2(-s * 0.4f, -s * 0.4f), c + new Vector2(s * 0.4f, s * 0.4f), t, mark);
            Raylib.DrawLineEx(c + new Vector2(s * 0.4f, -s * 0.4f), c + new Vector2(-s * 0.4f, s * 0.4f), t, mark);
        }
    }

    static void Lock(Rectangle r, RColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        // The shade covers the full rectangle, not just the padlock's square, and dims whatever
        // was drawn there before.
        Raylib.DrawRectangleRec(r, new RColor(10, 14, 24, 150));
        var body = new Rectangle(cx - s * 0.22f, cy - s * 0.02f, s * 0.44f, s * 0.32f);
        // 180 to 360 degrees is the upper half of the ring. Its centre is on the body's top edge,
        // so the shackle's ends meet the body.
        Raylib.DrawRing(new Vector2(cx, cy - s * 0.02f), s * 0.11f, s * 0.16f, 180f, 360f, 24, new RColor(230, 232, 240, 255));
        Raylib.DrawRectangleRounded(body, 0.25f, 6, new RColor(242, 178, 51, 255));
        Raylib.DrawCircle((int)cx, (int)(cy + s * 0.12f), s * 0.04f, new RColor(30, 30, 40, 255));
    }

    static void Coin(Rectangle r)
    {
        float s = MathF.Min(r.Width, r.Height) / 2f;
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, s, new RColor(214, 160, 40, 255));
        Raylib.DrawCircleV(c, s * 0.76f, new RColor(255, 214, 90, 255));
        Raylib.DrawRectangleRec(new Rectangle(c.X - s * 0.12f, c.Y - s * 0.45f, s * 0.24f, s * 0.9f), new RColor(214, 160, 40, 255));
    }

    static void Loading(Rectangle r, float scale)
    {
        Raylib.DrawRectangleRec(r, new RColor(10, 14, 24, 220));
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float t = (float)Raylib.GetTime();
        // One turn a second: at 2.25 seconds the product is 810, so the arc starts at 90 degrees.
        // Its radii come from the scale, not from the rectangle.
        float start = t * 360f % 360f;
        Raylib.DrawRing(c, 30f * scale, 40f * scale, start, start + 270f, 32, new RColor(242, 178, 51, 255));
    }

    static void Brush(Rectangle r, RColor tint, RColor untinted)
    {
        // Opaque white counts as no tint and gives way to the art's own colour. The match must be
        // exact, so white with any other alpha is used as it is.
        var c = tint.A == 255 && tint.R == 255 && tint.G == 255 && tint.B == 255 ? untinted : tint;
        Raylib.DrawRectangleRounded(r, 0.5f, 10, c);
    }

    static void Shine(Rectangle r, float scale)
    {
        var c = new Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        float s = MathF.Min(r.Width, r.Height) / 2f;
        float t = (float)Raylib.GetTime();
        // A third of a ring turning at 90 degrees a second, one round in four seconds: at 5
        // seconds it spans 90 to 210.
        Raylib.DrawRing(c, s * 0.7f, s, t * 90f % 360f, t * 90f % 360f + 120f, 24, new RColor(255, 240, 160, 220));
        Raylib.DrawTriangle(c + new Vector2(-s * 0.25f, -s * 0.35f), c + new Vector2(-s * 0.25f, s * 0.35f), c + new Vector2(s * 0.4f, 0f), new RColor(255, 255, 255, 255));
    }
}
