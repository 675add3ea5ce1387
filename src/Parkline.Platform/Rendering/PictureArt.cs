namespace Parkline.Platform.Rendering;

/// <summary>
/// What a picture drawn from shapes shows, for the window backend to draw inside an image's rectangle (see
/// <see cref="Image.picture"/>). The game names its pictures and says what each one is in a
/// <see cref="PictureCatalogue"/>; every kind is drawn from the rectangle alone, so drawing allocates nothing.
/// </summary>
public abstract record PictureArt;

/// <summary>
/// A street of block silhouettes on a road with a dashed line, under a sky from <paramref name="SkyTop"/> to
/// <paramref name="SkyBottom"/>: a sun by day, stars and lit windows at night. <paramref name="Seed"/> picks the skyline.
/// </summary>
public sealed record SkylineArt(Color SkyTop, Color SkyBottom, bool Night, int Seed) : PictureArt;

/// <summary>A sea under a pale sky with a pier and two boats.</summary>
public sealed record HarbourArt : PictureArt;

/// <summary>Snow-capped peaks over green land with a road winding along the foot.</summary>
public sealed record MountainsArt : PictureArt;

/// <summary>A town plan from above: green blocks crossed by a grid of roads, a little darkened.</summary>
public sealed record StreetMapArt : PictureArt;

/// <summary>A side view of a bus with a row of windows and two wheels.</summary>
public sealed record BusIconArt(Color Body) : PictureArt;

/// <summary>A stopwatch with a coloured sector and its hand.</summary>
public sealed record StopwatchArt : PictureArt;

/// <summary>A chequered flag on its pole.</summary>
public sealed record ChequeredFlagArt : PictureArt;

/// <summary>A padlock on a dimmed square.</summary>
public sealed record PadlockArt : PictureArt;

/// <summary>A gold coin.</summary>
public sealed record CoinArt : PictureArt;

/// <summary>A ring turning on a dark card while something loads.</summary>
public sealed record SpinnerArt : PictureArt;

/// <summary>A rounded stroke in the image's colour, or in <paramref name="Untinted"/> while the image is plain white.</summary>
public sealed record BrushStrokeArt(Color Untinted) : PictureArt;

/// <summary>A turning arc of light round a play triangle.</summary>
public sealed record ShineRingArt : PictureArt;

/// <summary>
/// A three-layer flame of relative <paramref name="Height"/>, its tip leaning by <paramref name="Lean"/> of the width.
/// </summary>
public sealed record FlameArt(float Height, float Lean) : PictureArt;

/// <summary>A round arrow on a dark card with a coloured edge.</summary>
public sealed record RoundArrowCardArt : PictureArt;

/// <summary>A round stamp in <paramref name="Fill"/> with a tick or a cross.</summary>
public sealed record StampArt(Color Fill, bool Tick) : PictureArt;

/// <summary>The game's pictures by name: what each image naming a picture shows.</summary>
public sealed class PictureCatalogue
{
    readonly Dictionary<string, PictureArt> _art = new(StringComparer.Ordinal);

    /// <summary>Names a picture; a name is given once.</summary>
    public void Add(string name, PictureArt art)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(art);
        if (!_art.TryAdd(name, art)) throw new ArgumentException($"the picture '{name}' is named already", nameof(name));
    }

    /// <summary>What the picture of this name shows; null for a name the game never gave.</summary>
    public PictureArt? Find(string name) => _art.GetValueOrDefault(name);

    public IEnumerable<string> Names => _art.Keys;
}
