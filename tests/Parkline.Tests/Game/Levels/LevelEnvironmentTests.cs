/*
 * Checks how an environment changes a level's sky, fog, sun and street lamps. LightOf takes a
 * snapshot of a scene's light, and tests compare snapshots from before and after an environment is
 * picked. SideRoad goes through the menus as a player would, so the pick has to survive the scene
 * changes, while the lamp test switches looks directly with LevelEnvironment.Apply. The last test
 * builds lamps in a bare scene, to show their state before any level has touched them.
 */
using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Levels;

/// <summary>The environment picked on the side road lights the level played.</summary>
[Collection(GameState.Name)]
public class LevelEnvironmentTests
{
    /// <summary>
    /// A record compares by value, so a single Assert.Equal covers every field of two snapshots,
    /// even when they come from different scenes. Its name hides the platform's Light inside this
    /// class, which is why that one is written out in full.
    /// </summary>
    sealed record Light(Color SkyTop, Color SkyHorizon, Color Ambient, float AmbientStrength, Color Fog, float FogDensity, Color Sun, float SunIntensity);

    static Light LightOf(Scene scene)
    {
        var rs = scene.RenderSettings;
        var sun = scene.FindObjectOfType<Parkline.Platform.Rendering.Light>()!;
        return new(rs.skyTop, rs.skyHorizon, rs.ambientColor, rs.ambientIntensity, rs.fogColor, rs.fogDensity, sun.color, sun.intensity);
    }

    /// <summary>
    /// Colour times strength, channel by channel, rounded to a byte: a channel of 200 at strength
    /// 0.5 gives 100. The product has to stay within 255 to fit.
    /// </summary>
    static Color Effective(Color c, float k) => new((byte)MathF.Round(c.R * k), (byte)MathF.Round(c.G * k), (byte)MathF.Round(c.B * k));

    /// <summary>
    /// Wraps the difference into the range around zero before measuring it, so angles that differ
    /// by full turns count as equal. For 359.99 and 0: 359.99 + 540 = 899.99, the remainder by 360
    /// is 179.99, and less 180 that is -0.01, which passes.
    /// </summary>
    static bool SameAngle(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f) < 0.05f;

    /// <summary>Main menu → EXPLORE → level → environment → garage → the level.</summary>
    static void SideRoad(GameFixture g, int level, int environment)
    {
        g.Enter(SceneNames.MainMenu);
        g.Click(nameof(MenuSceneLink), nameof(MenuSceneLink.OpenSceneClicked));
        g.FramesUntilScene(SceneNames.LevelPicker);
        // The frames between clicks let one screen respond before the next one's button is
        // pressed; the clicks must keep the order level, environment, vehicle.
        g.Host.Frame();
        // The level buttons count from 0, so level 5 is button 4, while the scene name at the end
        // uses the level number itself.
        g.Click(nameof(LevelSelectionScriptScroll), nameof(LevelSelectionScriptScroll.LevelButtonClicked), level - 1);
        g.Host.Frame();
        g.Click(nameof(EnvironmentHandler), nameof(EnvironmentHandler.EnvironmentButtonClicked), environment);
        g.Host.Frame();
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene("Level" + level);
    }

