// Test classes run side by side, each its own collection, unless they join one of the two below.

namespace Parkline.Tests;

/// <summary>
/// Tests that must have the process to themselves: they count allocated bytes, time what they run, start processes,
/// open windows, or play the game in-process through its command line. They run one at a time, after the rest.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class RunsAlone
{
    public const string Name = "Runs alone";
}

/// <summary>
/// Tests of the game's scenes and components. The game keeps some of a run's values in static fields (the level
/// complete, the pause, the time-trial clock, the chosen boat, ...), which every fixture resets, so these run one
/// after another; beside the engine's own tests, which share none of it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class GameState
{
    public const string Name = "Game state";
}
