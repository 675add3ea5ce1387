using System.Numerics;

namespace Parkline.Platform.Rendering;

public enum MeshShape { Box, Cylinder, Sphere, Plane, Cone, Prism }

/// <summary>
/// A procedural mesh drawn at its object's transform: a unit shape scaled by <see cref="size"/> and the transform's
/// scale, in one colour. Switching the component off hides the mesh.
/// </summary>
public sealed class MeshRenderer : Behaviour
{
    public MeshShape shape { get; set; } = MeshShape.Box;

    /// <summary>Size in metres before the transform's scale: box edges, or cylinder/cone/sphere diameter × height × diameter.</summary>
    public Vector3 size { get; set; } = Vector3.One;

    /// <summary>Offset of the shape's centre from the object's origin, in its local axes.</summary>
    public Vector3 offset { get; set; }

    public Color color { get; set; } = Color.White;

    /// <summary>Emissive meshes ignore the light (lamps, neon, flames).</summary>
    public bool emissive { get; set; }

    /// <summary>For a prism: the outline in the local x/y plane, extruded along z by size.Z.</summary>
    public Vector2[]? outline { get; set; }

    public bool castShadows { get; set; } = true;
}
