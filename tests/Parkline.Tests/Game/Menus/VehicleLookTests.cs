using System.Numerics;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.State;

namespace Parkline.Tests.Game.Menus;

/// <summary>The vehicle driven in a level looks like the one chosen in the garage.</summary>
[Collection(GameState.Name)]
public class VehicleLookTests
{
    // Every mesh under a model, in hierarchy order, with its place relative to the model's root. The cab seen from the
    // driver's view is inside the vehicle and only shown from there, so the outside is what is compared.
    static List<(string Name, MeshShape Shape, Vector3 Size, Vector3 At, Color Colour)> Meshes(Transform root)
    {
        var list = new List<(string, MeshShape, Vector3, Vector3, Color)>();
        void Walk(Transform t, Matrix4x4 toRoot)
        {
            var local = Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
            var m = t == root ? Matrix4x4.Identity : local * toRoot;
            if (t.gameObject.GetComponent<MeshRenderer>() is { } r)
            {
                var at = Vector3.Transform(r.offset, m);
                list.Add((t.gameObject.name, r.shape, r.size, new Vector3(MathF.Round(at.X, 3), MathF.Round(at.Y, 3), MathF.Round(at.Z, 3)), r.color));
            }
            for (int i = 0; i < t.childCount; i++)
                if (t.GetChild(i).gameObject.name != Parkline.Game.Vehicle.CockpitView.CockpitName) Walk(t.GetChild(i), m);
        }
        Walk(root, Matrix4x4.Identity);
        return list;
    }

    [Theory]
    [InlineData(1, "Bus5")]
    [InlineData(2, "Bus6")]
    [InlineData(3, "Bus7")]
    [InlineData(4, "Bus8")]
    [InlineData(5, "Bus9")]
    public void The_garage_model_and_the_level_vehicle_are_the_same_shape_and_paint(int vehicle, string model)
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.BusSelection);
        var showroom = Meshes(g.Scene.FindIncludingInactive(model)!.transform);

        // Before its first frame, while the wheels stand where the model puts them.
        g.Host.Load("Level1");
        var cars = g.Scene.FindRequired(Vehicles.CarsName).transform;
        var driven = Meshes(cars.GetChild(vehicle - 1));

        Assert.Equal(driven, showroom);
        // The comparison covers the whole model, down to its lamps, mirrors, doors and the spokes of its hubs.
        foreach (var part in new[] { VehicleLooks.HeadLamp, VehicleLooks.TailLamp, VehicleLooks.BrakeLamp, "Mirror", "BumperFront", "BumperRear", VehicleLooks.DoorName, "Windscreen", "Pillar" })
            Assert.Contains(showroom, m => m.Name == part);
        Assert.Equal(12, showroom.Count(m => m.Name == "Spoke"));
        var body = Assert.Single(showroom, m => m.Name == "Body");
        Assert.Equal(VehicleLooks.Of(vehicle).Body, body.Colour);
    }

    [Fact]
    public void The_lineup_parks_the_five_garage_models_side_by_side()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.BusSelection);
        var showroom = new List<(string, MeshShape, Vector3, Vector3, Color)>[5];
        for (int i = 0; i < 5; i++) showroom[i] = Meshes(g.Scene.FindIncludingInactive("Bus" + (i + 5))!.transform);

        g.Enter(Parkline.Game.Content.Scenes.LineupScene.Name);
        var row = g.Scene.FindRequired("Vehicles").transform;
        Assert.Equal(5, row.childCount);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(showroom[i], Meshes(row.GetChild(i)));
            if (i > 0) Assert.Equal(Parkline.Game.Content.Scenes.LineupScene.Spacing, row.GetChild(i).localPosition.X - row.GetChild(i - 1).localPosition.X, 3);
        }
    }

    [Fact]
    public void Each_boat_wears_its_garage_vehicles_paint()
    {
        using var g = new GameFixture();
        g.Enter(SceneNames.BusSelection);
        var bodies = new Color[5];
        for (int i = 0; i < 5; i++)
            bodies[i] = Assert.Single(Meshes(g.Scene.FindIncludingInactive("Bus" + (i + 5))!.transform), m => m.Name == "Body").Colour;

        g.Host.Load("Level6");
        var boats = g.Scene.FindRequired(Vehicles.CarsName).transform;
        for (int i = 0; i < 5; i++)
            Assert.Equal(bodies[i], boats.GetChild(i).gameObject.GetComponent<MeshRenderer>()!.color);
    }
}
