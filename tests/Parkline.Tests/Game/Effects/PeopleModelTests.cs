using System.Numerics;
using Parkline.Game.Content.Models;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

[Collection(GameState.Name)]
public class PeopleModelTests
{
    public static TheoryData<string> Kinds => new() { "passenger", "driver", "police", "valet", "businessman" };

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
        foreach (var bone in Enum.GetValues<Bone>()) Assert.True(rig.Has(bone), $"{kind} lacks {bone}");

        // Standing on its origin, about 1.8 m tall: the lowest and highest mesh edges.
        var renderers = new List<MeshRenderer>();
        person.GetComponentsInChildren(renderers);
        float low = float.MaxValue, high = float.MinValue;
        foreach (var m in renderers)
        {
            var c = m.transform.TransformPoint(m.offset);
            low = MathF.Min(low, c.Y - m.size.Y / 2f);
            high = MathF.Max(high, c.Y + m.size.Y / 2f);
        }
        Assert.InRange(low, -0.02f, 0.02f);
        Assert.InRange(high, 1.6f, 2f);

        // A quarter stride in, one foot is well ahead of where it stood and the other well behind.
        var left = rig[Bone.LeftLeg]!.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        var right = rig[Bone.RightLeg]!.GetChild(1).gameObject.GetComponent<MeshRenderer>()!;
        float leftZ = Foot(left), rightZ = Foot(right);
        person.GetComponent<Animator>()!.SetBool("walk", true);
        w.Frames(16);
        float leftMoved = Foot(left) - leftZ, rightMoved = Foot(right) - rightZ;
        Assert.True(MathF.Abs(leftMoved) > 0.2f && MathF.Abs(rightMoved) > 0.2f, $"feet moved {leftMoved} and {rightMoved}");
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
}
