using System.Numerics;

namespace Parkline.Platform.Ui;

public enum UiShapeKind : byte { Quad, Triangle, Circle, Ring }

/// <summary>
/// One flat shape of a <see cref="UiShapes"/> element. Points are in the element's own canvas units from its top left,
/// or, for a shape in <see cref="world"/> space, ground points (x, z) in metres that the element's view places.
/// A quad or triangle takes its corners in order round the outline, either way round.
/// </summary>
public struct UiShape
{
    public UiShapeKind kind;
    public bool visible;
    public bool world;
    public Vector2 a, b, c, d;
    /// <summary>Radius of a circle or ring, in canvas units (world shapes too: a dot keeps its size at any zoom).</summary>
    public float radius;
    /// <summary>Line width of a ring, in canvas units.</summary>
    public float thickness;
    public Color color;

    public static UiShape Quad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color, bool world = false) =>
        new() { kind = UiShapeKind.Quad, visible = true, world = world, a = a, b = b, c = c, d = d, color = color };

    public static UiShape Triangle(Vector2 a, Vector2 b, Vector2 c, Color color, bool world = false) =>
        new() { kind = UiShapeKind.Triangle, visible = true, world = world, a = a, b = b, c = c, color = color };

    public static UiShape Circle(Vector2 centre, float radius, Color color, bool world = false) =>
        new() { kind = UiShapeKind.Circle, visible = true, world = world, a = centre, radius = radius, color = color };

    public static UiShape Ring(Vector2 centre, float radius, float thickness, Color color, bool world = false) =>
        new() { kind = UiShapeKind.Ring, visible = true, world = world, a = centre, radius = radius, thickness = thickness, color = color };
}

/// <summary>
/// A UI element drawn from flat shapes: a map, a pointer. The shapes live in a fixed array that the owner fills once
/// and then changes in place, so a shape that moves every frame allocates nothing. World shapes are placed through
/// the element's view: <see cref="viewCentre"/> (a ground point, x and z) lands on the element's middle, north (+z)
/// up, turned by <see cref="viewTurn"/> and scaled by <see cref="unitsPerMetre"/>. With <see cref="clip"/> nothing is
/// drawn outside the element's rectangle.
/// </summary>
public sealed class UiShapes : Graphic
{
    public UiShapes() => raycastTarget = false;

    public UiShape[] shapes { get; set; } = [];
    /// <summary>How many of <see cref="shapes"/> are in use, from the first.</summary>
    public int count { get; set; }

    public Vector2 viewCentre { get; set; }
    public float unitsPerMetre { get; set; } = 1f;
    /// <summary>Degrees the world turns on the element, clockwise; a heading-up map sets the vehicle's heading here, negated.</summary>
    public float viewTurn { get; set; }
    public bool clip { get; set; } = true;

    /// <summary>A ground point (x, z) as a point of an element of <paramref name="size"/> canvas units.</summary>
    public Vector2 WorldToLocal(Vector2 ground, Vector2 size)
    {
        var d = (ground - viewCentre) * unitsPerMetre;
        if (viewTurn != 0f)
        {
            float r = viewTurn * MathF.PI / 180f, c = MathF.Cos(r), s = MathF.Sin(r);
            // Clockwise on screen, where +x is right and north is up.
            d = new Vector2(d.X * c + d.Y * s, -d.X * s + d.Y * c);
        }
        // North is up the element, and the element's y points down.
        return new Vector2(size.X / 2f + d.X, size.Y / 2f - d.Y);
    }

    /// <summary>Adds a shape and returns its index; grows the array when it is full (while building, not per frame).</summary>
    public int Add(UiShape shape)
    {
        if (count == shapes.Length)
        {
            var grown = new UiShape[Math.Max(8, shapes.Length * 2)];
            Array.Copy(shapes, grown, count);
            shapes = grown;
        }
        shapes[count] = shape;
        return count++;
    }
}
