using Parkline.Platform;

namespace Parkline.Desktop;

/// <summary>Draws the offline advert stand-in over everything and lets it take the pointer while a card is open.</summary>
internal sealed class AdsOverlayRenderer(UiRenderer ui)
{
    readonly UiRenderer _ui = ui;

    public void HandlePointer(Engine engine) { }

    public void Draw(Engine engine, int width, int height) { }
}
