namespace Parkline.Platform.Ui;

/// <summary>Something the UI draws; when <see cref="raycastTarget"/> is set it also catches the pointer.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.White;
    public bool raycastTarget { get; set; } = true;
}

public enum FillMethod { None, Horizontal, Vertical, Radial360 }

public enum ImageShape { Rectangle, RoundedRectangle, Circle }

/// <summary>A coloured shape, optionally filled only in part.</summary>
public sealed class Image : Graphic
{
    float _fillAmount = 1f;

    public FillMethod fillMethod { get; set; } = FillMethod.None;
    public ImageShape shape { get; set; } = ImageShape.Rectangle;

    /// <summary>For a radial fill, where it starts: 0 top, going clockwise; for horizontal, 0 from the left.</summary>
    public int fillOrigin { get; set; }
    public bool fillClockwise { get; set; } = true;

    /// <summary>Name of a procedural picture drawn inside the shape (icons, backgrounds); empty for a plain colour.</summary>
    public string picture { get; set; } = "";

    /// <summary>Part of the image shown, clamped to 0..1 (NaN counts as 0).</summary>
    public float fillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A UI text. Texts do not catch the pointer unless asked to.</summary>
public sealed class Text : Graphic
{
    public Text() => raycastTarget = false;

    public string text { get; set; } = "";
    public float fontSize { get; set; } = 28f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool bold { get; set; }
}

/// <summary>Text standing in the 3D scene.</summary>
public sealed class TextMesh : Component
{
    public string text { get; set; } = "";
    public Color color { get; set; } = Color.White;
    /// <summary>Height of a line in metres.</summary>
    public float characterSize { get; set; } = 1f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// The tallest a line may stand on screen, as a part of the screen's height; 0 leaves it to grow as the camera
    /// comes close. A clock in the road keeps a readable size instead of filling the view when driven at.
    /// </summary>
    public float maxScreenFraction { get; set; }

    /// <summary>
    /// Pixel height of a line seen <paramref name="depth"/> metres ahead through a lens of <paramref name="focalPixels"/>
    /// (screen height over twice the tangent of half the field of view), on a screen <paramref name="screenHeight"/> high.
    /// </summary>
    public float ScreenLineHeight(float focalPixels, float depth, float screenHeight)
    {
        float px = characterSize * focalPixels / MathF.Max(depth, 1e-3f);
        return maxScreenFraction > 0f ? MathF.Min(px, maxScreenFraction * screenHeight) : px;
    }
}
