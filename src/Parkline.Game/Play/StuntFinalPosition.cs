using Parkline.Platform;

namespace Parkline.Game.Play;

/// <summary>The stunt finish.</summary>
public sealed class StuntFinalPosition : Behaviour
{
    /// <summary>The stunt finish was reached; kept for the run.</summary>
    public static bool isOver;
}
