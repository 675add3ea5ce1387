using System.Numerics;

namespace Parkline.Game.Content.Kit;

/// <summary>What a piece of a place is; <see cref="PlaceKit.Build"/> knows how to make each.</summary>
public enum PieceKind
{
    /// <summary>A flat-roofed block: window rows on every floor, a door, a parapet and roof plant. Trim: frames and parapet.</summary>
    Block,
    /// <summary>A house with a pitched roof, door, windows and a chimney. Trim: the roof.</summary>
    House,
    Tree,
    Pine,
    /// <summary>A plain solid box: a clipped hedge, a low wall, a crash barrier, a container, a bleacher step.</summary>
    Wall,
    /// <summary>A stack of three tyres, solid.</summary>
    Tyres,
    Bench,
    Bin,
    Bollard,
    /// <summary>A street lamp on a post, its head over the road, its light under the head.</summary>
    Lamp,
    /// <summary>A name board on a post; Text is what it says.</summary>
    Sign,
    /// <summary>A parked car, solid, facing its heading.</summary>
    ParkedCar,
    /// <summary>A flat strip on the ground (kerb, pavement, verge, lay-by), with no collider.</summary>
    Strip,
    /// <summary>A zebra crossing across a road of Size.X width, its stripes along the heading.</summary>
    Crossing,
    /// <summary>A flag on a tall pole.</summary>
    Flag,
    /// <summary>A big board on two legs; Text is its slogan.</summary>
    Billboard,
    /// <summary>An open canopy on four posts (a fuel station, a market roof). Trim: the posts.</summary>
    Canopy,
    /// <summary>A round tower with a cap (a water tower, a clock tower). Trim: the cap.</summary>
    Tower,
    /// <summary>A faceted lump of rock, no collider; Size is its rough extent, Trim a second shade.</summary>
    Rock,
}

/// <summary>
/// One piece of a place: its kind, where it stands (x, z on the ground, or y from <see cref="Y"/>), which way its front
/// faces (degrees about +y, 0 = +z), its size, colour, a second colour, and the words it carries.
/// </summary>
public readonly record struct Piece(PieceKind Kind, float X, float Z, float Heading, Vector3 Size, uint Colour, uint Trim = 0, string? Text = null, float Y = 0f);

/// <summary>
/// The pieces streets and their surroundings are dressed with, built from tables of <see cref="Piece"/>s; each kind
/// is made by the kit of its sort. The buildings are solid; street furniture is solid where a bus would knock it over;
/// strips and markings are paint.
/// </summary>
public static class PlaceKit
{
    public static SceneObject Build(Scene scene, Transform? parent, string name, ReadOnlySpan<Piece> pieces)
    {
        var root = scene.Create(name, parent);
        for (int i = 0; i < pieces.Length; i++) Piece(scene, root.transform, pieces[i], i);
        return root;
    }

    /// <summary>One piece: an object named after its kind, stood at its place and heading, dressed by its kind's kit.</summary>
    static void Piece(Scene scene, Transform parent, in Piece p, int index)
    {
        var o = scene.Create(p.Kind.ToString(), parent);
        o.transform.position = new Vector3(p.X, p.Y, p.Z);
        o.transform.eulerAngles = new Vector3(0f, p.Heading, 0f);
        var t = o.transform;
        var s = p.Size;
        switch (p.Kind)
        {
            case PieceKind.Block: Buildings.Block(scene, o, s, p.Colour, p.Trim, p.Text, index); break;
            case PieceKind.House: Buildings.GabledHouse(scene, o, s, p.Colour, p.Trim, index); break;
            case PieceKind.Canopy: Buildings.Canopy(scene, o, s, p.Colour, p.Trim, p.Text); break;
            case PieceKind.Tower: Buildings.Tower(scene, o, s, p.Colour, p.Trim, p.Text); break;
            case PieceKind.Tree or PieceKind.Pine: Nature.Tree(scene, t, t.position, pointed: p.Kind == PieceKind.Pine); break;
            case PieceKind.Rock: Nature.Rock(scene, t, s, p.Colour, p.Trim, index); break;
            case PieceKind.Wall: Props.Wall(scene, o, s, p.Colour, p.Trim); break;
            case PieceKind.Tyres: Props.Tyres(scene, o, p.Colour); break;
            case PieceKind.Bench: Props.Bench(scene, o, p.Colour); break;
            case PieceKind.Bin: Props.Bin(scene, o, p.Colour); break;
            case PieceKind.Bollard: Props.Bollard(scene, o, p.Colour); break;
            case PieceKind.Lamp: Props.StreetLamp(scene, o, p.Colour); break;
            case PieceKind.Flag: Props.Flag(scene, o, s.Y, p.Colour, p.Trim); break;
            case PieceKind.Sign: Signs.NameBoard(scene, o, s, p.Colour, p.Trim, p.Text ?? ""); break;
            case PieceKind.Billboard: Signs.Billboard(scene, o, s, p.Colour, p.Trim, p.Text); break;
            case PieceKind.ParkedCar: Cars.Parked(scene, o, p.Colour, p.Trim); break;
            case PieceKind.Strip: Roads.Strip(scene, t, s, p.Colour); break;
            case PieceKind.Crossing: Roads.Crossing(scene, t, s.X, s.Z, p.Colour); break;
        }
    }
}
