/*
 * Checks that wheels turn with elapsed game time while fans and pipes turn with the number of
 * frames, by running an engine fixture and reading local rotations back as signed angles. Building
 * the car's world fills the wheel fields, so a test calls Car before it reads them. Each test then
 * runs one zero-length frame before the measured ones.
 */
using System.Numerics;
using Parkline.Game.Effects;
using Parkline.Tests.Platform;

namespace Parkline.Tests.Game.Effects;

[Collection(GameState.Name)]
public class SpinnerTests
{
    /// <summary>Angle of a rotation from identity, degrees 0..180, and the axis it turns about.</summary>
    static float AngleAbout(Quaternion q, Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        var v = new Vector3(q.X, q.Y, q.Z);
        // The vector part's length is the sine of the half angle and W its cosine, so this gives 0
        // to 360. Q and -Q are the same rotation: a 10 degree turn stored negated reads 350, folds
        // to -10, and its flipped vector part turns that back to 10.
        float angle = 2f * MathF.Atan2(v.Length(), q.W) * 180f / MathF.PI;
        if (angle > 180f) angle -= 360f;
        // Sign by the axis: positive about +axis.
        return Vector3.Dot(v, axis) >= 0f ? angle : -angle;
    }

    wheelrotation _wheels = null!;
    SceneObject[] _wheel = null!;

    EngineFixture Car() => new(s =>
    {
        var car = s.Create("Traffic Car");
        car.transform.eulerAngles = new Vector3(0f, 90f, 0f);
        _wheel = new SceneObject[4];
        string[] names = ["FR", "FL", "RR", "RL"];
        for (int i = 0; i < 4; i++) _wheel[i] = s.Create("Wheel" + names[i], car.transform);
        _wheels = car.AddComponent(new wheelrotation { wheelFR = _wheel[0], wheelFL = _wheel[1], wheelRR = _wheel[2], wheelRL = _wheel[3] });
    });

    /// <summary>
    /// Each row covers 0.1 s in different steps, hence 100 degrees; a total past 180 would read
    /// back wrapped.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 6, 100f)]
    [InlineData(1f / 30f, 3, 100f)]
    [InlineData(0.1f, 1, 100f)]
    public void Wheels_spin_1000_degrees_a_second_of_game_time_about_their_own_X(float dt, int frames, float degrees)
    {
        var w = Car();
        w.Frames(1, 0f);
        w.Frames(frames, dt);
        foreach (var wheel in _wheel)
            Assert.Equal(degrees, AngleAbout(wheel.transform.localRotation, Vector3.UnitX), 1);
    }

    [Fact]
    public void Wheels_stand_while_disabled_or_paused_and_resume_from_that_pose()
    {
        var w = Car();
        w.Frames(1, 0f);
        w.Frames(3, 0.01f);
        _wheels.enabled = false;
        w.Frames(20, 0.01f);
        Assert.Equal(30f, AngleAbout(_wheel[2].transform.localRotation, Vector3.UnitX), 1);

        _wheels.enabled = true;
        w.Time.timeScale = 0f;
        w.Frames(20, 0.01f);
        Assert.Equal(30f, AngleAbout(_wheel[2].transform.localRotation, Vector3.UnitX), 1);

        w.Time.timeScale = 1f;
        // Four frames add 40 to the held 30, so the 40 stopped frames are not caught up.
        w.Frames(4, 0.01f);
        Assert.Equal(70f, AngleAbout(_wheel[2].transform.localRotation, Vector3.UnitX), 1);
    }

    static (EngineFixture World, Transform Spun) Spinner<T>() where T : Behaviour, new()
    {
        Transform spun = null!;
        var w = new EngineFixture(s =>
        {
            var o = s.Create(typeof(T).Name);
            o.AddComponent<T>();
            spun = o.transform;
        });
        return (w, spun);
    }

    public static TheoryData<string, float, int, float, float> FanAndPipeRuns => new()
    {
        // 0.8 degrees a frame, plus a rotation term that adds under a frame time's worth of degrees over the run.
        { nameof(FanScript), 1f / 60f, 60, 48f, 1f },
        { nameof(FanScript), 1f / 30f, 30, 24f, 1f },
        { nameof(pipeScript), 1f / 60f, 60, 48f, 1f },
        { nameof(pipeScript), 1f / 30f, 30, 24f, 1f },
        { nameof(pipescript1), 1f / 60f, 60, -48f, 1f },
        { nameof(pipescript1), 1f / 30f, 30, -24f, 1f },
        // Paused: frame time 0 leaves exactly 0.8 degrees a frame.
        { nameof(FanScript), 0f, 60, 48f, 0.01f },
        { nameof(pipeScript), 0f, 60, 48f, 0.01f },
        { nameof(pipescript1), 0f, 60, -48f, 0.01f },
    };

    [Theory]
    [MemberData(nameof(FanAndPipeRuns))]
    public void Fans_and_pipes_turn_by_a_fixed_amount_per_frame(string kind, float dt, int frames, float degrees, float slack)
    {
        // Any name without its own arm runs pipescript1, so a new kind needs an arm here.
        var (w, spun) = kind switch
        {
            nameof(FanScript) => Spinner<FanScript>(),
            nameof(pipeScript) => Spinner<pipeScript>(),
            _ => Spinner<pipescript1>(),
        };
        var axis = kind == nameof(FanScript) ? Vector3.UnitX : Vector3.UnitZ;
        w.Frames(1, 0f);
        // Subtracted below so that a turn made in the first frame does not count.
        float before = AngleAbout(spun.localRotation, axis);
        // A frame time of 0 marks a paused row: frames still last 1/60 s, but the time scale stops
        // game time.
        if (dt == 0f) w.Time.timeScale = 0f;
        w.Frames(frames, dt == 0f ? 1f / 60f : dt);
        float turned = AngleAbout(spun.localRotation, axis) - before;
        // Multiplying by the expected sign makes -48 compare as 48, and a turn the wrong way falls
        // below the range.
        Assert.InRange(turned * MathF.Sign(degrees), MathF.Abs(degrees) - 0.01f, MathF.Abs(degrees) + slack);
        // Only about its own axis.
        var q = spun.localRotation;
        // AngleAbout takes only its sign from the axis, so tilt off that axis is checked
        // separately.
        Assert.Equal(0f, kind == nameof(FanScript) ? new Vector2(q.Y, q.Z).Length() : new Vector2(q.X, q.Y).Length(), 4);
    }
}
