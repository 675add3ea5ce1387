/*
 * Checks two vehicle helpers frame by frame. The pointer tests build a row of cars inside the
 * level-load callback, store a vehicle number in the preferences, then move the chosen car by hand
 * and compare the pointer's pose after a frame. The slow-motion test writes the time scale
 * directly and watches how the component answers on later frames. Both depend on stepping the
 * host, since the followed pose and the halved speed show only after a frame.
 */
using System.Numerics;
using Parkline.Game.State;
using Parkline.Game.Vehicle;

namespace Parkline.Tests.Game.Vehicle;

[Collection(GameState.Name)]
public class PointerAndSlowMotionTests
{
    /// <summary>
    /// Child i is named Car(i + 1) and stands at x = 10 * i, so stored vehicle number n belongs to
    /// list[n - 1].
    /// </summary>
    static SceneObject[] AddCars(Scene scene, int count)
    {
        var cars = scene.Create(CarPointerScript.CarsName);
        cars.tag = "Cars";
        var list = new SceneObject[count];
        for (int i = 0; i < count; i++)
        {
            list[i] = scene.Create("Car" + (i + 1), cars.transform);
            list[i].transform.position = new Vector3(10f * i, 0f, 0f);
        }
        return list;
    }

    /// <summary>
    /// Compares angles around the circle. C# remainders keep the sign of the dividend, so 540 is
    /// added before the second one: 200 against -160 gives -360, then 0, 540, 180 and a difference
    /// of 0.
    /// </summary>
    static void AssertAngle(float expected, float actual)
    {
        float diff = MathF.Abs(((actual - expected) % 360f + 540f) % 360f - 180f);
        Assert.True(diff < 0.05f, $"angle {actual} is not {expected}");
    }

    /// <summary>
    /// Stored numbers count from one and children from zero, so 3 picks child 2. With nothing
    /// stored the result is the same as for 1.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    public void Pointer_follows_the_garage_vehicle_over_the_ground_with_its_heading_only(int? stored, int child)
    {
        using var g = new GameFixture(vehicles: false);
        if (stored is int n) g.Prefs.SetInt(PrefKeys.SelectedBus, n);
        SceneObject[] cars = [];
        CarPointerScript pointer = null!;
        g.LoadLevel(1, f =>
        {
            cars = AddCars(f.Scene, 5);
            var p = f.Scene.Create("Pointer");
            p.transform.position = new Vector3(0f, 2.5f, 0f);
            p.transform.eulerAngles = new Vector3(30f, 0f, 0f);
            pointer = p.AddComponent<CarPointerScript>();
        });
        Assert.Same(cars[child], pointer.SelectedCar);

        var car = cars[child].transform;
        car.position = new Vector3(4f, 7f, -3f);
        car.eulerAngles = new Vector3(20f, 45f, 15f);
        g.Host.Frame();
        var at = pointer.transform.position;
        Assert.Equal(4f, at.X, 3);
        Assert.Equal(2.5f, at.Y, 3);
        Assert.Equal(-3f, at.Z, 3);
        var e = pointer.transform.eulerAngles;
        AssertAngle(30f, e.X);
        AssertAngle(45f, e.Y);
        // The roll is 90 in both poses, although the pointer started at 0 and the car rolls by 15
        // and then -60, so it comes from neither.
        AssertAngle(90f, e.Z);

        // The vehicle falls and turns: height and tilt of the pointer stay its own.
        car.position = new Vector3(-6f, -20f, 12f);
        car.eulerAngles = new Vector3(-35f, 200f, -60f);
        g.Host.Frame();
        at = pointer.transform.position;
        Assert.Equal(-6f, at.X, 3);
        Assert.Equal(2.5f, at.Y, 3);
        Assert.Equal(12f, at.Z, 3);
        e = pointer.transform.eulerAngles;
        AssertAngle(30f, e.X);
        AssertAngle(200f, e.Y);
        AssertAngle(90f, e.Z);
    }

    [Fact]
    public void Pointer_keeps_its_first_vehicle_and_a_missing_one_leaves_it_in_place()
    {
        using var g = new GameFixture(vehicles: false);
        g.Prefs.SetInt(PrefKeys.SelectedBus, 2);
        SceneObject[] cars = [];
        CarPointerScript kept = null!, lost = null!;
        g.LoadLevel(1, f =>
        {
            cars = AddCars(f.Scene, 2);
            kept = f.Scene.Create("Pointer").AddComponent<CarPointerScript>();
            // Changing the number between the two additions shows that each pointer takes its
            // vehicle when it is added: the first keeps 2, the second gets 4, which a row of two
            // cars cannot supply.
            f.Prefs.SetInt(PrefKeys.SelectedBus, 4);
            lost = f.Scene.Create("LostPointer").AddComponent<CarPointerScript>();
            lost.transform.position = new Vector3(1f, 2f, 3f);
        });
        g.Prefs.SetInt(PrefKeys.SelectedBus, 1);
        // Car 2 moves from x = 10 to 8 while car 1 stays at 0, so the X check below tells
        // following from both standing still and switching to the newly stored 1.
        cars[1].transform.position = new Vector3(8f, 0f, 9f);
        g.Host.Frames(2);

        Assert.Same(cars[1], kept.SelectedCar);
        Assert.Equal(8f, kept.transform.position.X, 3);
        Assert.Null(lost.SelectedCar);
        Assert.Equal(new Vector3(1f, 2f, 3f), lost.transform.position);
        Assert.Contains(g.Host.Log.Recent, l => l.Contains("no vehicle 4"));
    }

    [Fact]
    public void Slow_motion_halves_only_a_time_scale_of_exactly_one()
    {
        using var g = new GameFixture(frameTime: 0.02f);
        g.LoadLevel(1);
        g.Time.timeScale = 0.3f;
        g.Scene.Create("SlowMotion").AddComponent<slowmotiontest>();
        // Created: back to normal speed first, halved from the next frame on.
        Assert.Equal(1f, g.Time.timeScale);
        g.Host.Frame();
        Assert.Equal(0.5f, g.Time.timeScale);

        float before = g.Time.time;
        g.Host.Frames(50);
        // Fifty frames of 0.02 s are one second, which passes as 0.5 s of game time. Halving on
        // every frame would have shrunk the scale to 0.25 and below.
        Assert.Equal(0.5f, g.Time.time - before, 3);

        // Paused, the game stays paused; resumed, it is slow again one frame later.
        g.Time.timeScale = 0f;
        g.Host.Frames(3);
        Assert.Equal(0f, g.Time.timeScale);
        g.Time.timeScale = 1f;
        g.Host.Frame();
        Assert.Equal(0.5f, g.Time.timeScale);

        g.Time.timeScale = 0.7f;
        g.Host.Frames(3);
        Assert.Equal(0.7f, g.Time.timeScale);
    }
}
