namespace Parkline.Game.Vehicle;

/// <summary>
/// Which input path the driving components read. Off (the default, as in the desktop build) they take the on-screen
/// controls, which keys and the gamepad press; on they read the "Horizontal" and "Vertical" input axes directly.
/// </summary>
public static class InputPlatform
{
    public static bool DevelopmentAxes;
}
