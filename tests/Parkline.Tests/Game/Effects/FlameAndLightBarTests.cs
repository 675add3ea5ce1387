/*
 * Checks the nitro flame's picture cycle and the police light bar's double flash frame by frame.
 * FlameScene and PoliceCar build the scenes and store the parts in the test's fields, so a test
 * must call one of them before it reads those fields. FlameAt and BarAt work out from the frame
 * number alone what should be visible, and the tests compare that with the real components, also
 * across a pause.
 */
using Parkline.Game.Effects;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

/// <summary>Timings run on 10 ms frames so every step lands on a frame.</summary>
[Collection(GameState.Name)]
public class FlameAndLightBarTests
{
    const float Dt = 0.01f;

    Image _flame = null!;
    FlameAnimation _anim = null!;

    /// <summary>
    /// Creates a new engine on each call; _flame and _anim are set as a side effect of building the
    /// scene.
    /// </summary>
    EngineFixture FlameScene(float designerTime) => new(s =>
    {
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var flame = s.Create("Flame", canvas.transform);
        flame.AddComponent<UiRect>();
        // A picture name the animation does not use, which shows that the first step leaves the
        // image untouched.
        _flame = flame.AddComponent(new Image { picture = "as built" });
        _anim = s.Create("Nitro Flame").AddComponent(new FlameAnimation
        {
            flame1 = "f1",
            flame2 = "f2",
            flame3 = "f3",
            flame4 = "f4",
            Flame = _flame,
            time = designerTime,
        });
    });

