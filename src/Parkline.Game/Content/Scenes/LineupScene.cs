using System.Numerics;
using Parkline.Game.Content.Kit;
using Parkline.Game.Content.Prefabs;

namespace Parkline.Game.Content.Scenes;

/// <summary>
/// The five vehicles parked side by side on a depot apron, reached with --scene only: the models the garage and the
/// levels use, for comparing their shapes and paint at a glance.
/// </summary>
public static class LineupScene
{
    public const string Name = "Lineup";
    /// <summary>Metres between the vehicles' centre lines.</summary>
    public const float Spacing = 4.2f;

    public static void Build(Scene scene)
    {
        SceneBasics.MainCamera(scene, new Vector3(7f, 4.2f, 19f), new Vector3(12f, 203f, 0f));
        SceneBasics.Sun(scene, new Vector3(48f, -40f, 0f));
        var apron = scene.Create("Apron");
        Blocks.Box(scene, apron.transform, "Ground", new Vector3(80f, 0.2f, 60f), new Vector3(0f, -0.1f, 0f), Color.Hex(0x4A4E55));
        var row = scene.Create("Vehicles");
        for (int i = 0; i < VehicleLooks.All.Length; i++)
        {
            var look = VehicleLooks.All[i];
            float x = (i - 2) * Spacing;
            // The bay's lines either side, the vehicle's front to the line at z = 7.
            Blocks.Box(scene, apron.transform, "BayLine", new Vector3(0.12f, 0.01f, 14f), new Vector3(x - Spacing / 2f, 0.005f, 0f), Color.Hex(0xE8E8E8));
            var v = scene.Create(look.Tuning.Name, row.transform);
            v.transform.localPosition = new Vector3(x, -VehicleLooks.GroundClearance(look.Tuning), 7f - look.Tuning.BodyCenterZ - look.Tuning.Length / 2f);
            VehicleLooks.Model(scene, v.transform, look);
        }
        Blocks.Box(scene, apron.transform, "BayLine", new Vector3(0.12f, 0.01f, 14f), new Vector3(2.5f * Spacing, 0.005f, 0f), Color.Hex(0xE8E8E8));
    }
}
