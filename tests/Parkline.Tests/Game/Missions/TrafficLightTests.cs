/*
 * Checks which lamps a TrafficLightCycle lights, and whether its stop zone is live, at one chosen
 * moment of the cycle per row. The scene is built inside the callback handed to LoadLevel, and the
 * assertions after it read what the component has left in its phase, the zone's collider and the
 * six lamps. No row plays the cycle through; startAt alone picks the moment.
 */
using Parkline.Game.Missions;

namespace Parkline.Tests.Game.Missions;

[Collection(GameState.Name)]
public class TrafficLightTests
{
    /// <summary>
    /// One cycle lasts 9 + 2.5 + 12 = 23.5 s, so the row at 24 has wrapped round to 0.5 s into the
    /// next green.
    /// </summary>
    [Theory]
    // seconds into the cycle (9 green, 2.5 amber, 12 red): cross street's phase, stop zone live, main road's lamp
    [InlineData(1f, TrafficLightCycle.Phase.Green, false, "red")]
    [InlineData(10f, TrafficLightCycle.Phase.Amber, true, "red")]
    [InlineData(14f, TrafficLightCycle.Phase.Red, true, "green")]
    [InlineData(22.5f, TrafficLightCycle.Phase.Red, true, "amber")]
    [InlineData(24f, TrafficLightCycle.Phase.Green, false, "red")]
    public void The_cross_street_waits_from_amber_to_the_end_of_red_while_the_main_road_shows_the_opposite(float at,
        TrafficLightCycle.Phase phase, bool zoneLive, string mainLamp)
    {
        using var g = new GameFixture(frameTime: 0.05f);
        TrafficLightCycle lights = null!;
        BoxCollider zone = null!;
        MeshRenderer[] lamps = null!;
        g.LoadLevel(2, f =>
        {
            zone = f.Scene.Create("StopZone").AddComponent<BoxCollider>();
            zone.isTrigger = true;
            lamps = new MeshRenderer[6];
            for (int i = 0; i < lamps.Length; i++) lamps[i] = f.Scene.Create("Lamp" + i).AddComponent<MeshRenderer>();
            lights = f.Scene.Create("Lights").AddComponent<TrafficLightCycle>();
            lights.startAt = at;
            lights.stopZones = [zone];
            lights.crossRed = [lamps[0]];
            lights.crossAmber = [lamps[1]];
            lights.crossGreen = [lamps[2]];
            lights.mainRed = [lamps[3]];
            lights.mainAmber = [lamps[4]];
            lights.mainGreen = [lamps[5]];
        });
        Assert.Equal(phase, lights.crossPhase);
        Assert.Equal(zoneLive, zone.enabled);
        // Comparing the three lamps as a set also fails when a second lamp is lit beside the right
        // one.
        Assert.Equal([phase == TrafficLightCycle.Phase.Red, phase == TrafficLightCycle.Phase.Amber, phase == TrafficLightCycle.Phase.Green],
            new[] { lamps[0].enabled, lamps[1].enabled, lamps[2].enabled });
        Assert.Equal([mainLamp == "red", mainLamp == "amber", mainLamp == "green"], new[] { lamps[3].enabled, lamps[4].enabled, lamps[5].enabled });
    }
}
