namespace Parkline.Platform.Services;

/// <summary>Saves what the window shows; only a run with a window has one.</summary>
public interface IScreenCapture
{
    /// <summary>Writes the next drawn frame to <paramref name="path"/> (PNG) at <paramref name="scale"/> times the window size.</summary>
    void Request(string path, int scale = 1);
}
