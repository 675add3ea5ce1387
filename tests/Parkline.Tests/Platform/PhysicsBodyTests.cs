/*
 * Checks how a RigidBody behaves over physics steps: falling, forces, drag, kinematic motion,
 * centre of mass, recovery from bad values, repeatability, interpolation, and joining or leaving
 * the world. Each test builds its scene in a callback handed to PhysicsScene, which runs before
 * the constructor returns, so bodies kept in captured locals are ready afterwards. The test then
 * advances a counted number of steps and reads the body between them. Pushes that must act within
 * a step come from a FixedDo probe in the scene, not from the test body.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class PhysicsBodyTests
{
    public enum GroundKind { Box, MeshUpward, MeshDownward }

    /// <summary>
    /// Puts the ground's surface at y = 0 for each kind, 40 m wide and centred on the origin, so
    /// one rest height fits them all.
    /// </summary>
    static void BuildGround(Scene s, GroundKind kind)
    {
        if (kind == GroundKind.Box) { PhysicsScene.Ground(s); return; }
        var g = s.Create("Ground");
        // With the order 0, 2, 1 the edges are (40, 0, 40) and (40, 0, 0); their cross product has
        // y = 40 · 40 = 1600, so that triangle faces up.
        var verts = new[] { new Vector3(-20, 0, -20), new Vector3(20, 0, -20), new Vector3(20, 0, 20), new Vector3(-20, 0, 20) };
        // Counter-clockwise seen from above faces up; the other order faces down.
        int[] tris = kind == GroundKind.MeshUpward ? new[] { 0, 2, 1, 0, 3, 2 } : new[] { 0, 1, 2, 0, 2, 3 };
        g.AddComponent(new MeshCollider { vertices = verts, triangles = tris });
    }

    /// <summary>
    /// A mesh has to hold the box whichever way its triangles face, so both windings must give the
    /// same rest pose as the solid box.
    /// </summary>
    [Theory]
    [InlineData(GroundKind.Box)]
    [InlineData(GroundKind.MeshUpward)]
    [InlineData(GroundKind.MeshDownward)]
    public void Box_falls_and_rests_on_the_ground(GroundKind kind)
    {
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            BuildGround(s, kind);
            rb = PhysicsScene.Box(s, "Crate", new Vector3(0.3f, 3f, -0.2f));
        });
        ps.Steps(1);
        // Velocity is updated before position: after one step it is -9.81 · 0.02 = -0.1962, which
        // already moves the box 0.0039 down. Moving first would leave it at 3.
        Assert.Equal(3f - 9.81f * PhysicsScene.Dt * PhysicsScene.Dt, rb.position.Y, 4);
        ps.Steps(39);
        Assert.True(rb.position.Y < 2.5f, "the box falls");
        ps.Steps(160);
        // The centre of a unit box rests half a metre above the surface. The range lets it sink 3
        // cm but float only 2 cm.
        Assert.InRange(rb.position.Y, 0.47f, 0.52f);
        Assert.True(rb.velocity.Length() < 0.05f, $"at rest, velocity {rb.velocity}");
        // Without interpolation the transform carries exactly the simulated pose.
        Assert.Equal(rb.position, rb.transform.position);
        Assert.InRange(rb.position.X, 0.29f, 0.31f);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // 10 N · 0.02 s / 2 kg
    [InlineData(ForceMode.Acceleration, 0.2f)]   // 10 m/s² · 0.02 s
    [InlineData(ForceMode.Impulse, 5f)]          // 10 N·s / 2 kg
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void AddForce_changes_velocity_in_the_same_step(ForceMode mode, float expected)
    {
        RigidBody rb = null!;
        var calls = new List<string>();
        int step = 0;
        var ps = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Box(s, "Puck", new Vector3(0, 10, 0), mass: 2f);
            rb.useGravity = false;
            // The old value of step is compared, so the push is given in the first fixed step and
            // never again.
            rb.gameObject.AddProbe(calls).FixedDo = _ => { if (step++ == 0) rb.AddForce(new Vector3(10f, 0f, 0f), mode); };
        });
        ps.Steps(1);
        Assert.Equal(expected, rb.velocity.X, 4);
        ps.Steps(1);
        // An unchanged speed after a second step shows that the force was used up in its own step
        // and does not keep acting.
        Assert.Equal(expected, rb.velocity.X, 4);
        // Both steps move at the full new speed: for the impulse case 5 · 2 · 0.02 = 0.2 m.
        Assert.Equal(10f + expected * 2f * PhysicsScene.Dt, rb.position.X + 10f, 3);
    }

    [Fact]
    public void Force_at_a_point_spins_the_body_and_torque_turns_it()
    {
        RigidBody a = null!, b = null!, c = null!;
        var calls = new List<string>();
        bool done = false;
        var ps = new PhysicsScene(s =>
        {
            a = PhysicsScene.Box(s, "A", new Vector3(0, 10, 0));
            b = PhysicsScene.Box(s, "B", new Vector3(5, 10, 0));
            c = PhysicsScene.Box(s, "C", new Vector3(10, 10, 0));
            // Gravity would add to the velocities compared below, and angular drag would take a
            // share of the spin in the very step that creates it.
            foreach (var rb in new[] { a, b, c }) { rb.useGravity = false; rb.angularDrag = 0f; }
            // One probe on a separate object pushes all three bodies in the same fixed step; the
            // done flag keeps the later steps free of pushes.
            s.Create("Pusher").AddProbe(calls).FixedDo = _ =>
            {
                if (done) return;
                done = true;
                // A unit cube of 1 kg has inertia 1/6 about each axis.
                a.AddForceAtPosition(new Vector3(0, 0, 1), a.position + new Vector3(0.5f, 0, 0), ForceMode.Impulse);
                b.AddForceAtPosition(new Vector3(0, 0, 1), b.worldCenterOfMass, ForceMode.Impulse);
                c.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
            };
        });
        ps.Steps(1);
        Assert.Equal(1f, a.velocity.Z, 3);
        // The torque is (0.5, 0, 0) × (0, 0, 1) = (0, -0.5, 0), and dividing by the inertia of 1/6
        // gives -3 about y.
        Assert.Equal(-3f, a.angularVelocity.Y, 2);
        Assert.Equal(1f, b.velocity.Z, 3);
        Assert.True(b.angularVelocity.Length() < 1e-4f, "a push through the centre of mass does not spin");
        // A torque impulse of 1 over an inertia of 1/6 gives 6, and a pure torque must leave the
        // linear velocity at exactly zero.
        Assert.Equal(6f, c.angularVelocity.Y, 2);
        Assert.Equal(Vector3.Zero, c.velocity);
        ps.Steps(10);
        Assert.True(a.rotation != Quaternion.Identity && a.transform.rotation == a.rotation);
    }

    [Fact]
    public void Drag_slows_linear_and_angular_motion_per_second()
    {
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Box(s, "Slider", new Vector3(0, 10, 0));
            rb.useGravity = false;
            rb.drag = 1f;
            rb.angularDrag = 2f;
            rb.velocity = new Vector3(10, 0, 0);
            rb.angularVelocity = new Vector3(0, 10, 0);
        });
        ps.Steps(50);
        // Each step multiplies the speed by 1 - drag · Dt, so one second leaves 10 · 0.98^50 ≈
        // 3.64. A smooth exponential would leave 3.68, which two decimals tell apart.
        Assert.Equal(10f * MathF.Pow(1f - 0.02f, 50), rb.velocity.X, 2);
        Assert.Equal(10f * MathF.Pow(1f - 0.04f, 50), rb.angularVelocity.Y, 2);
    }

    [Fact]
    public void Kinematic_moved_by_its_transform_pushes_and_keeps_its_speed_when_released()
    {
        RigidBody mover = null!, crate = null!;
        var calls = new List<string>();
        int steps = 0;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            mover = PhysicsScene.Box(s, "Mover", new Vector3(-3, 0.6f, 0), mass: 50f, size: new Vector3(1f, 1.2f, 2f));
            mover.isKinematic = true;
            crate = PhysicsScene.Box(s, "Crate", new Vector3(0, 0.5f, 0), mass: 1f);
            mover.gameObject.AddProbe(calls).FixedDo = _ =>
            {
                // The move stops once the body is released; otherwise the transform would go on
                // dragging it and the speed it keeps could not be seen.
                if (mover.isKinematic) mover.transform.position += new Vector3(2f * PhysicsScene.Dt, 0, 0);
                steps++;
            };
        });
        // The mover's front starts at -2.5 and the crate's back at -0.5. At 0.04 m a step they
        // meet after about 50 steps, which leaves 50 for pushing.
        ps.Steps(100);
        // Nothing sets this velocity: it comes from the transform's movement, 0.04 m in 0.02 s.
        Assert.Equal(2f, mover.velocity.X, 2);
        Assert.True(crate.position.X > 1f, $"pushed ahead, crate at {crate.position}");
        Assert.InRange(crate.velocity.X, 1.7f, 2.3f);

        mover.isKinematic = false;
        // The speed must survive the switch itself, before any step has run. The wider range after
        // the next step leaves room for contact with the ground and the crate.
        Assert.Equal(2f, mover.velocity.X, 2);
        ps.Steps(1);
        Assert.False(mover.isKinematic);
        Assert.InRange(mover.velocity.X, 1.6f, 2.1f);
    }

    [Fact]
    public void Centre_of_mass_defaults_to_the_colliders_and_moves_the_body_origin()
    {
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            var o = s.Create("Lopsided");
            o.transform.position = new Vector3(0, 10, 0);
            o.AddComponent(new BoxCollider { center = new Vector3(1, 0, 0) });
            // Without gravity the body stays put, which lets the poses below be compared exactly.
            rb = o.AddComponent(new RigidBody { useGravity = false });
        });
        ps.Steps(1);
        // Taken from the only collider, whose centre lies at (1, 0, 0) in the body's own space.
        Assert.Equal(new Vector3(1, 0, 0), rb.centerOfMass);
        Assert.Equal(new Vector3(1, 10, 0), rb.worldCenterOfMass);
        rb.centerOfMass = new Vector3(0, -0.5f, 0);
        ps.Steps(1);
        Assert.Equal(new Vector3(0, 9.5f, 0), rb.worldCenterOfMass);
        // Changing the centre of mass moves only the balance point, to 10 - 0.5 = 9.5; the
        // object's origin must not shift with it.
        Assert.Equal(new Vector3(0, 10, 0), rb.position);
        var pv = rb.GetPointVelocity(new Vector3(0, 10, 0));
        Assert.Equal(Vector3.Zero, pv);
    }

    [Fact]
    public void Non_finite_or_runaway_bodies_are_brought_back_and_logged_once()
    {
        RigidBody rb = null!;
        var calls = new List<string>();
        int step = 0;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            rb = PhysicsScene.Box(s, "Wild", new Vector3(0, 0.5f, 0));
            rb.gameObject.AddProbe(calls).FixedDo = _ =>
            {
                step++;
                // The counter goes up before the check, so the first bad velocity lands in the
                // single step run after the first 59.
                if (step == 60 || step == 70) rb.velocity = new Vector3(float.NaN, 0, 0);
            };
        });
        ps.Steps(59);
        var good = rb.position;
        ps.Steps(1);
        Assert.True(float.IsFinite(rb.position.X) && float.IsFinite(rb.velocity.X));
        Assert.True(Vector3.Distance(good, rb.position) < 0.05f, $"back at {rb.position}");
        Assert.Equal(Vector3.Zero, rb.velocity);
        ps.Steps(20);
        // The second bad velocity, at step 70, falls within these 20 steps, yet the log still
        // holds one line for this body.
        Assert.Equal(1, ps.Fixture.LogLinesContaining("'Wild'"));

        // Far below the ground but finite, so this is caught by distance and not by the check for
        // NaN.
        rb.position = new Vector3(0, -600, 0);
        ps.Steps(1);
        Assert.True(rb.position.Y > -1f, $"runaway put back, at {rb.position}");
        Assert.True(float.IsFinite(rb.transform.position.Y));
    }

    [Fact]
    public void The_same_scene_stepped_twice_gives_identical_poses()
    {
        static List<(Vector3, Quaternion)> Run()
        {
            var bodies = new List<RigidBody>();
            var ps = new PhysicsScene(s =>
            {
                PhysicsScene.Ground(s);
                for (int i = 0; i < 12; i++)
                {
                    // Neighbours are at most 0.8 m apart sideways, less than a box width, so the
                    // falling boxes land on each other and make many contacts whose order could
                    // matter.
                    var rb = PhysicsScene.Box(s, "B" + i, new Vector3((i % 3) * 0.4f, 1f + i * 1.1f, (i % 2) * 0.3f));
                    rb.angularVelocity = new Vector3(i * 0.3f, 0, 1);
                    bodies.Add(rb);
                }
            });
            ps.Steps(250);
            return bodies.Select(b => (b.position, b.rotation)).ToList();
        }
        var first = Run();
        var second = Run();
        // Compares floats exactly, without tolerance, and in creation order; any dependence on
        // state left from the first run would show.
        Assert.Equal(first, second);
        Assert.Contains(first, p => p.Item1.Y < 3f);
    }

    [Fact]
    public void Interpolated_bodies_draw_between_steps_and_keep_the_simulation_pose()
    {
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            rb = PhysicsScene.Box(s, "Faller", new Vector3(0, 50, 0));
            rb.interpolation = RigidbodyInterpolation.Interpolate;
        });
        ps.Fixture.Frames(30, 1f / 60f);
        var sim = rb.position;
        var drawn = rb.transform.position;
        // Drawing blends the last two simulated poses, so a falling body is drawn a little higher
        // than it is simulated.
        Assert.True(drawn.Y > sim.Y, $"drawn {drawn.Y} lags the simulation {sim.Y}");
        // The lag is at most one step's travel. After half a second the speed is below 9.81 · 0.6,
        // so the gap stays under about 0.12 m.
        Assert.True(drawn.Y - sim.Y < 9.81f * 0.6f * 0.02f + 1e-3f);
        ps.Fixture.Frames(1, 1f / 60f);
        // A frame of 1/60 s is shorter than a step of 0.02 s and may run no step, so an unchanged
        // height is allowed.
        Assert.True(rb.position.Y <= sim.Y);
    }

    [Fact]
    public void Bodies_join_at_the_next_step_and_leave_when_switched_off()
    {
        PhysicsScene ps = null!;
        ps = new PhysicsScene(s => PhysicsScene.Ground(s));
        ps.Steps(1);
        // The ground alone gives a count of 1; the counts below are that plus the box.
        Assert.Equal(1, ps.World.BodyCount);

        var rb = PhysicsScene.Box(ps.Scene, "Late", new Vector3(0, 5, 0));
        // Creating a body does not touch the world until the next step, which both adds it and
        // lets it fall.
        Assert.Equal(1, ps.World.BodyCount);
        ps.Steps(1);
        Assert.Equal(2, ps.World.BodyCount);
        Assert.True(rb.position.Y < 5f, $"falling from 5, at {rb.position} v {rb.velocity} sleeping {rb.IsSleeping}");

        rb.gameObject.SetActive(false);
        ps.Steps(1);
        Assert.Equal(1, ps.World.BodyCount);
        var parked = rb.transform.position;
        ps.Steps(10);
        Assert.Equal(parked, rb.transform.position);

        rb.gameObject.SetActive(true);
        ps.Steps(1);
        Assert.Equal(2, ps.World.BodyCount);
        // Switching off just the body component takes it out as well, though its object and
        // collider stay on.
        rb.enabled = false;
        ps.Steps(1);
        Assert.Equal(1, ps.World.BodyCount);
        rb.enabled = true;
        ps.Steps(1);
        Assert.Equal(2, ps.World.BodyCount);

        ps.Scene.Destroy(rb.gameObject);
        ps.Steps(2);
        Assert.Equal(1, ps.World.BodyCount);
    }

    [Fact]
    public void Game_code_moving_a_bodys_transform_teleports_it()
    {
        RigidBody rb = null!;
        var ps = new PhysicsScene(s =>
        {
            PhysicsScene.Ground(s);
            rb = PhysicsScene.Box(s, "Bus", new Vector3(0, 0.5f, 0));
        });
        ps.Steps(20);
        // A direct write to the transform reaches the body at the next step, while ResetPose below
        // changes the transform and clears the velocity at once.
        rb.transform.position = new Vector3(10, 0.5f, 3);
        ps.Steps(1);
        Assert.Equal(10f, rb.position.X, 2);
        rb.ResetPose(new Vector3(-4, 2, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(-4, 2, 0), rb.transform.position);
        Assert.Equal(Vector3.Zero, rb.velocity);
        ps.Steps(100);
        Assert.InRange(rb.position.Y, 0.47f, 0.52f);
        Assert.Equal(-4f, rb.position.X, 2);
    }

    [Fact]
    public void Unloading_the_scene_disposes_its_world()
    {
        var ps = new PhysicsScene(s => PhysicsScene.Box(s, "B", Vector3.Zero));
        ps.Steps(1);
        // Fetched before the unload, because the old scene throws when asked for its world
        // afterwards. The world itself still answers: no bodies and no hits.
        var world = ps.World;
        var old = ps.Scene;
        ps.Fixture.Engine.Scenes.LoadNow("MainMenu");
        Assert.Equal(0, world.BodyCount);
        Assert.Throws<InvalidOperationException>(() => old.Physics);
        Assert.False(world.Raycast(Vector3.Zero, -Vector3.UnitY, out _));
    }
}