    [Theory]
    [InlineData(5, LevelEnvironment.Night)]
    [InlineData(1, LevelEnvironment.Sunset)]
    [InlineData(9, LevelEnvironment.Day)]
    // Stunt Park carries nitro, which keeps the ambient strength at 1 and the level's light in the colour.
    [InlineData(7, LevelEnvironment.Night)]
    public void The_environment_picked_lights_the_level_played(int level, int environment)
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), 11);
        g.LoadLevel(level);
        // Taken before the menus replace the scene, as the level's own strength is needed again
        // further down.
        var own = LightOf(g.Scene);

        SideRoad(g, level, environment);
        var lit = LightOf(g.Scene);
        var look = LevelEnvironment.For(environment)!;
        // Makes sure the pick changed something, so the comparisons below cannot pass merely
        // because the level already looked that way.
        Assert.NotEqual(own, lit);
        Assert.Equal((look.SkyTop, look.SkyHorizon, look.FogColor, look.FogDensity), (lit.SkyTop, lit.SkyHorizon, lit.Fog, lit.FogDensity));
        Assert.Equal((look.SunColor, look.SunIntensity), (lit.Sun, lit.SunIntensity));
        var sunAngles = g.Scene.FindObjectOfType<Parkline.Platform.Rendering.Light>()!.transform.localEulerAngles;
        // Compared through SameAngle because the transform may give back an equal angle in another
        // form, such as 310 for -50.
        Assert.True(SameAngle(look.SunEuler.X, sunAngles.X) && SameAngle(look.SunEuler.Y, sunAngles.Y), $"the sun stands at {sunAngles}");
        // What reaches the scene is the look's ambient, whatever strength the level works with.
        Assert.Equal(MathF.Max(own.AmbientStrength, look.AmbientStrength), lit.AmbientStrength);
        var reaching = Effective(lit.Ambient, lit.AmbientStrength);
        var wanted = Effective(look.Ambient, look.AmbientStrength);
        // One step either way is allowed, because fitting a colour to another strength and
        // multiplying it back can each round to a whole byte.
        Assert.InRange(reaching.R, wanted.R - 1, wanted.R + 1);
        Assert.InRange(reaching.B, wanted.B - 1, wanted.B + 1);
    }

    [Fact]
    public void Night_and_day_differ_and_the_main_road_plays_each_level_in_its_own_light()
    {
        using var g = new GameFixture();
        g.Prefs.SetInt(PrefKeys.SelectedMode, 1);
        g.Prefs.SetInt(PrefKeys.TotalLevels(1), 11);
        g.LoadLevel(1);
        var own = LightOf(g.Scene);

        SideRoad(g, 1, LevelEnvironment.Night);
        var night = LightOf(g.Scene);
        Assert.True(night.SunIntensity < own.SunIntensity / 2f);
        // The three channels together stay below 60, an average under 20 out of 255, so the sky is
        // close to black.
        Assert.True(night.SkyTop.R + night.SkyTop.G + night.SkyTop.B < 60);

        // Restart and Next keep the night; the level map's road leaves it behind.
        g.Time.timeScale = 1f;
        // Loads the same scene again by its build index, without passing through any menu, so the
        // night has to come from what was remembered.
        g.Host.Engine.Scenes.LoadScene(g.Scene.buildIndex);
        g.Host.Frame();
        Assert.Equal(night, LightOf(g.Scene));

        g.Enter(SceneNames.LevelSelection);
        g.Click(nameof(LevelSelectionScript), nameof(LevelSelectionScript.LevelButtonClicked), 0);
        g.Host.Frame();
        g.Click(nameof(BusSelectionScriptNew), nameof(BusSelectionScriptNew.SelectButtonClicked));
        g.FramesUntilScene("Level1");
        // Compares the whole snapshot, so a single setting left over from the night would fail
        // here.
        Assert.Equal(own, LightOf(g.Scene));
    }

    [Theory]
    [InlineData(9, 12)]
    [InlineData(1, 3)]
    [InlineData(4, 4)]
    public void Street_lamps_light_their_pool_in_the_dark_and_go_out_by_day(int level, int atLeast)
    {
        using var g = new GameFixture();
        g.PlayLevel(level, 1);
        var lamps = g.Single<LevelEnvironment>().StreetLights;
        Assert.True(lamps.Count >= atLeast, $"level {level} has {lamps.Count} lit street lamps");
        foreach (var light in lamps)
        {
            // Just under its lamp's glowing head, shining straight down on the road.
            var post = light.transform.parent!;
            // The two kinds of lamp name their heads differently: Head on the kit's lamps,
            // LampHead on the city's globe lamps.
            var head = post.Find("Head") ?? post.Find("LampHead");
            var glow = head!.gameObject.GetComponent<MeshRenderer>()!;
            // The glowing mesh sits at an offset from the head in the head's own axes, so the
            // offset is turned by the head's rotation before it is added to the world position.
            var headAt = head.position + System.Numerics.Vector3.Transform(glow.offset, head.rotation);
            var below = headAt - light.transform.position;
            Assert.InRange(below.Y, 0.05f, 0.6f);
            Assert.True(new System.Numerics.Vector2(below.X, below.Z).Length() < 0.05f, $"the light is {below} off its lamp's head");
            // A forward Y below -0.99 keeps the beam within about 8 degrees of straight down.
            Assert.True(light.transform.forward.Y < -0.99f, $"a street lamp shines along {light.transform.forward}");
        }

        // The level's own light first, then night and day switched in turn, as the environments set them.
        bool night = level == 9;
        // Zero leaves the level's own light in place. Night comes both before and after day, so
        // the lamps must be able to go out and come on again.
        foreach (var environment in new[] { 0, LevelEnvironment.Night, LevelEnvironment.Day, LevelEnvironment.Night })
        {
            if (environment != 0) LevelEnvironment.Apply(g.Scene, LevelEnvironment.For(environment)!);
            g.Host.Frame();
            bool dark = environment == 0 ? night : environment == LevelEnvironment.Night;
            // The flag and the actual intensity must agree: both on in the dark, both off by day.
            Assert.All(lamps, l => Assert.Equal((dark, dark), (l.Shining, l.intensity > 0.5f)));
        }
    }

    [Fact]
    public void The_night_citys_painted_pools_give_way_to_the_lamps_light()
    {
        using var g = new GameFixture();
        g.PlayLevel(9, 1);
        var pools = new List<MeshRenderer>();
        // Goes through every object in the scene, since many pools share one name and a search by
        // name would give only one.
        foreach (var o in g.Scene.Objects)
            if (o.name == "LightPool" && o.GetComponent<MeshRenderer>() is { } m) pools.Add(m);
        Assert.NotEmpty(pools);
        Assert.All(pools, m => Assert.False(m.enabled));
        Assert.All(g.Single<LevelEnvironment>().StreetLights, l => Assert.True(l.Shining));
    }

    /// <summary>How many street lamps each level has: the kit's lamps at the start places and the night city's.</summary>
    public static TheoryData<int, int> StreetLampsOfEachLevel => new()
    {
        { 1, 3 }, { 2, 2 }, { 3, 4 }, { 4, 4 }, { 5, 4 }, { 6, 0 }, { 7, 0 }, { 8, 0 }, { 9, 17 }, { 10, 4 },
    };

    [Theory]
    [MemberData(nameof(StreetLampsOfEachLevel))]
    public void Only_street_lamps_carry_a_light_and_the_level_lights_every_one(int level, int streetLamps)
    {
        using var g = new GameFixture();
        g.PlayLevel(level, 1);
        var lit = g.Single<LevelEnvironment>().StreetLights;
        Assert.Equal(streetLamps, lit.Count);
        // Every street lamp's light is one the environment switches; the barrier lamps at the edge, the hotel's globes
        // and the traffic lights carry none.
        var lampLights = new List<SpotLight>();
        foreach (var o in g.Scene.Objects)
            if (o.name == "LampLight" && o.GetComponent<SpotLight>() is { } l) lampLights.Add(l);
        // Lists are compared element by element, so the environment must hold exactly the scene's
        // lamp lights, with none missing, none extra and in the scene's order. In levels without
        // lamps both lists are empty.
        Assert.Equal(lampLights, lit);
        Assert.All(lit, l => Assert.Contains(l.transform.parent!.gameObject.name, new[] { "Lamp", "StreetLamp" }));
    }

    [Fact]
    public void A_street_lamp_carries_its_light_from_the_moment_it_is_built_dark_until_a_level_lights_it()
    {
        // Both variables are filled in by the builder callback below, so they may only be used
        // once the fixture has been constructed.
        SceneObject kitLamp = null!, cityLamp = null!;
        var w = new EngineFixture(s =>
        {
            var place = PlaceKit.Build(s, null, "Place",
                [new Piece(PieceKind.Lamp, 0f, 0f, 90f, Vector3.One, 0x59636E), new Piece(PieceKind.Bench, 4f, 0f, 0f, Vector3.One, 0x8A5A32)]);
            // The lamp is child 0 because it is the first piece in the list; changing the order of
            // the pieces would pick the bench instead.
            kitLamp = place.transform.GetChild(0).gameObject;
            cityLamp = Props.GlobeStreetLamp(s, place.transform, new Vector3(10f, 0f, 0f), -90f);
        });
        // With no environment in the scene, the values checked below can only come from the code
        // that builds the lamps.
        Assert.Null(w.Scene.FindObjectOfType<LevelEnvironment>());
        foreach (var (lamp, headName) in new[] { (kitLamp, "Head"), (cityLamp, "LampHead") })
        {
            var light = lamp.transform.Find("LampLight")!.gameObject.GetComponent<SpotLight>()!;
            Assert.NotNull(light.gameObject.GetComponent<StreetLampLight>());
            Assert.Equal((false, 0f), (light.enabled, light.intensity));
            Assert.Equal((LevelEnvironment.LampRange, LevelEnvironment.LampAngle, 0.55f), (light.range, light.spotAngle, light.innerFraction));
            var head = lamp.transform.Find(headName)!;
            var glow = head.gameObject.GetComponent<MeshRenderer>()!;
            var below = head.position + Vector3.Transform(glow.offset, head.rotation) - light.transform.position;
            Assert.InRange(below.Y, 0.05f, 0.6f);
            Assert.True(new Vector2(below.X, below.Z).Length() < 0.05f, $"the light is {below} off its lamp's head");
            Assert.True(light.transform.forward.Y < -0.99f, $"a street lamp shines along {light.transform.forward}");
        }
        // The pool painted under the city's lamp is off from the start: the light does its work.
        Assert.False(cityLamp.transform.Find("LightPool")!.gameObject.GetComponent<MeshRenderer>()!.enabled);
        var bench = w.Scene.Find("Bench")!;
        // Inactive objects are searched too, so a light that was added to the bench but switched
        // off would still be found.
        Assert.Null(bench.GetComponentInChildren<SpotLight>(includeInactive: true));
    }
}
