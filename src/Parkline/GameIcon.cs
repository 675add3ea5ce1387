using System.Buffers.Binary;
using System.IO.Compression;

namespace Parkline;

/// <summary>
/// The game's icon, drawn in code like every model of the game: the yellow bus on the road before a parking sign,
/// on a rounded tile. Drawn without the window library (so a build machine with no display makes it), 4×4
/// samples a pixel for smooth edges, and saved as a PNG.
/// </summary>
public static class GameIcon
{
    public const int DefaultSize = 256;

    readonly record struct Rgba(byte R, byte G, byte B, byte A = 255);

    static readonly Rgba Clear = new(0, 0, 0, 0);
    static readonly Rgba Sky = new(58, 96, 150);
    static readonly Rgba Road = new(52, 56, 64);
    static readonly Rgba Line = new(236, 236, 228);
    static readonly Rgba Body = new(242, 178, 51);
    static readonly Rgba Stripe = new(196, 72, 40);
    static readonly Rgba Glass = new(150, 206, 232);
    static readonly Rgba Tyre = new(24, 24, 28);
    static readonly Rgba Hub = new(170, 174, 182);
    static readonly Rgba Sign = new(40, 98, 200);
    static readonly Rgba Post = new(120, 124, 132);

    /// <summary>The icon's pixels, row by row from the top, RGBA.</summary>
    public static byte[] Draw(int size = DefaultSize)
    {
        if (size is < 16 or > 4096) throw new ArgumentOutOfRangeException(nameof(size), "an icon is 16 to 4096 pixels a side");
        const int samples = 4;
        var px = new byte[size * size * 4];
        var acc = new float[4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                Array.Clear(acc);
                for (int sy = 0; sy < samples; sy++)
                    for (int sx = 0; sx < samples; sx++)
                    {
                        // In units of the icon: 0 to 1 across, 0 to 1 down.
                        float u = (x + (sx + 0.5f) / samples) / size, v = (y + (sy + 0.5f) / samples) / size;
                        var c = Shade(u, v);
                        float a = c.A / 255f;
                        acc[0] += c.R * a; acc[1] += c.G * a; acc[2] += c.B * a; acc[3] += a;
                    }
                int i = (y * size + x) * 4;
                float alpha = acc[3] / (samples * samples);
                if (acc[3] > 0)
                {
                    px[i] = (byte)MathF.Round(acc[0] / acc[3]);
                    px[i + 1] = (byte)MathF.Round(acc[1] / acc[3]);
                    px[i + 2] = (byte)MathF.Round(acc[2] / acc[3]);
                }
                px[i + 3] = (byte)MathF.Round(alpha * 255f);
            }
        return px;
    }

    /// <summary>The colour at one point of the picture; later shapes lie over earlier ones.</summary>
    static Rgba Shade(float u, float v)
    {
        if (!InRoundedRect(u, v, 0.02f, 0.02f, 0.98f, 0.98f, 0.18f)) return Clear;
        var c = v < 0.66f ? Sky : Road;
        // Dashed centre line of the road.
        if (v is > 0.83f and < 0.86f && (u * 6f % 1f) < 0.55f) c = Line;

        // The parking sign: a post and a blue board with a white P.
        if (InRect(u, v, 0.785f, 0.30f, 0.815f, 0.70f)) c = Post;
        if (InRoundedRect(u, v, 0.67f, 0.10f, 0.93f, 0.36f, 0.04f))
        {
            c = Sign;
            if (LetterP(u, v, 0.74f, 0.14f, 0.86f, 0.32f)) c = Line;
        }

        // The bus: body, stripe, windows, door, wheels.
        if (InRoundedRect(u, v, 0.08f, 0.40f, 0.70f, 0.76f, 0.05f)) c = Body;
        if (InRect(u, v, 0.08f, 0.63f, 0.70f, 0.67f)) c = Stripe;
        for (int w = 0; w < 4; w++)
        {
            float x0 = 0.13f + w * 0.12f;
            if (InRoundedRect(u, v, x0, 0.45f, x0 + 0.09f, 0.57f, 0.015f)) c = Glass;
        }
        if (InRoundedRect(u, v, 0.61f, 0.45f, 0.67f, 0.70f, 0.012f)) c = Glass;
        foreach (var wx in (ReadOnlySpan<float>)[0.22f, 0.55f])
        {
            float d = Distance(u, v, wx, 0.76f);
            if (d < 0.075f) c = Tyre;
            if (d < 0.035f) c = Hub;
        }
        return c;
    }

    static bool InRect(float u, float v, float x0, float y0, float x1, float y1) => u >= x0 && u < x1 && v >= y0 && v < y1;

    static bool InRoundedRect(float u, float v, float x0, float y0, float x1, float y1, float r)
    {
        if (!InRect(u, v, x0, y0, x1, y1)) return false;
        float cx = Math.Clamp(u, x0 + r, x1 - r), cy = Math.Clamp(v, y0 + r, y1 - r);
        return Distance(u, v, cx, cy) <= r;
    }

    static float Distance(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));

    /// <summary>A bold P in the box: a stem and a bowl (a ring cut to its right half, joined by two bars).</summary>
    static bool LetterP(float u, float v, float x0, float y0, float x1, float y1)
    {
        float w = x1 - x0, h = y1 - y0, stroke = w * 0.28f;
        if (InRect(u, v, x0, y0, x0 + stroke, y1)) return true;
        float bowlBottom = y0 + h * 0.58f, r = (bowlBottom - y0) / 2f, cx = x1 - r, cy = y0 + r;
        if (InRect(u, v, x0, y0, cx, y0 + stroke * 0.9f) || InRect(u, v, x0, bowlBottom - stroke * 0.9f, cx, bowlBottom)) return true;
        float d = Distance(u, v, cx, cy);
        return u >= cx && d <= r && d >= r - stroke * 0.9f;
    }

    /// <summary>Draws the icon and writes it to <paramref name="path"/> as a PNG (the folder is made if missing).</summary>
    public static void Save(string path, int size = DefaultSize)
    {
        var full = Path.GetFullPath(path);
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
        File.WriteAllBytes(full, EncodePng(Draw(size), size, size));
    }

    /// <summary>RGBA pixels as a PNG: one IDAT, no filtering, zlib at its best compression.</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        png.Write(typeBytes);
        png.Write(data);
        uint crc = Crc32(Crc32(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        png.Write(word);
    }

    static readonly uint[] CrcTable = MakeCrcTable();

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
