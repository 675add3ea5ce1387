using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// The on-screen steering wheel: it turns with a pointer dragged round its centre (or with the steering keys while
/// it is the control shown), springs back to the middle at <see cref="wheelReleasedSpeed"/> when let go, and sends
/// its angle over <see cref="maximumSteeringAngle"/> to the vehicle input every frame.
/// </summary>
public sealed class SteeringWheel : Behaviour
{
    public VehicleInput? input;
    /// <summary>Degrees either way from the middle.</summary>
    public float maximumSteeringAngle = 200f;
    /// <summary>Degrees per second back to the middle when released.</summary>
    public float wheelReleasedSpeed = 350f;
    /// <summary>Degrees per second while a steering key is held.</summary>
    public float keySteerSpeed = 400f;
    public string[] leftKeys = ["Left", "A", "Pad.Left", "Pad.StickLeft"];
    public string[] rightKeys = ["Right", "D", "Pad.Right", "Pad.StickRight"];

    /// <summary>Current angle in degrees, positive clockwise (to the right).</summary>
    public float WheelAngle { get; private set; }

    Button? _button;
    bool _dragging;
    float _lastPointerAngle;

    public override void Awake() => _button = GetComponent<Button>();

    public override void OnDisable()
    {
        _dragging = false;
        WheelAngle = 0f;
        transform.localEulerAngles = Vector3.Zero;
    }

    public override void Update()
    {
        float dt = Time.deltaTime;
        if (_button is { IsPressed: true } && PointerAngle(out float a))
        {
            if (_dragging) WheelAngle += DeltaDegrees(_lastPointerAngle, a);
            _lastPointerAngle = a;
            _dragging = true;
        }
        else
        {
            _dragging = false;
            int dir = (AnyHeld(rightKeys) ? 1 : 0) - (AnyHeld(leftKeys) ? 1 : 0);
            if (dir != 0) WheelAngle += dir * keySteerSpeed * dt;
            else WheelAngle = MoveTowardsZero(WheelAngle, wheelReleasedSpeed * dt);
        }
        WheelAngle = Math.Clamp(WheelAngle, -maximumSteeringAngle, maximumSteeringAngle);
        // Screen space turns the other way round from the scene's clockwise.
        transform.localEulerAngles = new Vector3(0f, 0f, -WheelAngle);
        (input ?? FindRequiredObjectOfType<VehicleInput>()).SetSteerInput(maximumSteeringAngle > 0f ? WheelAngle / maximumSteeringAngle : 0f);
    }

    /// <summary>The pointer's angle round the wheel's centre, degrees clockwise from straight up.</summary>
    bool PointerAngle(out float degrees)
    {
        degrees = 0f;
        var mouse = Input.mousePosition;
        if (mouse.X < 0f) return false;
        var ui = Engine.Ui;
        var rect = ui.RectOf(this);
        if (rect is null) return false;
        var centre = ui.ToScreen(this, rect.Value.Center);
        var d = mouse - centre;
        if (d.LengthSquared() < 4f) return false;
        degrees = MathF.Atan2(d.X, -d.Y) * (180f / MathF.PI);
        return true;
    }

    static float DeltaDegrees(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d < -180f) d += 360f;
        return d;
    }

    static float MoveTowardsZero(float v, float step) => v > 0f ? MathF.Max(0f, v - step) : MathF.Min(0f, v + step);

    bool AnyHeld(string[] keys)
    {
        var input = Input;
        for (int i = 0; i < keys.Length; i++)
            if (input.GetKey(keys[i])) return true;
        return false;
    }
}
