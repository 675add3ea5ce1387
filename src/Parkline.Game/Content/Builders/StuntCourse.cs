using System.Numerics;
using Parkline.Game.Content.Levels;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Play;
using static Parkline.Game.Content.Kit.Blocks;

namespace Parkline.Game.Content.Builders;

/// <summary>A ramp across the road: its object's name, where its centre stands on the road and its width; the one the vehicle hangs in the air off holds the freeze frame.</summary>
public sealed record StuntRampPlan(string Name, float Z, float Width, bool FreezeFrame = false);

/// <summary>A canal arm across the whole course: its object's name, its centre along the road and its width.</summary>
public sealed record CanalPlan(string Name, float Z, float Width);

/// <summary>
/// A stunt course up a road running north at x = 0: the ramps, the canal arms that are its fail zone (as wide as the
/// course), the landing pad that wins (centre and size), the nitro's top speed and its canisters, the markers the
/// vehicle clears on the way come from the level.
/// </summary>
public sealed record StuntCoursePlan(float RoadWidth, float CourseWidth, StuntRampPlan[] Ramps, CanalPlan[] Canals, Vector3 FinishAt, Vector3 FinishSize)
{
    public float NitroTopSpeed { get; init; } = 50f;
    public Vector3[] NitroPickups { get; init; } = [];
}

/// <summary>
/// Builds a stunt course from its plan: the jump handler on every vehicle, the ramps, the canals and the landing pad
/// with their result pictures, the nitro and its canisters, the markers and the arcade gates along the road.
/// </summary>
public static class StuntCourse
{
    // Thin, so a vehicle flying over does not brush it; anything that comes down in the water touches it.
    const float FailZoneHeight = 0.6f;

    public static void Build(Scene scene, LevelShellParts shell, Transform parent, StuntCoursePlan plan, ReadOnlySpan<(float X, float Z, float Heading)> gates,
        IReadOnlyList<MarkerPlace> markers)
    {
        if (shell.Driving is not { } driving) return;
        // The stunt handler on every vehicle: the flight over each ramp, once per ramp.
        foreach (var v in driving.Vehicles) v.gameObject.AddComponent<StuntJumpScript>();
        foreach (var ramp in plan.Ramps)
        {
            var built = Course.StuntRamp(scene, parent, ramp.Name, 0f, ramp.Z, width: ramp.Width);
            // Off this ramp the vehicle hangs in the air for a moment before it flies on.
            if (ramp.FreezeFrame) Course.FreezeFrameZone(scene, built, width: ramp.Width);
        }

        // Water is the fail zone; the pad past the last canal wins.
        var (failed, complete) = Course.ResultPictures(scene, shell.Hud.transform);
        foreach (var canal in plan.Canals) Canal(scene, parent, plan, canal, failed);
        Course.StuntFinish(scene, parent, plan.FinishAt, plan.FinishSize, complete);

        // Nitro: the button and the gauge, and canisters that light the boost on the run-ups.
        Course.Nitro(scene, shell, maxVelocity: plan.NitroTopSpeed);
        for (int i = 0; i < plan.NitroPickups.Length; i++)
            Course.NitroPickup(scene, parent, "NitroPickup" + (i + 1), plan.NitroPickups[i]);

        // The markers the vehicle clears and the checkpoint gates of arcade mode, along the road.
        Course.Markers(scene, parent, markers);
        Course.CheckpointChain(scene, shell, gates, plan.RoadWidth + 1f);
    }

    /// <summary>A canal arm across the course: water over a thin fail zone, stone copings on both banks, rails by the road.</summary>
    static void Canal(Scene scene, Transform parent, StuntCoursePlan plan, CanalPlan canal, Image failed)
    {
        float span = plan.CourseWidth, width = canal.Width, road = plan.RoadWidth;
        var zone = Course.StuntFailZone(scene, parent, canal.Name, new Vector3(0f, -0.02f, canal.Z), new Vector3(span, FailZoneHeight, width), failed);
        Deco(scene, "Water", zone.transform, new Vector3(0f, -FailZoneHeight / 2f + 0.1f, 0f), new Vector3(span, 0.04f, width - 0.6f), 0x2E6FA8, shadows: false);
        // Ripples: lighter streaks on the water.
        for (float x = -span / 2f + 6f; x < span / 2f; x += 14f)
            Deco(scene, "Ripple", zone.transform, new Vector3(x, -FailZoneHeight / 2f + 0.13f, (x % 3f) - 1f), new Vector3(4f, 0.02f, 0.25f), 0x6FA8DC, shadows: false);
        for (int side = -1; side <= 1; side += 2)
        {
            float bank = side * width / 2f;
            Deco(scene, "Coping", zone.transform, new Vector3(0f, -FailZoneHeight / 2f + 0.12f, bank), new Vector3(span, 0.12f, 0.6f), 0xB9B4AA, shadows: false);
            // Rails beside the road on both banks: the jump is the only way over.
            for (int k = -1; k <= 1; k += 2)
            {
                float x = k * (road / 2f + 6f);
                Deco(scene, "Rail", zone.transform, new Vector3(x, 0.55f, bank + side * 0.8f), new Vector3(12f, 0.12f, 0.12f), 0xF4F6FA);
                for (float px = -5.5f; px <= 5.6f; px += 2.75f)
                    Deco(scene, "RailPost", zone.transform, new Vector3(x + px, 0.2f, bank + side * 0.8f), new Vector3(0.12f, 0.8f, 0.12f), 0x6B7B8C);
            }
        }
    }
}
