namespace Parkline.Desktop;

/// <summary>How the window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>Saved after the first second of real time, then the game quits.</summary>
    public string? ScreenshotFile { get; init; }
    public string Title { get; init; } = "Parkline";

    /// <summary>--windowed or --fullscreen was given: the saved display setting waits until the player changes it.</summary>
    public bool DisplayFromCommandLine { get; init; }

    /// <summary>Frames a second at most for this run (0: uncapped), over the player's saved cap; null keeps theirs.</summary>
    public int? FpsCap { get; init; }

    /// <summary>Draws only the scene's meshes, one plain call each and no UI: the yardstick of the window benchmark.</summary>
    public bool NaiveDrawing { get; init; }

    /// <summary>The window benchmark's switches and clock inside the frame; null for the game.</summary>
    public FrameProbe? Probe { get; init; }
}
