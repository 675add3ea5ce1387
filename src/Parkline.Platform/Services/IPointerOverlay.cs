using System.Numerics;

namespace Parkline.Platform.Services;

/// <summary>
/// Something a service draws over every canvas (an advert card, a banner strip). It sees each pointer press before the
/// scene's UI and may keep it from going further.
/// </summary>
public interface IPointerOverlay
{
    /// <summary>A pointer went down at this window point; true when the overlay took the press.</summary>
    bool PointerDown(Vector2 screenPos, Vector2 screenSize);

    /// <summary>A pointer went up at this window point; true when the overlay took it (a scene button then does not click).</summary>
    bool PointerUp(Vector2 screenPos, Vector2 screenSize);
}
