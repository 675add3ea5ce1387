/*
 * Checks the people built by People: their skeleton and walk, their looks, their uniforms and
 * their triangle count. Most tests build a person in a scene of its own through BuildOne and then
 * read the meshes, either by part name with ColourOf or as lines of text with Meshes. Expected
 * colours come from the look objects, so a palette can change without touching the tests, but
 * renaming a mesh part breaks them.
 */
using System.Numerics;
using Parkline.Game.Content.Models;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

[Collection(GameState.Name)]
public class PeopleModelTests
{
    public static TheoryData<string> Kinds => new() { "passenger", "driver", "police", "valet", "businessman" };

    /// <summary>
    /// Any name not listed builds the valet, so a misspelt kind would pass as one instead of
    /// failing.
    /// </summary>
    static SceneObject Make(Scene s, string kind) => kind switch
    {
        "passenger" => People.Passenger(s, "Passenger", 2),
        "driver" => People.Driver(s),
        "police" => People.PoliceOfficer(s),
        "businessman" => People.Businessman(s),
        _ => People.HotelValet(s),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_person_has_the_parts_the_clips_move_and_walks_with_them(string kind)
    {
        SceneObject person = null!;
        var w = new EngineFixture(s => person = Make(s, kind));
        var rig = person.GetComponent<Animator>()!.Rig;
        // Goes through the whole enum, so a bone added to it is demanded of every kind here.
        foreach (var bone in Enum.GetValues<Bone>()) Assert.True(rig.Has(bone), $"{kind} lacks {bone}");

        // Standing on its origin, about 1.8 m tall: the lowest and highest mesh edges.
        var renderers = new List<MeshRenderer>();
        person.GetComponentsInChildren(renderers);
        // Starts at the opposite extremes, so the first mesh sets both values.
        float low = float.MaxValue, high = float.MinValue;
        foreach (var m in renderers)
        {
            // A mesh's edges are taken as its centre plus or minus half its height, which treats
            // the mesh as upright.
            var c = m.transform.TransformPoint(m.offset);
            low = MathF.Min(low, c.Y - m.size.Y / 2f);
            high = MathF.Max(high, c.Y + m.size.Y / 2f);
        }
        Assert.InRange(low, -0.02f, 0.02f);
        Assert.InRange(high, 1.6f, 2f);

        // A quarter stride in, one foot is well ahead of where it stood and the other well behind.
        var left = rig[Bone.LeftLeg]!.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        // The foot is found by position: it must remain child 1 of the leg, or another mesh is
        // measured.
        var right = rig[Bone.RightLeg]!.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        // Resting places are read before the walk starts, because the stride is judged by the
        // movement from them.
        float leftZ = Foot(left), rightZ = Foot(right);
        person.GetComponent<Animator>()!.SetBool("walk", true);
        w.Frames(16);
        float leftMoved = Foot(left) - leftZ, rightMoved = Foot(right) - rightZ;
        Assert.True(MathF.Abs(leftMoved) > 0.2f && MathF.Abs(rightMoved) > 0.2f, $"feet moved {leftMoved} and {rightMoved}");
        // Opposite signs mean opposite directions; two feet sliding forward together would pass
        // the distance check alone.
        Assert.True(MathF.Sign(leftMoved) != MathF.Sign(rightMoved));
    }

    static float Foot(MeshRenderer shoe) => shoe.transform.TransformPoint(shoe.offset).Z;

    [Fact]
    public void Uniforms_tell_the_people_apart()
    {
        Assert.Equal(Headwear.PeakedCap, People.PoliceLook.Hat);
        Assert.Equal(Headwear.PillboxCap, People.ValetLook.Hat);
        Assert.NotEqual(People.PoliceLook.Shirt, People.ValetLook.Shirt);
        Assert.NotEqual(People.PassengerLook(0), People.PassengerLook(1));
    }

    /// <summary>Every mesh of a built person as text: its path under the person, shape, size, place and colour.</summary>
    static List<string> Meshes(SceneObject person)
    {
        var renderers = new List<MeshRenderer>();
        person.GetComponentsInChildren(renderers);
        var lines = new List<string>();
        foreach (var m in renderers)
        {
            var path = m.name;
            // Climbs towards the person and stops before it, so the person's own name stays out of
            // the path and people with different names can still compare equal.
            for (var t = m.transform.parent; t is not null && t != person.transform; t = t.parent) path = t.gameObject.name + "/" + path;
            // Taken relative to the person, so where the person stands makes no difference.
            var p = m.transform.TransformPoint(m.offset) - person.transform.position;
            lines.Add($"{path} {m.shape} {m.size} {p} {m.color} {m.emissive}");
        }
        return lines;
    }

    /// <summary>
    /// Each call makes a fresh engine and scene, so nothing carries over from one person to the
    /// next.
    /// </summary>
    static SceneObject BuildOne(Func<Scene, SceneObject> build)
    {
        SceneObject person = null!;
        _ = new EngineFixture(s => person = build(s));
        return person;
    }

    static List<MeshRenderer> Renderers(SceneObject person)
    {
        var renderers = new List<MeshRenderer>();
        person.GetComponentsInChildren(renderers);
        return renderers;
    }

    /// <summary>
    /// Single throws when no mesh or more than one has the name, so part names must be unique
    /// within a person.
    /// </summary>
    static Color ColourOf(SceneObject person, string part) =>
        Renderers(person).Single(m => m.name == part).color;

    [Fact]
    public void The_same_seed_gives_the_same_person_and_different_seeds_give_different_people()
    {
        const int seeds = 24;
        var built = new List<List<string>>();
        for (int seed = 0; seed < seeds; seed++)
        {
            var first = Meshes(BuildOne(s => People.Passenger(s, "Passenger", seed)));
            var again = Meshes(BuildOne(s => People.Passenger(s, "Passenger", seed)));
            // Compares the lists in order: the same seed must also create its meshes in the same
            // sequence.
            Assert.Equal(first, again);
            built.Add(first);
        }
        // Compares each pair once, 24 * 23 / 2 = 276 in all.
        for (int a = 0; a < seeds; a++)
            for (int b = a + 1; b < seeds; b++)
                Assert.False(built[a].SequenceEqual(built[b]), $"seeds {a} and {b} built the same person");

        // What differs is what one sees: skin, hair, clothes, cut and headwear all vary over a handful of people.
        var looks = Enumerable.Range(0, seeds).Select(People.PassengerLook).ToList();
        // These are lower bounds on variety over the 24 seeds. Changing how a seed picks its look
        // can break them even if each person is still sound.
        Assert.True(looks.Select(l => l.Skin).Distinct().Count() >= 4, "skin tones");
        Assert.True(looks.Select(l => l.Hair).Distinct().Count() >= 4, "hair colours");
        Assert.True(looks.Select(l => l.HairStyle).Distinct().Count() >= 4, "haircuts");
        Assert.True(looks.Select(l => l.Shirt).Distinct().Count() >= 6, "top colours");
        Assert.True(looks.Select(l => l.Top).Distinct().Count() >= 4, "kinds of top");
        Assert.Contains(looks, l => l.Bottom == Bottom.Skirt);
        Assert.Contains(looks, l => l.Bottom == Bottom.Trousers);
        Assert.Contains(looks, l => l.Hat == Headwear.None);
        Assert.Contains(looks, l => l.Hat != Headwear.None);
        // At least 12 different heights among the 24 people.
        Assert.True(looks.Select(l => l.Scale).Distinct().Count() >= seeds / 2, "heights");
        // Passers-by never wear a uniform's cap.
        Assert.DoesNotContain(Enumerable.Range(0, 200).Select(People.PassengerLook), l => l.Hat is Headwear.PeakedCap or Headwear.PillboxCap);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    [InlineData(11)]
    public void A_look_shows_on_the_meshes_it_dresses(int seed)
    {
        var look = People.PassengerLook(seed);
        var person = BuildOne(s => People.Passenger(s, "Passenger", seed));
        Assert.Equal(look.Skin, ColourOf(person, "Face"));
        Assert.Equal(look.Skin, ColourOf(person, "LeftArmHand"));
        Assert.Equal(look.Shirt, ColourOf(person, "Chest"));
        Assert.Equal(look.Shirt, ColourOf(person, "RightArmCloth"));
        Assert.Equal(look.Shoes, ColourOf(person, "LeftLegShoe"));
        // A T-shirt or a dress leaves the forearm bare, so it must have the skin's colour; other
        // tops cover it in the shirt's.
        Assert.Equal(look.Top is Top.TShirt or Top.Dress ? look.Skin : look.Shirt, ColourOf(person, "LeftArmForearm"));
        // Only trousers cover the shin; with any other bottom it shows skin.
        Assert.Equal(look.Bottom == Bottom.Trousers ? look.Trousers : look.Skin, ColourOf(person, "RightLegShin"));
        // The hair mesh is looked up only for people with hair, since ColourOf throws if the part
        // is missing.
        if (look.HairStyle != HairStyle.Bald) Assert.Equal(look.Hair, ColourOf(person, "HairBack"));
        // Holds both ways: a hat needs a Cap mesh, and a bare head must not have one.
        Assert.Equal(look.Hat != Headwear.None, Renderers(person).Any(m => m.name == "Cap"));
    }

    /// <summary>
    /// Each role with the mesh names that make up its uniform; the names must match the built parts
    /// exactly.
    /// </summary>
    public static TheoryData<string, string[]> Roles => new()
    {
        { "valet", ["Cap", "Band", "Button1", "LeftEpaulette", "LeftArmCuff"] },
        { "police", ["Cap", "CapBand", "Visor", "Badge", "Vest", "VestBand"] },
        { "driver", ["Cap", "Visor", "Tie", "LeftEpaulette"] },
        { "businessman", ["ShirtFront", "Tie"] },
    };

    [Theory]
    [MemberData(nameof(Roles))]
    public void The_roles_wear_their_uniforms(string role, string[] uniformParts)
    {
        var person = BuildOne(s => Make(s, role));
        var uniform = role switch
        {
            "valet" => People.ValetLook,
            "police" => People.PoliceLook,
            "driver" => People.DriverLook,
            _ => People.BusinessmanLook,
        };
        Assert.Equal(uniform.Shirt, ColourOf(person, "Chest"));
        // Uniform sleeves are long, so the forearm has the shirt's colour.
        Assert.Equal(uniform.Shirt, ColourOf(person, "LeftArmForearm"));
        Assert.Equal(uniform.Trousers, ColourOf(person, "LeftLegCloth"));
        var names = Renderers(person).Select(m => m.name).ToHashSet();
        foreach (var part in uniformParts) Assert.Contains(part, names);
        if (uniform.Hat != Headwear.None) Assert.Equal(uniform.HatColour, ColourOf(person, "Cap"));
        // The hotel's staff wear white gloves; everyone else shows their hands.
        bool gloved = ColourOf(person, "RightArmHand") != ColourOf(person, "Face");
        Assert.Equal(role == "valet", gloved);
    }

    [Fact]
    public void Officers_share_the_uniform_but_not_the_face_and_a_stand_in_keeps_the_face_he_stands_in_for()
    {
        var officer = BuildOne(s => People.PoliceOfficer(s, "PoliceOfficer"));
        var partner = BuildOne(s => People.PoliceOfficer(s, "Harry"));
        // Has another object name but takes its face from "PoliceOfficer", so it should match the
        // first officer mesh for mesh.
        var standIn = BuildOne(s => People.PoliceOfficer(s, "DancingPoliceOfficer", faceOf: "PoliceOfficer"));
        foreach (var part in new[] { "Chest", "Vest", "Cap", "LeftLegCloth" })
            Assert.Equal(ColourOf(officer, part), ColourOf(partner, part));
        // Either the skin or the hair may differ; two officers are allowed to share one of them.
        Assert.True(ColourOf(officer, "Face") != ColourOf(partner, "Face") || ColourOf(officer, "HairBack") != ColourOf(partner, "HairBack"),
            "the two officers have the same face");
        Assert.Equal(Meshes(officer), Meshes(standIn));
    }

    [Fact]
    public void A_person_is_only_meshes_and_stays_within_its_triangle_budget()
    {
        var people = new List<SceneObject>();
        foreach (var kind in new[] { "passenger", "driver", "police", "valet", "businessman" }) people.Add(BuildOne(s => Make(s, kind)));
        // With the five kinds above this makes 45 people, so the budget is tried on many
        // combinations of hair, clothes and hats.
        for (int seed = 0; seed < 40; seed++) people.Add(BuildOne(s => People.Passenger(s, "Passenger", seed)));
        foreach (var person in people)
        {
            var components = new List<Component>();
            person.GetComponentsInChildren(components);
            // The look never reaches the simulation: no collider or body comes with a person.
            Assert.All(components, c => Assert.True(c is MeshRenderer or Animator, $"{person.name} carries a {c.GetType().Name}"));
            int triangles = Renderers(person).Sum(Triangles);
            // In boxes alone the range means 25 to 50 meshes. A prism with a six-cornered outline
            // costs 2 * 4 + 2 * 6 = 20 triangles, more than a box, and any other shape makes
            // Triangles throw.
            Assert.True(triangles is >= 300 and <= 600, $"{person.name} ({Describe(person)}) has {triangles} triangles");
        }
    }

    /// <summary>
    /// Counts the meshes by shape, as in "20 Box 5 Prism", so a failed budget shows where the
    /// triangles went.
    /// </summary>
    static string Describe(SceneObject person) => string.Join(" ", Renderers(person).GroupBy(m => m.shape).Select(g => $"{g.Count()} {g.Key}"));

    /// <summary>What the window draws for a mesh: a box's 12 triangles, a prism's caps and sides.</summary>
    static int Triangles(MeshRenderer m) => m.shape switch
    {
        MeshShape.Box => 12,
        MeshShape.Prism when m.outline is { Length: >= 3 } o => 2 * (o.Length - 2) + 2 * o.Length,
        _ => throw new InvalidOperationException($"{m.name} is a {m.shape}, dearer than a person can afford"),
    };
}
