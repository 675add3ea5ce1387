using System.Numerics;
using BenchmarkDotNet.Attributes;

namespace Parkline.Bench;

/// <summary>
/// One physics step of a yard of 50 boxes (some stacked, some sliding) with two triggers, plus 20 downward ray casts
/// made from FixedUpdate as the wheels of a few vehicles would. Runs through the engine's frame at the physics step,
/// so each call is exactly one step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    Engine _engine = null!;

    [GlobalSetup]
    public void Setup()
    {
        var log = new GameLog();
        _engine = new Engine(PreferenceStore.InMemory(), log);
        _engine.Scenes.Register("Yard", Build);
        _engine.Scenes.LoadNow("Yard");
        // Warm: let the stacks settle and the code paths tier up.
        for (int i = 0; i < 500; i++) _engine.RunFrame(GameTime.DefaultFixedDeltaTime);
    }

    static void Build(Scene s)
    {
        var ground = s.Create("Ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent(new BoxCollider { size = new Vector3(200, 1, 200) });
        for (int i = 0; i < 50; i++)
        {
            var o = s.Create("Box" + i);
            o.transform.position = new Vector3((i % 10) * 2f - 10f, 0.5f + (i / 10) * 1.05f, (i % 3) * 3f);
            o.AddComponent(new BoxCollider());
            var rb = o.AddComponent(new RigidBody { mass = 20f });
            if (i % 7 == 0) rb.velocity = new Vector3(1f, 0, 0.5f);
        }
        for (int i = 0; i < 2; i++)
        {
            var t = s.Create("Zone" + i);
            t.transform.position = new Vector3(i * 8f - 4f, 1f, 3f);
            t.AddComponent(new BoxCollider { size = new Vector3(4, 2, 4), isTrigger = true });
        }
        s.Create("Wheels").AddComponent(new RayFan());
    }

    sealed class RayFan : Behaviour
    {
        public override void FixedUpdate()
        {
            var physics = Scene.Physics;
            for (int i = 0; i < 20; i++)
                physics.Raycast(new Vector3(i - 10f, 3f, 1.5f), -Vector3.UnitY, out _, 5f);
        }
    }

    [Benchmark]
    public void StepWith20RayCasts() => _engine.RunFrame(GameTime.DefaultFixedDeltaTime);
}
