namespace Parkline.Game.Play;

/// <summary>
/// Marks the light of a street lamp, which the lamp piece puts under its head when it is built. The level's
/// <see cref="LevelEnvironment"/> gathers these and lights them while the sky is dark.
/// </summary>
public sealed class StreetLampLight : Component
{
}
