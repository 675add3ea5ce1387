using System.Numerics;
using BenchmarkDotNet.Attributes;
using Parkline.Game.Vehicle;

namespace Parkline.Bench;

/// <summary>One physics step of five vehicles (one of each kind) driving on a flat ground: wheels, tyres, engine and the world step.</summary>
[MemoryDiagnoser]
public class VehicleBenchmarks
{
    Engine _engine = null!;
    readonly List<WheeledVehicle> _vehicles = new();

    [GlobalSetup]
    public void Setup()
    {
        var log = new GameLog();
        _engine = new Engine(PreferenceStore.InMemory(log), log);
        _engine.Scenes.Register("MainMenu", s =>
        {
            s.Create("Ground").AddComponent(new BoxCollider { size = new Vector3(20000f, 1f, 20000f), center = new Vector3(0f, -0.5f, 0f) });
            var all = VehicleRoster.All;
            for (int i = 0; i < all.Count; i++)
            {
                var t = all[i];
                var o = s.Create(t.Name);
                o.transform.position = new Vector3(i * 25f, 0f, 0f);
                o.AddComponent(new RigidBody());
                o.AddComponent(new BoxCollider { size = new Vector3(t.Width, t.Height, t.Length), center = new Vector3(0f, t.BodyBottom + t.Height * 0.5f, t.BodyCenterZ) });
                var v = o.AddComponent(new WheeledVehicle(t) { speedPreferenceKey = i == 0 ? "BusSpeed" : null });
                _vehicles.Add(v);
            }
        });
        _engine.Scenes.LoadNow("MainMenu");
        // Settle, then keep them driving gently in circles so every wheel has work to do.
        for (int i = 0; i < 100; i++) _engine.RunFrame(GameTime.DefaultFixedDeltaTime);
        foreach (var v in _vehicles) { v.throttleInput = 0.3f; v.steerInput = 0.5f; }
        for (int i = 0; i < 500; i++) _engine.RunFrame(GameTime.DefaultFixedDeltaTime);
    }

    /// <summary>One frame of exactly one physics step.</summary>
    [Benchmark]
    public void OnePhysicsStep() => _engine.RunFrame(GameTime.DefaultFixedDeltaTime);
}
