using System.Numerics;
using Parkline.Game.Content.Prefabs;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// One level as data: what the map and the briefing say of it, its two clocks, where its ground ends, the bays the
/// player parks in, the markers and arrows along the way, the way itself, and the mission built inside the level
/// shell. Each level's file holds one as its <c>Definition</c>; the catalogue finds them there.
/// </summary>
public sealed record LevelDefinition(int Number, string Title, string Objective, float LevelTime, float TimeTrialTime)
{
    /// <summary>A boat level: the vehicles are boats, with no wheeled driving or ground.</summary>
    public bool Afloat { get; init; }

    /// <summary>Where the level's ground ends and what closes it; null where the level's own content closes it.</summary>
    public LevelEdges.Edge? Edge { get; init; }

    /// <summary>The mission and place built inside the shell; null for a level driven on the open ground.</summary>
    public Action<Scene, LevelShellParts>? Mission { get; init; }

    /// <summary>The bays the mission asks the player to stop in, in the order they are met.</summary>
    public IReadOnlyList<BayPlace> Bays { get; init; } = [];

    /// <summary>The arcade gates across the way, met one at a time: where each stands on the ground plan and the heading it is driven through at.</summary>
    public (float X, float Z, float Heading)[] Gates { get; init; } = [];

    /// <summary>The markers across the way the vehicle clears as it passes, in the order they are met.</summary>
    public IReadOnlyList<MarkerPlace> Markers { get; init; } = [];

    /// <summary>The arrows painted on the road where the way turns, in the order the level builds them.</summary>
    public IReadOnlyList<ArrowPlace> Arrows { get; init; } = [];

    /// <summary>
    /// The way a player drives the level, from where the vehicle starts to the last bay, as points on the ground plan
    /// (x, z) joined by straight stretches, in the order they are driven.
    /// </summary>
    public IReadOnlyList<Vector2> Route { get; init; } = [];

    /// <summary>What the level shell is built from.</summary>
    public LevelInfo Info => new(Number, Title, Objective, LevelTime, TimeTrialTime) { Afloat = Afloat };
}

/// <summary>A bay by the name of its object, its centre on the ground, its heading and its size (width, length).</summary>
public sealed record BayPlace(string Name, Vector3 At, float Heading, Vector2 Size)
{
    /// <summary>A bus stop's bay, as <see cref="BusStops.Bay"/> marks it out.</summary>
    public static BayPlace Bus(string name, Vector3 at, float heading) => new(name, at, heading, new(BusStops.BayWidth, BusStops.BayLength));
}

/// <summary>
/// A course marker: where it stands (y is the height of the ground or the water it stands on), its heading in degrees
/// about +y and its width across the way.
/// </summary>
public sealed record MarkerPlace(Vector3 At, float Heading, float Width)
{
    /// <summary>A marker square across a road running north, at (<paramref name="x"/>, <paramref name="z"/>) on the ground.</summary>
    public MarkerPlace(float x, float z, float heading = 0f, float width = Course.MarkerWidth) : this(new Vector3(x, 0f, z), heading, width) { }
}

/// <summary>A guide arrow painted on the way: where it lies (y is the height of its paint) and the heading it points along, in degrees about +y.</summary>
public sealed record ArrowPlace(Vector3 At, float Heading)
{
    /// <summary>How high an arrow's paint lies over a road at ground height.</summary>
    public const float PaintY = 0.07f;

    /// <summary>An arrow on a road at ground height, at (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public ArrowPlace(float x, float z, float heading) : this(new Vector3(x, PaintY, z), heading) { }
}
