using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Parkline.Tests.Platform;

/// <summary>
/// Triggers without a body that move every step (a traffic car's zones) keep what they learnt about the statics near
/// them and about the colliders on their own object; what they report must be what a fresh test would give.
/// </summary>
[Collection(RunsAlone.Name)]
public class MovingTriggerTests
{
    // A fresh instance per test: each test draws the same cases whatever runs before it.
    readonly Random _random = new(11);
    float R(float lo, float hi) => lo + (float)_random.NextDouble() * (hi - lo);
    JQuaternion Turn() => JQuaternion.Normalize(new(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));

    JQuaternion Nudge(JQuaternion q, float radians)
    {
        var axis = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
        return JQuaternion.Normalize((JQuaternion)Quaternion.CreateFromAxisAngle(axis, radians) * q);
    }

    RigidBodyShape World(int i)
    {
        RigidBodyShape other = new BoxShape(R(0.2f, 8f), R(0.1f, 3f), R(0.2f, 12f));
        return i % 2 == 0 ? other : new TransformedShape(other, new JVector(R(-2, 2), R(-1, 1), R(-2, 2)), JMatrix.CreateFromQuaternion(Turn()));
    }

    [Fact]
    public void Kept_axes_give_the_separation_a_fresh_box_test_gives_after_a_move()
    {
        for (int i = 0; i < 2000; i++)
        {
            var zone = new BoxShape(R(0.2f, 6f), R(0.2f, 4f), R(0.2f, 10f));
            var other = World(i);
            var rot = i % 3 == 0 ? JQuaternion.Identity : Turn();
            var orot = i % 5 == 0 ? JQuaternion.Identity : Turn();
            var opos = new JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            var axes = new PhysicsWorld.SeparatingAxes();
            Assert.True(PhysicsWorld.SeparatingAxes.Fill(zone, rot, other, orot, opos, ref axes, out var centre));
            // The axes were taken at one trigger position; the trigger has since moved without turning.
            var pos = new JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            float fresh = PhysicsWorld.BoxTest(zone, rot, pos, other, orot, opos);
            float kept = axes.Separation(centre - pos);
            Assert.True(MathF.Abs(fresh - kept) < 1e-5f, $"pair {i}: fresh {fresh}, from kept axes {kept}");
        }
    }

    [Fact]
    public void Kept_axes_are_refused_for_a_shape_that_is_not_a_box()
    {
        var axes = new PhysicsWorld.SeparatingAxes();
        Assert.False(PhysicsWorld.SeparatingAxes.Fill(new BoxShape(1f), JQuaternion.Identity, new SphereShape(1f), JQuaternion.Identity,
            JVector.Zero, ref axes, out _));
        Assert.False(PhysicsWorld.SeparatingAxes.Fill(new SphereShape(1f), JQuaternion.Identity, new BoxShape(1f), JQuaternion.Identity,
            JVector.Zero, ref axes, out _));
    }

    [Fact]
    public void A_separation_further_from_zero_than_the_trigger_moved_decides_the_pair_as_a_fresh_test_does()
    {
        int kept = 0, apart = 0, together = 0;
        for (int i = 0; i < 4000; i++)
        {
            var zone = new BoxShape(R(0.2f, 6f), R(0.2f, 4f), R(0.2f, 10f));
            var other = World(i);
            var orot = i % 5 == 0 ? JQuaternion.Identity : Turn();
            var opos = new JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            var rot = i % 3 == 0 ? JQuaternion.Identity : Turn();
            var pos = new JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            float before = PhysicsWorld.BoxTest(zone, rot, pos, other, orot, opos);
            // One step of a car: a short move, sometimes turning as well.
            var pos2 = pos + new JVector(R(-0.3f, 0.3f), R(-0.05f, 0.05f), R(-0.3f, 0.3f));
            var rot2 = i % 2 == 0 ? rot : Nudge(rot, R(0f, 0.1f));
            float reach = zone.Size.Length() * 0.5f;
            if (PhysicsWorld.Moved(pos2, rot2, pos, rot, reach) >= MathF.Abs(before) - PhysicsWorld.SeparationSlack) continue;
            kept++;
            if (before > 0) apart++; else together++;
            bool fresh = PhysicsWorld.Overlaps(zone, rot2, pos2, other, orot, opos);
            Assert.True(fresh == before < 0, $"pair {i}: separation {before} before the move, a fresh test says overlap={fresh}");
        }
        Assert.True(apart > 500 && together > 200, $"kept {kept}: {apart} apart, {together} overlapping");
    }

    [Fact]
    public void A_trigger_moving_with_a_collider_on_its_own_object_hears_it_until_the_collider_shrinks_out_of_it()
    {
        ContactLog car = null!;
        BoxCollider solid = null!;
        var ps = new PhysicsScene(s =>
        {
            var o = s.Create("Car");
            o.transform.position = new Vector3(-8f, 5f, 0f);
            o.AddComponent(new BoxCollider { size = new Vector3(5f, 3f, 10f), isTrigger = true });
            solid = o.AddComponent(new BoxCollider { size = new Vector3(1.8f, 1.5f, 4.2f) });
            car = o.AddComponent(new ContactLog());
            o.AddProbe(new List<string>()).FixedDo = _ => o.transform.position += new Vector3(6f * PhysicsScene.Dt, 0f, 0f);
        });
        ps.Steps(40);
        Assert.Equal(["Enter:Car"], car.Events.Where(e => !e.StartsWith("Stay", StringComparison.Ordinal)));
        Assert.True(car.Count("Stay:Car") >= 38, $"{car.Count("Stay:Car")} stays in 40 steps");

        // Moved off to one side of the zone it rides in: it leaves, though neither has moved against the other.
        solid.center = new Vector3(6f, 0f, 0f);
        ps.Steps(5);
        Assert.Equal("Exit:Car", car.Events.Last(e => !e.StartsWith("Stay", StringComparison.Ordinal)));
        int stays = car.Count("Stay:Car");
        ps.Steps(20);
        Assert.Equal(stays, car.Count("Stay:Car"));

        solid.center = Vector3.Zero;
        ps.Steps(5);
        Assert.Equal(2, car.Count("Enter:Car"));
        Assert.Equal("Stay:Car", car.Events.Last());
    }

    [Fact]
    public void A_listener_added_to_an_object_after_its_reports_began_hears_the_next_ones()
    {
        SceneObject post = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Trigger(s, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            post = s.Create("Post");
            post.transform.position = new Vector3(0.5f, 1f, 0f);
            post.AddComponent(new BoxCollider { size = new Vector3(0.3f, 2f, 0.3f) });
        });
        ps.Steps(10);
        // The post had nothing that listens; what is added now takes the stays from the next step on.
        var late = post.AddComponent(new ContactLog());
        ps.Steps(10);
        Assert.True(late.Count("Stay:Zone") >= 9, string.Join(", ", late.Events));
        Assert.Equal(0, late.Count("Enter:Zone"));
    }
}
