/*
 * Gives physics tests a scene built in code and stepped by exact counts, plus a listener that
 * records contact reports. PhysicsScene passes the build callback to an EngineFixture and reads
 * the scene and world back through it. ContactLog sits on an object and turns reports into strings
 * such as "Enter:Zone" for tests to count.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

/// <summary>A scene built for a physics test, stepped one physics step per frame.</summary>
public sealed class PhysicsScene
{
    /// <summary>
    /// Has to equal the engine's fixed step for Steps(n) to run n physics steps.
    /// </summary>
    public const float Dt = 0.02f;

    public PhysicsScene(Action<Scene> build) => Fixture = new EngineFixture(build);

    public EngineFixture Fixture { get; }
    public Scene Scene => Fixture.Scene;
    public PhysicsWorld World => Scene.Physics;

    public void Steps(int count) => Fixture.Frames(count, Dt);

    public SceneObject Object(string name) => Scene.FindIncludingInactive(name) ?? throw new InvalidOperationException(name);

    public static SceneObject Ground(Scene s, float top = 0f, float size = 40f)
    {
        var g = s.Create("Ground");
        // The box is 1 m thick, so its centre lies half a metre below the wanted surface.
        g.transform.position = new Vector3(0f, top - 0.5f, 0f);
        g.AddComponent(new BoxCollider { size = new Vector3(size, 1f, size) });
        return g;
    }

    public static RigidBody Box(Scene s, string name, Vector3 at, float mass = 1f, Vector3? size = null)
    {
        var o = s.Create(name);
        o.transform.position = at;
        o.AddComponent(new BoxCollider { size = size ?? Vector3.One });
        var rb = o.AddComponent(new RigidBody());
        rb.mass = mass;
        return rb;
    }

    public static SceneObject Trigger(Scene s, string name, Vector3 at, Vector3 size, Transform? parent = null)
    {
        var o = s.Create(name, parent);
        // Set after parenting, so the position is in world space even under a parent.
        o.transform.position = at;
        o.AddComponent(new BoxCollider { size = size, isTrigger = true });
        return o;
    }
}

/// <summary>Writes every trigger and collision report it hears as "Phase:other".</summary>
public sealed class ContactLog : Behaviour
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();

    /// <summary>Only count reports (no strings), for allocation checks.</summary>
    public bool Quiet { get; set; }
    public int Heard { get; private set; }

    public int Count(string e) => Events.Count(x => x == e);

    public override void OnTriggerEnter(Collider other) => Events.Add("Enter:" + other.name);
    /// <summary>
    /// Counts before looking at Quiet, so Heard keeps rising. Quiet silences stay strings only; the
    /// other reports still add theirs.
    /// </summary>
    public override void OnTriggerStay(Collider other)
    {
        Heard++;
        if (!Quiet) Events.Add("Stay:" + other.name);
    }
    public override void OnTriggerExit(Collider other) => Events.Add("Exit:" + other.name);
    public override void OnCollisionEnter(Collision collision)
    {
        Events.Add("Hit:" + collision.gameObject.name);
        Collisions.Add(collision);
    }
}
