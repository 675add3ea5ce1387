namespace Parkline.Platform.Ui;

/// <summary>
/// The root of a screen-space UI. Laid out in reference units (1280 × 720 by default) with y pointing down, and
/// scaled to the window by the geometric mean of the width and height ratios.
/// </summary>
public sealed class Canvas : Component
{
    public float referenceWidth { get; set; } = 1280f;
    public float referenceHeight { get; set; } = 720f;

    /// <summary>Canvases draw in ascending order; a later one covers an earlier one.</summary>
    public int sortingOrder { get; set; }

    /// <summary>A further scale on top of the window's (the player's HUD scale).</summary>
    public float scale { get; set; } = 1f;

    public float ScaleFor(float screenWidth, float screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 1f;
        return MathF.Sqrt(screenWidth / referenceWidth * (screenHeight / referenceHeight)) * scale;
    }
}
