/*
 * Fills one scene with the animated props and two people, lets it run warm, then requires 300
 * further frames to allocate no managed memory at all. The count belongs to the current thread, so
 * the work of other threads does not show in it.
 */
using Parkline.Game.Content.Models;
using Parkline.Game.Effects;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

[Collection(RunsAlone.Name)]
public class EffectsAllocationTests
{
    [Fact]
    public void Animated_props_and_people_allocate_nothing_per_frame_once_warm()
    {
        Image flame = null!;
        var w = new EngineFixture(s =>
        {
            var canvas = s.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var f = s.Create("Flame", canvas.transform);
            f.AddComponent<UiRect>();
            flame = f.AddComponent<Image>();
            s.Create("Nitro").AddComponent(new FlameAnimation { flame1 = "a", flame2 = "b", flame3 = "c", flame4 = "d", Flame = flame });
            var car = s.Create("Police Car");
            var blue = s.Create("Blue", car.transform).AddComponent<LensFlare>();
            var red = s.Create("Red", car.transform).AddComponent<LensFlare>();
            car.AddComponent(new LensFlayerHandlerScript { car1BL = blue, car1RL = red });
            var wheels = new SceneObject[4];
            for (int i = 0; i < 4; i++) wheels[i] = s.Create("Wheel" + i, car.transform);
            car.AddComponent(new wheelrotation { wheelFR = wheels[0], wheelFL = wheels[1], wheelRR = wheels[2], wheelRL = wheels[3] });
            s.Create("Fan").AddComponent<FanScript>();
            s.Create("Pipe").AddComponent<pipeScript>();
            s.Create("Pipe 1").AddComponent<pipescript1>();
            // One person walks and the other dances at testanimator's speed, so two clips are
            // measured.
            People.Passenger(s, "Walker", 1).GetComponent<Animator>()!.SetBool("walk", true);
            var dancer = People.PoliceOfficer(s);
            dancer.GetComponent<Animator>()!.SetBool("dance", true);
            dancer.AddComponent<testanimator>();
        });
        // Buffers and lists made on first use must exist before the count starts, or they would be
        // charged to the measured frames.
        w.Frames(300);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Frames(300);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // Guards against an empty pass: a flame that had never changed picture would allocate
        // nothing either.
        Assert.NotEqual("", flame.picture);
    }
}
