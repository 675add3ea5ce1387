namespace Parkline.Platform.Services;

/// <summary>A service that keeps its own clock: the engine ticks it once a frame with the real (unscaled) frame time.</summary>
public interface ITickingService
{
    void Tick(float unscaledDelta);
}
