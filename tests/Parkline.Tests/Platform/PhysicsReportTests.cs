/*
 * Checks what the physics world tells game code: trigger and collision reports, ray cast hits and
 * collider bounds, and what a step costs in overlap tests and allocated memory. The report tests
 * put a ContactLog on objects in a PhysicsScene, step it, then count entries by the other
 * collider's object name, so names within a scene must differ. Other tests question PhysicsWorld
 * directly, one comparing its box test with the Jitter2 library and one calling Step without the
 * surrounding frame.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

[Collection(RunsAlone.Name)]
public class PhysicsReportTests
{
    /// <summary>
    /// A free body that drops in, a kinematic body driven through by its transform, and a collider
    /// without a body that is inside from the start.
    /// </summary>
    public enum Visitor { Falling, KinematicDrive, StaticInside }

    [Theory]
    [InlineData(Visitor.Falling)]
    [InlineData(Visitor.KinematicDrive)]
    [InlineData(Visitor.StaticInside)]
    public void Triggers_report_enter_stay_and_exit_for_every_kind_of_body(Visitor kind)
    {
        ContactLog zone = null!, visitor = null!;
        RigidBody? rb = null;
        var calls = new List<string>();
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            // Spans y from -0.1 to 1.9, so it reaches 0.1 m into the ground and hears the ground
            // as well as the visitor.
            zone = PhysicsScene.Trigger(s, "Zone", new Vector3(0, 0.9f, 0), new Vector3(4, 2, 4)).AddComponent(new ContactLog());
            SceneObject v;
            switch (kind)
            {
                case Visitor.Falling:
                    rb = PhysicsScene.Box(s, "Visitor", new Vector3(0, 4, 0));
                    v = rb.gameObject;
                    break;
                case Visitor.KinematicDrive:
                    rb = PhysicsScene.Box(s, "Visitor", new Vector3(-6, 0.6f, 0));
                    rb.isKinematic = true;
                    v = rb.gameObject;
                    v.AddProbe(calls).FixedDo = _ => v.transform.position += new Vector3(2f * PhysicsScene.Dt, 0, 0);
                    break;
                default:
                    v = s.Create("Visitor");
                    v.transform.position = new Vector3(1, 0.5f, 1);
                    v.AddComponent(new BoxCollider());
                    break;
            }
            visitor = v.AddComponent(new ContactLog());
        });
        // The driven box covers 0.04 m a step from x = -6. It touches the zone at x = -2.5 after
        // about 88 steps, leaves at 2.5 after about 213, and ends at x = 10, well clear.
        ps.Steps(kind == Visitor.KinematicDrive ? 400 : 300);

        Assert.Equal(1, zone.Count("Enter:Visitor"));
        Assert.Equal(1, visitor.Count("Enter:Zone"));
        Assert.True(zone.Count("Stay:Visitor") > 20);
        // Both sides must hear the same number of stays, as each report goes to the zone and to
        // the visitor.
        Assert.Equal(zone.Count("Stay:Visitor"), visitor.Count("Stay:Zone"));
        // Filtered by name because the ground's reports are mixed into the same list.
        Assert.Equal("Enter:Visitor", zone.Events.First(e => e.EndsWith(":Visitor")));
        if (kind == Visitor.KinematicDrive)
        {
            Assert.Equal(1, zone.Count("Exit:Visitor"));
            Assert.Equal("Exit:Visitor", zone.Events.Last(e => e.EndsWith(":Visitor")));
        }
        else
        {
            Assert.Equal(0, zone.Count("Exit:Visitor"));
            // Not filtered: the ground also reports a stay in each step, so this holds only while
            // the visitor's report comes after the ground's.
            Assert.Equal("Stay:Visitor", zone.Events.Last());
            // The body is null for the static visitor. For the dropped box, sleeping must not end
            // the stay reports.
            if (rb is not null) Assert.True(rb.IsSleeping, "the dropped box went to sleep inside and is still seen");
        }
        // The zone dips into the ground, a static collider like any other.
        Assert.Equal(1, zone.Count("Enter:Ground"));
    }

    [Fact]
    public void Still_triggers_and_statics_see_every_move_made_through_a_parent_and_every_static_that_leaves()
    {
        // A trigger standing still keeps what it overlaps from step to step: each way a static or the trigger itself
        // can move without a body must still show up in the reports.
        ContactLog zone = null!;
        SceneObject gateArm = null!, zoneHolder = null!, post = null!;
        var ps = new PhysicsScene(s =>
        {
            zoneHolder = s.Create("ZoneHolder");
            // Covers x from -1 to 1 and z from -1 to 1, far from both the arm at x = 10 and the
            // post at z = 20.
            zone = PhysicsScene.Trigger(s, "Zone", new Vector3(0, 1, 0), new Vector3(2, 2, 2), zoneHolder.transform).AddComponent(new ContactLog());
            var gate = s.Create("Gate");
            gate.transform.position = new Vector3(10, 0, 0);
            gateArm = s.Create("Arm", gate.transform);
            gateArm.transform.localPosition = new Vector3(0, 1, 0);
            gateArm.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
            post = s.Create("Post");
            post.transform.position = new Vector3(0, 1, 20);
            post.AddComponent(new BoxCollider { size = new Vector3(1, 1, 1) });
        });
        ps.Steps(5);
        Assert.Equal(0, zone.Count("Enter:Arm"));

        // The static arm's parent swings it into the zone, then away again.
        gateArm.transform.parent!.position = new Vector3(0.5f, 0, 0);
        ps.Steps(3);
        Assert.Equal(1, zone.Count("Enter:Arm"));
        // The first of the three steps reports the enter and no stay, which leaves two stays.
        Assert.Equal(2, zone.Count("Stay:Arm"));
        gateArm.transform.parent!.position = new Vector3(10, 0, 0);
        ps.Steps(2);
        Assert.Equal(1, zone.Count("Exit:Arm"));

        // The zone is carried by its parent onto the post.
        zoneHolder.transform.position = new Vector3(0, 0, 20);
        // The holder's move puts the zone's centre at (0, 1, 20), exactly on the post, though
        // neither the zone's local position nor the post has changed.
        ps.Steps(2);
        Assert.Equal(1, zone.Count("Enter:Post"));

        // A static switched off leaves the zone.
        post.SetActive(false);
        ps.Steps(2);
        // A collider that is switched off still ends its overlap with an exit, although it no
        // longer takes part in the world.
        Assert.Equal(1, zone.Count("Exit:Post"));
        post.SetActive(true);
        ps.Steps(2);
        // Coming back starts a new overlap, so the total goes from one enter to two.
        Assert.Equal(2, zone.Count("Enter:Post"));
    }

    [Fact]
    public void A_standing_trigger_tests_its_statics_once_while_only_a_collider_elsewhere_moves()
    {
        ContactLog zone = null!;
        SceneObject cart = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            zone = PhysicsScene.Trigger(s, "Zone", new Vector3(0, 0.9f, 0), new Vector3(4, 2, 4)).AddComponent(new ContactLog());
            // A collider without a body driven along by game code, well away from the zone.
            cart = s.Create("Cart");
            cart.transform.position = new Vector3(-15, 0.6f, 15);
            cart.AddComponent(new BoxCollider { size = new Vector3(1, 1, 2) });
            cart.AddProbe(new List<string>()).FixedDo = _ => cart.transform.position += new Vector3(3f * PhysicsScene.Dt, 0, 0);
        });
        // Lets the zone meet the ground first, so the counter read next already includes the tests
        // for that overlap.
        ps.Steps(10);
        var world = ps.Scene.Physics;
        long tests = world.OverlapTests;
        int stays = zone.Count("Stay:Ground");
        ps.Steps(50);

        // The cart moves in each of the 50 steps, yet not one more overlap test is made; the stays
        // counted below must come from the remembered result.
        Assert.Equal(tests, world.OverlapTests);
        Assert.Equal(stays + 50, zone.Count("Stay:Ground"));
        Assert.Equal(1, zone.Count("Enter:Ground"));
        // Confirms that the cart really was moving: 60 steps of 0.06 m take it from -15 to about
        // -11.4.
        Assert.True(cart.transform.position.X > -12f, $"the cart moved on, to {cart.transform.position}");
    }

    [Fact]
    public void A_collider_without_a_body_moved_by_game_code_pushes_a_crate_at_its_own_speed()
    {
        RigidBody crate = null!;
        SceneObject plough = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            plough = s.Create("Plough");
            plough.transform.position = new Vector3(-3, 0.6f, 0);
            plough.AddComponent(new BoxCollider { size = new Vector3(1f, 1.2f, 2f) });
            // Nothing but the transform moves, with no body to hold a velocity. The world has to
            // work out 0.04 m / 0.02 s = 2 m/s for the crate to be carried along at that speed.
            plough.AddProbe(new List<string>()).FixedDo = _ => plough.transform.position += new Vector3(2f * PhysicsScene.Dt, 0, 0);
            crate = PhysicsScene.Box(s, "Crate", new Vector3(0, 0.5f, 0), mass: 1f);
        });
        ps.Steps(100);

        Assert.True(crate.position.X > 1f, $"pushed ahead, crate at {crate.position}");
        Assert.InRange(crate.velocity.X, 1.7f, 2.3f);
        // The plough stays where its transform puts it.
        Assert.Equal(-3f + 2f * 100 * PhysicsScene.Dt, plough.transform.position.X, 3);
    }

    [Fact]
    public void The_quick_test_of_two_boxes_agrees_with_the_library_wherever_it_decides()
    {
        // The fixed seed gives the same pairs on each run, so the pair number in a failure message
        // can be found again.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        // Four random components are scaled to unit length, since a quaternion has to be
        // normalised to stand for a rotation.
        Jitter2.LinearMath.JQuaternion Turn() => Jitter2.LinearMath.JQuaternion.Normalize(new(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
        int decided = 0, apart = 0, together = 0;
        for (int i = 0; i < 3000; i++)
        {
            var zone = new Jitter2.Collision.Shapes.BoxShape(R(0.2f, 6f), R(0.2f, 4f), R(0.2f, 10f));
            Jitter2.Collision.Shapes.RigidBodyShape other = new Jitter2.Collision.Shapes.BoxShape(R(0.2f, 8f), R(0.1f, 3f), R(0.2f, 12f));
            // Placed boxes too, moved and turned within their body, as colliders with a centre are.
            if (i % 2 == 1)
                other = new Jitter2.Collision.Shapes.TransformedShape(other, new Jitter2.LinearMath.JVector(R(-2, 2), R(-1, 1), R(-2, 2)),
                    Jitter2.LinearMath.JMatrix.CreateFromQuaternion(Turn()));
            // Pairs whose number divides by 15 leave both bodies unrotated, others only one or
            // neither, so aligned and skewed edges are both covered.
            var rot = i % 3 == 0 ? Jitter2.LinearMath.JQuaternion.Identity : Turn();
            var orot = i % 5 == 0 ? Jitter2.LinearMath.JQuaternion.Identity : Turn();
            var pos = new Jitter2.LinearMath.JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            var opos = new Jitter2.LinearMath.JVector(R(-6, 6), R(-3, 3), R(-6, 6));
            // A positive gap means apart and a negative one overlapping; within the margin around
            // zero the quick test makes no claim.
            float gap = PhysicsWorld.BoxTest(zone, rot, pos, other, orot, opos);
            // The library takes both rotations and then both positions, while BoxTest takes each
            // shape's rotation and position together.
            bool library = Jitter2.Collision.NarrowPhase.Overlap(zone, other, rot, orot, pos, opos);
            if (MathF.Abs(gap) <= PhysicsWorld.BoxTestMargin) continue;
            decided++;
            if (gap > 0) apart++; else together++;
            // In C# the < binds tighter than ==, so this compares the library's answer with
            // whether the gap is negative.
            Assert.True(library == gap < 0, $"pair {i}: gap {gap}, the library says overlap={library}");
            // Overlaps has to give the library's answer too wherever the quick test has decided.
            Assert.Equal(library, PhysicsWorld.Overlaps(zone, rot, pos, other, orot, opos));
        }
        // Without these counts the test could pass by skipping nearly all pairs. Fewer than 100 of
        // the 3000 may be left undecided, and both outcomes must occur often.
        Assert.True(decided > 2900 && apart > 500 && together > 500, $"decided {decided}: {apart} apart, {together} overlapping");
    }

    [Fact]
    public void Reports_reach_the_bodys_object_when_the_collider_is_on_a_child()
    {
        ContactLog zone = null!, root = null!, child = null!;
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            zone = PhysicsScene.Trigger(s, "Bay", new Vector3(0, 1, 0), new Vector3(4, 2, 4)).AddComponent(new ContactLog());
            var bus = s.Create("Bus");
            bus.transform.position = new Vector3(0, 3, 0);
            rb = bus.AddComponent(new RigidBody());
            root = bus.AddComponent(new ContactLog());
            var hull = s.Create("Hull", bus.transform);
            // The hull's underside lies 0.2 - 0.3 = -0.1 from the bus's origin, so on the ground
            // the bus comes to rest near y = 0.1.
            hull.transform.localPosition = new Vector3(0, 0.2f, 0);
            hull.AddComponent(new BoxCollider { size = new Vector3(1, 0.6f, 2) });
            child = hull.AddComponent(new ContactLog());
        });
        ps.Steps(100);
        // The zone is told of the collider that touched it, so it logs the child's name and not
        // that of the object holding the body.
        Assert.Equal(1, zone.Count("Enter:Hull"));
        Assert.Equal(1, child.Count("Enter:Bay"));
        // The object with the body has no collider of its own, yet it hears each report once,
        // alongside the child.
        Assert.Equal(1, root.Count("Enter:Bay"));
        Assert.Equal(1, root.Count("Hit:Ground"));
        Assert.Equal(1, child.Count("Hit:Ground"));
        Assert.InRange(rb.position.Y, -0.05f, 0.15f);

        rb.gameObject.SetActive(false);
        ps.Steps(1);
        // Switching off the parent takes the child's collider out too, and the zone hears of it
        // within one step.
        Assert.Equal(1, zone.Count("Exit:Hull"));
    }

    [Fact]
    public void A_trigger_riding_on_a_body_moves_with_it_and_meets_other_triggers_both_ways()
    {
        ContactLog sensor = null!, car = null!, gate = null!, pole = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            var rb = PhysicsScene.Box(s, "Car", new Vector3(-8, 0.5f, 0));
            rb.useGravity = false;
            rb.isKinematic = true;
            car = rb.gameObject.AddComponent(new ContactLog());
            var calls = new List<string>();
            rb.gameObject.AddProbe(calls).FixedDo = _ => rb.transform.position += new Vector3(4f * PhysicsScene.Dt, 0, 0);
            // One metre ahead of the car's centre, which leaves 0.25 m between the car's hull and
            // the sensor; they never touch.
            var front = PhysicsScene.Trigger(s, "Sensor", new Vector3(-7, 0.5f, 0), new Vector3(0.5f, 0.5f, 0.5f), rb.transform);
            sensor = front.AddComponent(new ContactLog());
            gate = PhysicsScene.Trigger(s, "Gate", new Vector3(0, 1, 0), new Vector3(1, 2, 4)).AddComponent(new ContactLog());
            var p = s.Create("Pole");
            p.transform.position = new Vector3(4, 2, 0);
            p.AddComponent(new BoxCollider { size = new Vector3(0.2f, 1f, 0.2f) });
            pole = p.AddComponent(new ContactLog());
        });
        // At 0.08 m a step the car travels 16 m, from -8 to 8, so both hull and sensor have
        // entered and left the gate around x = 0.
        ps.Steps(200);
        // The gate is static; the sensor rides on the car: each hears the other, and the car hears through its sensor.
        Assert.Equal(1, gate.Count("Enter:Sensor"));
        Assert.Equal(1, sensor.Count("Enter:Gate"));
        // The car's object hears the gate once per collider of its own that meets it: its hull and its sensor.
        Assert.Equal(2, car.Count("Enter:Gate"));
        Assert.Equal(1, gate.Count("Exit:Sensor"));
        Assert.Equal(1, sensor.Count("Exit:Gate"));
        Assert.Equal(1, gate.Count("Enter:Car"));
        // Sensor at y 0.5 passes under the pole (y 1.5..2.5): nothing there.
        Assert.Empty(pole.Events);
        Assert.Equal(0, sensor.Count("Enter:Pole"));
        Assert.Equal(0, sensor.Count("Enter:Car"));
    }

    [Fact]
    public void Collision_enter_is_reported_once_per_contact_start_to_both_sides()
    {
        ContactLog box = null!, ground = null!;
        var ps = new PhysicsScene(s =>
        {
            ground = PhysicsScene.Ground(s).AddComponent(new ContactLog());
            box = PhysicsScene.Box(s, "Crate", new Vector3(0, 2, 0)).gameObject.AddComponent(new ContactLog());
        });
        ps.Steps(150);
        // Compares the whole list: a crate that lands and then rests for the remaining steps must
        // add nothing after its first hit.
        Assert.Equal(new[] { "Hit:Ground" }, box.Events);
        Assert.Equal(new[] { "Hit:Crate" }, ground.Events);
        // Relative to the falling crate the ground comes up at it.
        Assert.True(box.Collisions[0].relativeVelocity.Y > 3f, $"{box.Collisions[0].relativeVelocity}");
        // The velocity is the other side's minus one's own, so the two records have opposite
        // signs. A 1.5 m drop gives about 5.4 m/s, and 3 leaves a wide margin.
        Assert.True(ground.Collisions[0].relativeVelocity.Y < -3f);
        // In the ground's record the rigidbody is the crate's, the other side of the contact and
        // not the listener's.
        Assert.Same(box.gameObject.GetComponent<RigidBody>(), ground.Collisions[0].rigidbody);
    }

    [Fact]
    public void Raycast_finds_the_nearest_surface_and_skips_the_ignored_body_and_triggers()
    {
        RigidBody crate = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            crate = PhysicsScene.Box(s, "Crate", new Vector3(0, 2, 0));
            // Kinematic, so the crate hangs at y = 2 with its top at 2.5 and the distances below
            // stay exact.
            crate.isKinematic = true;
            PhysicsScene.Trigger(s, "Zone", new Vector3(0, 4, 0), new Vector3(2, 1, 2));
            var ramp = s.Create("Ramp");
            ramp.transform.position = new Vector3(10, 0, 0);
            ramp.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.3f);
            ramp.AddComponent(new BoxCollider { size = new Vector3(4, 0.2f, 4) });
        });
        // New bodies join the world during a step, so one has to run before a ray can find them.
        ps.Steps(1);
        var w = ps.World;
        var down = -Vector3.UnitY;

        Assert.True(w.Raycast(new Vector3(0, 6, 0), down, out var hit));
        Assert.Equal("Crate", hit.collider.name);
        Assert.Same(crate, hit.rigidbody);
        // From y = 6 to the crate's top at 2.5. The trigger in between, with its top at 4.5, is
        // passed over unless hitTriggers is set.
        Assert.Equal(3.5f, hit.distance, 3);

        // The direction is three units long, yet the distance below is still 6, so distances are
        // in metres and not in multiples of the direction.
        Assert.True(w.Raycast(new Vector3(0, 6, 0), down * 3f, out hit, ignore: crate));
        Assert.Equal("Ground", hit.collider.name);
        // The ground has a collider but no body, so a hit on it carries a null rigidbody.
        Assert.Null(hit.rigidbody);
        Assert.Equal(6f, hit.distance, 3);
        Assert.Equal(new Vector3(0, 0, 0), hit.point);
        Assert.Equal(1f, hit.normal.Y, 3);

        Assert.True(w.Raycast(new Vector3(0, 6, 0), down, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.collider.name);
        Assert.Equal(1.5f, hit.distance, 3);

        // The nearest surface is 3.5 m away, just beyond the limit.
        Assert.False(w.Raycast(new Vector3(0, 6, 0), down, out _, maxDistance: 3f));
        Assert.False(w.Raycast(new Vector3(0, 6, 0), Vector3.UnitY, out _));
        // A zero direction points nowhere and must give no hit, not an error.
        Assert.False(w.Raycast(new Vector3(0, 6, 0), Vector3.Zero, out _));

        // A ray from inside the crate does not stop at the crate itself.
        Assert.True(w.Raycast(new Vector3(0, 2, 0), down, out hit));
        Assert.Equal("Ground", hit.collider.name);

        Assert.True(w.Raycast(new Vector3(10, 5, 0), down, out hit));
        Assert.Equal("Ramp", hit.collider.name);
        // Turning the upward normal by 0.3 about z gives (-sin 0.3, cos 0.3, 0), about (-0.30,
        // 0.96, 0).
        Assert.Equal(MathF.Cos(0.3f), hit.normal.Y, 2);
        Assert.Equal(-MathF.Sin(0.3f), hit.normal.X, 2);
    }

    [Fact]
    public void Bounds_follow_the_transform_and_its_scale()
    {
        BoxCollider box = null!;
        SphereCollider ball = null!;
        CapsuleCollider pill = null!;
        var ps = new PhysicsScene(s =>
        {
            var o = s.Create("Box");
            o.transform.position = new Vector3(1, 2, 3);
            o.transform.localScale = new Vector3(2, 1, 1);
            box = o.AddComponent(new BoxCollider { center = new Vector3(0.5f, 0, 0), size = new Vector3(1, 2, 3) });
            ball = o.AddComponent(new SphereCollider { radius = 0.5f });
            pill = o.AddComponent(new CapsuleCollider { radius = 0.25f, height = 2f, direction = 2 });
        });
        // The scale of 2 on x stretches both centre and size: the centre lands at 1 + 0.5 · 2 = 2
        // and the width becomes 2. No step has run yet, so bounds do not wait for one.
        Assert.Equal(new Bounds(new Vector3(2, 2, 3), new Vector3(2, 2, 3)), box.bounds);
        // A sphere stays round under uneven scale: its radius takes the largest factor, 0.5 · 2 =
        // 1, giving 2 in each direction.
        Assert.Equal(new Vector3(2, 2, 2), ball.bounds.size);
        // Radius grows with the larger cross axis (x, scaled 2): 0.5 each way; the length along z stays 2.
        Assert.Equal(new Vector3(1f, 1f, 2f), pill.bounds.size);
        // The box reaches from 1 to 3 in x and y and from 1.5 to 4.5 in z, so this point lies just
        // inside and x = 3.1 just outside.
        Assert.True(box.bounds.Contains(new Vector3(2.9f, 2.9f, 4.4f)));
        Assert.False(box.bounds.Contains(new Vector3(3.1f, 2, 3)));
        Assert.True(box.bounds.Intersects(ball.bounds));
        Assert.False(box.bounds.Intersects(new Bounds(new Vector3(10, 0, 0), Vector3.One)));
        ps.Steps(1);
    }

    [Fact]
    public void A_warm_world_with_triggers_and_ray_casts_steps_without_allocating()
    {
        var bodies = new List<RigidBody>();
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            for (int i = 0; i < 10; i++)
                bodies.Add(PhysicsScene.Box(s, "B" + i, new Vector3((i % 5) * 1.5f - 3f, 0.5f + (i / 5) * 1.2f, 0)));
            for (int i = 0; i < 4; i++)
                PhysicsScene.Trigger(s, "T" + i, new Vector3(i * 2f - 3f, 0.5f, 0), new Vector3(1.5f, 1f, 1.5f))
                    .AddComponent(new ContactLog());
            var mover = PhysicsScene.Box(s, "Mover", new Vector3(0, 0.5f, 6));
            mover.isKinematic = true;
        });
        var world = ps.World;
        var mover = ps.Object("Mover").GetComponent<RigidBody>()!;
        var ignore = bodies[0];
        // Gives the boxes time to settle, the upper row dropping 0.2 m onto the lower, before
        // anything is measured.
        ps.Steps(200);
        // Each logged stay builds a string, which would count as an allocation, so the logs only
        // count from here on.
        for (int i = 0; i < 4; i++) ps.Object("T" + i).GetComponent<ContactLog>()!.Quiet = true;

        void StepOnce(int i)
        {
            mover.transform.position = new Vector3(MathF.Sin(i * 0.05f) * 3f, 0.5f, 6f);
            // Steps the world directly and not through the fixture, so the measurement leaves out
            // the rest of the frame.
            world.Step(PhysicsScene.Dt);
            // Twenty rays from x = -3 to 2.7 cross the row of boxes, half of them also stopping at
            // triggers, so both kinds of query are measured.
            for (int r = 0; r < 20; r++)
                world.Raycast(new Vector3(r * 0.3f - 3f, 5f, 0f), -Vector3.UnitY, out _, 10f, ignore, hitTriggers: (r & 1) == 0);
        }
        // A hundred unmeasured rounds of the same work take the first-call costs. The measured
        // loop goes on from 100, so the mover's path has no jump.
        for (int i = 0; i < 100; i++) StepOnce(i);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 100; i < 400; i++) StepOnce(i);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A world that reported nothing would also allocate nothing; Heard rises for quiet reports
        // too and rules that out.
        Assert.True(ps.Object("T0").GetComponent<ContactLog>()!.Heard > 300, "the triggers were reporting all along");
    }
}
