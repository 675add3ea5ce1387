namespace Parkline.Game.State;

/// <summary>Values shared across scenes for the whole run.</summary>
public static class GameConstants
{
    /// <summary>The environment picked on the environment picker; kept for the run, never saved.</summary>
    public static int enviormentNo = 1;

    /// <summary>
    /// The levels are lit by <see cref="enviormentNo"/>: set when the environment picker is used, cleared when the
    /// level map is entered, so the main road plays each level in its own light.
    /// </summary>
    public static bool environmentPicked;
}
