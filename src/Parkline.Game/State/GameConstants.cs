namespace Parkline.Game.State;

/// <summary>Values shared across scenes for the whole run.</summary>
public static class GameConstants
{
    /// <summary>The environment picked on the environment picker; kept for the run, never saved.</summary>
    public static int enviormentNo = 1;
}
