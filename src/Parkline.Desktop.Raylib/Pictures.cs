using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Parkline.Desktop;

/// <summary>
/// Pictures drawn from shapes, by name: menu backgrounds, icons. An image that names a picture draws it inside its
/// rectangle, tinted by the image's colour where that makes sense.
/// </summary>
internal sealed class Pictures
{
    public bool Draw(string name, Rectangle r, RColor tint, float scale)
    {
        switch (name)
        {
            case "menu-bg-1": City(r, new RColor(255, 176, 92, 255), new RColor(120, 70, 150, 255), 0); return true;
            case "menu-bg-2": City(r, new RColor(110, 180, 240, 255), new RColor(210, 235, 250, 255), 1); return true;
            case "menu-bg-3": City(r, new RColor(20, 24, 60, 255), new RColor(80, 40, 120, 255), 2); return true;
            case "menu-bg-4": City(r, new RColor(150, 205, 200, 255), new RColor(240, 230, 200, 255), 3); return true;
            case "lock": Lock(r, tint); return true;
            case "tick": Tick(r, tint, scale); return true;
            case "coin": Coin(r); return true;
            default: return false;
        }
    }

    static void City(Rectangle r, RColor top, RColor bottom, int seed)
    {
        Raylib.DrawRectangleGradientV((int)r.X, (int)r.Y, (int)r.Width, (int)r.Height, top, bottom);
        var dark = new RColor(24, 28, 44, 235);
        foreach (var (fx, fw, fh) in Skyline(seed))
            Raylib.DrawRectangleRec(new Rectangle(r.X + fx * r.Width, r.Y + r.Height * (0.78f - fh), fw * r.Width, fh * r.Height), dark);
        // The road and its dashes.
        Raylib.DrawRectangleRec(new Rectangle(r.X, r.Y + r.Height * 0.78f, r.Width, r.Height * 0.22f), new RColor(46, 48, 56, 255));
        for (float dx = r.X; dx < r.X + r.Width; dx += r.Width / 12f)
            Raylib.DrawRectangleRec(new Rectangle(dx, r.Y + r.Height * 0.88f, r.Width / 24f, r.Height * 0.012f), new RColor(240, 220, 120, 255));
    }

    static readonly Dictionary<int, (float X, float W, float H)[]> Skylines = new();

    /// <summary>Buildings as fractions of the picture, the same every time for a seed.</summary>
    static (float X, float W, float H)[] Skyline(int seed)
    {
        if (Skylines.TryGetValue(seed, out var blocks)) return blocks;
        var rng = new Random(1234 + seed);
        var list = new List<(float, float, float)>();
        for (float x = 0f; x < 1f;)
        {
            float w = 0.04f + (float)rng.NextDouble() * 0.06f;
            list.Add((x, w, 0.15f + (float)rng.NextDouble() * 0.35f));
            x += w + 0.005f;
        }
        return Skylines[seed] = list.ToArray();
    }

    static void Lock(Rectangle r, RColor tint)
    {
        float s = MathF.Min(r.Width, r.Height);
        float cx = r.X + r.Width / 2f, cy = r.Y + r.Height / 2f;
        var body = new Rectangle(cx - s * 0.28f, cy - s * 0.05f, s * 0.56f, s * 0.4f);
        Raylib.DrawRing(new System.Numerics.Vector2(cx, cy - s * 0.05f), s * 0.14f, s * 0.2f, 180f, 360f, 24, tint);
        Raylib.DrawRectangleRounded(body, 0.25f, 6, tint);
        Raylib.DrawCircle((int)cx, (int)(cy + s * 0.12f), s * 0.05f, new RColor(30, 30, 40, 255));
    }

    static void Tick(Rectangle r, RColor tint, float scale)
    {
        float s = MathF.Min(r.Width, r.Height);
        var a = new System.Numerics.Vector2(r.X + s * 0.2f, r.Y + s * 0.55f);
        var b = new System.Numerics.Vector2(r.X + s * 0.42f, r.Y + s * 0.75f);
        var c = new System.Numerics.Vector2(r.X + s * 0.8f, r.Y + s * 0.28f);
        Raylib.DrawLineEx(a, b, MathF.Max(2f, 4f * scale), tint);
        Raylib.DrawLineEx(b, c, MathF.Max(2f, 4f * scale), tint);
    }

    static void Coin(Rectangle r)
    {
        float s = MathF.Min(r.Width, r.Height) / 2f;
        var c = new System.Numerics.Vector2(r.X + r.Width / 2f, r.Y + r.Height / 2f);
        Raylib.DrawCircleV(c, s, new RColor(240, 190, 60, 255));
        Raylib.DrawCircleV(c, s * 0.72f, new RColor(255, 214, 90, 255));
    }
}