    /// <summary>What the flame shows k frames in: the scene's own state for the first step, then four pictures and a gap.</summary>
    static (bool Shown, string Picture) FlameAt(int frame, string lastPicture)
    {
        // The first 0.03 s step passes before any picture is set, so frames 1 and 2 still show the
        // built state.
        if (frame < 3) return (true, "as built");
        // A step lasts 3 frames and a cycle 15. Frame 7 gives (7 - 3) % 15 / 3 = 1, so f2; frame
        // 15 gives 12 / 3 = 4, the gap; frame 18 starts again with f1.
        int step = (frame - 3) % 15 / 3;
        return step switch
        {
            0 => (true, "f1"),
            1 => (true, "f2"),
            2 => (true, "f3"),
            3 => (true, "f4"),
            _ => (false, lastPicture),
        };
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.03f)]
    [InlineData(0.5f)]
    public void Flame_shows_four_pictures_and_a_gap_every_0_15_seconds_whatever_the_designer_set(float designerTime)
    {
        var w = FlameScene(designerTime);
        // The designer's time is overwritten with the fixed step before the first frame.
        Assert.Equal(FlameAnimation.StepSeconds, _anim.time);
        for (int k = 1; k <= 50; k++)
        {
            w.Frames(1, Dt);
            // The flame's current picture is passed in, so during the gap only the enabled flag is
            // really tested.
            var expected = FlameAt(k, _flame.picture);
            Assert.True(expected == (_flame.enabled, _flame.picture), $"frame {k}: expected {expected}, saw ({_flame.enabled}, {_flame.picture})");
        }
    }

    [Fact]
    public void Flame_freezes_while_paused_and_stops_for_good_with_its_object()
    {
        var w = FlameScene(0f);
        w.Frames(7, Dt);
        Assert.Equal((true, "f2"), (_flame.enabled, _flame.picture));
        w.Time.timeScale = 0f;
        w.Frames(100, Dt);
        Assert.Equal((true, "f2"), (_flame.enabled, _flame.picture));
        w.Time.timeScale = 1f;
        // Frame 7 was in f2; two more frames of play reach frame 9, where (9 - 3) / 3 = 2 gives
        // f3. The 100 paused frames must count for nothing.
        w.Frames(2, Dt);
        Assert.Equal("f3", _flame.picture);

        var owner = _anim.gameObject;
        owner.SetActive(false);
        w.Frames(30, Dt);
        owner.SetActive(true);
        // 60 frames would be four full cycles, so an unchanged picture shows that switching the
        // object back on does not restart the animation.
        w.Frames(60, Dt);
        Assert.Equal((true, "f3"), (_flame.enabled, _flame.picture));
    }

    LensFlayerHandlerScript _bar = null!;
    LensFlare _blue = null!, _red = null!;
    MeshRenderer _blueGlow = null!;

    EngineFixture PoliceCar() => new(s =>
    {
        var car = s.Create("Police Car");
        var blue = s.Create("Blue Light", car.transform);
        // The blue light carries two meshes: this emissive one must go on and off with the flare,
        // while the plain one below must stay visible.
        _blueGlow = blue.AddComponent(new MeshRenderer { emissive = true, color = Color.Hex(0x2060FF) });
        blue.AddComponent(new MeshRenderer { color = Color.Black });
        // Both flares are built switched off, so blue being on before any frame has run is the
        // script's doing.
        _blue = blue.AddComponent(new LensFlare { enabled = false });
        _red = s.Create("Red Light", car.transform).AddComponent(new LensFlare { enabled = false });
        _bar = car.AddComponent(new LensFlayerHandlerScript { car1BL = _blue, car1RL = _red });
    });

    /// <summary>Blue on at 0 and 0.2 s, red at 0.5 and 0.7 s, each for 0.1 s, every second.</summary>
    static (bool Blue, bool Red) BarAt(int frame)
    {
        // One frame is 10 ms, so 100 frames are one cycle: frame 125 gives c = 25, in blue's
        // second flash, and frame 155 gives 55, in red's first.
        int c = frame % 100;
        return (c < 10 || c is >= 20 and < 30, c is >= 50 and < 60 || c is >= 70 and < 80);
    }

    [Fact]
    public void Light_bar_double_flashes_blue_then_red_in_a_second_of_game_time()
    {
        var w = PoliceCar();
        Assert.Equal((true, false), (_blue.enabled, _red.enabled));
        for (int k = 1; k <= 250; k++)
        {
            w.Frames(1, Dt);
            var expected = BarAt(k);
            Assert.True(expected == (_blue.enabled, _red.enabled), $"at {k * Dt:0.00} s: expected {expected}, saw ({_blue.enabled}, {_red.enabled})");
            Assert.Equal(_blue.enabled, _blueGlow.enabled);
        }
    }

    [Fact]
    public void Light_bar_freezes_while_paused_and_holds_its_timing_afterwards()
    {
        var w = PoliceCar();
        // 0.55 s lies in the middle of red's first flash, well away from a switch.
        w.Frames(55, Dt);
        Assert.Equal((false, true), (_blue.enabled, _red.enabled));
        w.Time.timeScale = 0f;
        w.Frames(300, Dt);
        Assert.Equal((false, true), (_blue.enabled, _red.enabled));
        w.Time.timeScale = 1f;
        // Paused frames add no game time: the cycle carries on from 0.55 s.
        for (int k = 56; k <= 160; k++)
        {
            w.Frames(1, Dt);
            Assert.True(BarAt(k) == (_blue.enabled, _red.enabled), $"at {k * Dt:0.00} s of play");
        }
    }

    [Fact]
    public void Glare_meshes_follow_the_flare_and_plain_meshes_stay()
    {
        var w = PoliceCar();
        // Single throws unless exactly one plain mesh is there, which also checks the scene's
        // make-up.
        var body = _blue.gameObject.Components.OfType<MeshRenderer>().Single(m => !m.emissive);
        w.Frames(15, Dt);
        Assert.False(_blueGlow.enabled);
        Assert.True(body.enabled);
        // 0.15 s lies between blue's flashes; ten more frames reach 0.25 s, inside the second.
        w.Frames(10, Dt);
        Assert.True(_blueGlow.enabled);
    }
}
