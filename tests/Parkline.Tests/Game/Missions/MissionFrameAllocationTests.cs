/*
 * Measures that a car driving a looped path with turning wheels, a traffic light cycle and a
 * SteadyHeading object allocate no managed memory per frame. They are built together in a small
 * engine scene, run for 300 frames to warm up, then measured over 300 more.
 */
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Effects;
using Parkline.Game.Missions;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Missions;

[Collection(RunsAlone.Name)]
public class MissionFrameAllocationTests
{
    [Fact]
    public void Traffic_on_its_loop_the_light_cycle_and_the_walkers_view_allocate_nothing_per_frame()
    {
        PathMover mover = null!;
        var w = new EngineFixture(s =>
        {
            s.Create("Main Camera").AddComponent<Camera>().gameObject.tag = "MainCamera";
            // One lamp for each colour and direction, so each light change has a renderer to work
            // on.
            var lamps = new MeshRenderer[6];
            for (int i = 0; i < lamps.Length; i++) lamps[i] = s.Create("Lamp" + i).AddComponent<MeshRenderer>();
            var lights = s.Create("Lights").AddComponent<TrafficLightCycle>();
            lights.greenSeconds = 1f;
            lights.amberSeconds = 0.5f;
            lights.redSeconds = 1f;
            // Its stop zones stay out: a zone switched on or off is rebuilt by the physics layer, once per light change.
            lights.stopZones = [];
            lights.crossRed = [lamps[0]];
            lights.crossAmber = [lamps[1]];
            lights.crossGreen = [lamps[2]];
            lights.mainRed = [lamps[3]];
            lights.mainAmber = [lamps[4]];
            lights.mainGreen = [lamps[5]];

            var car = Cars.Car(s, "Traffic", null, Color.White);
            mover = car.Root.AddComponent<PathMover>();
            // A square with sides of 20: a lap is 80 units, about 13.3 s at speed 6. The loop
            // keeps the car from stopping at the last point.
            mover.points = [new(0f, 0f, 20f), new(20f, 0f, 20f), new(20f, 0f, 0f), new(0f, 0f, 0f)];
            mover.loop = true;
            mover.speed = 6f;
            car.Root.AddComponent(new wheelrotation { wheelFL = car.FrontLeft, wheelFR = car.FrontRight, wheelRL = car.RearLeft, wheelRR = car.RearRight });
            car.Root.AddComponent<TrafficStop>().car = car.Root;

            s.Create("WalkerCom").AddComponent<SteadyHeading>();
        });
        w.Frames(300);
        // Read only after the warm-up. The counter covers the current thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // A car that had stopped would make a zero count worthless.
        Assert.True(mover.isMoving);
    }
}
