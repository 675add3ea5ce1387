/*
 * Colours are immutable and compare by value, so changing alpha yields a copy.
 */
namespace Parkline.Platform.Ui;

/// <summary>An sRGB colour with alpha, one byte a channel.</summary>
public readonly record struct Color(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Color White = new(255, 255, 255);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Casts keep the low byte: 0xFF8000 gives 255, 128, 0; bits above 24 are dropped.
    /// </summary>
    public static Color Hex(uint rgb, byte alpha = 255) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, alpha);
    public Color WithAlpha(byte a) => this with { A = a };
}
