using System.Numerics;

namespace Parkline.Platform.Vehicles;

/// <summary>
/// Walks a character on foot. Every physics step it reads two float preference keys as sideways and forward input
/// (a missing key reads 0), walks relative to the main camera's heading flattened onto the ground, turns to face the
/// way it walks, keeps its feet on the ground below it and sets the animator's walk parameter while it moves.
/// With no ground found under it, it keeps its height: flat ground at the height it was put down at.
/// </summary>
public sealed class ThirdPersonCharacter : Behaviour
{
    /// <summary>Float key of the sideways input, −1 left to 1 right.</summary>
    public string horizontalKey = "";

    /// <summary>Float key of the forward input, −1 back to 1 ahead.</summary>
    public string verticalKey = "";

    /// <summary>Metres per second at full input.</summary>
    public float walkSpeed = 2.2f;

    /// <summary>Degrees per second the character turns towards the walk direction; 0 or less turns at once.</summary>
    public float turnSpeed = 540f;

    /// <summary>Input below this length counts as standing still.</summary>
    public float deadZone = 0.1f;

    /// <summary>How far above its feet the ground probe starts: steps up to this height are climbed.</summary>
    public float stepHeight = 0.4f;

    /// <summary>How far below its feet ground is still found; further drops keep the current height.</summary>
    public float groundProbeDepth = 3f;

    /// <summary>The view whose heading "forward" means; the scene's main camera when unset.</summary>
    public Transform? cameraTransform;

    /// <summary>Driven with <see cref="walkParameter"/>; found on the object or below it when unset.</summary>
    public Animator? animator;
    public string walkParameter = "walk";

    /// <summary>Walking this step (input past the dead zone).</summary>
    public bool isWalking { get; private set; }

    /// <summary>World velocity of the last step, metres per second.</summary>
    public Vector3 velocity { get; private set; }

    public override void Awake() => animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    public override void OnDisable() => SetWalking(false);

    public override void FixedUpdate()
    {
        float x = Read(horizontalKey);
        float y = Read(verticalKey);
        var input = new Vector2(x, y);
        float amount = input.Length();
        if (amount > 1f) { input /= amount; amount = 1f; }

        var pos = transform.position;
        float dt = Time.deltaTime;
        if (amount > deadZone)
        {
            Heading(out var forward, out var right);
            var dir = right * input.X + forward * input.Y;
            velocity = dir * walkSpeed;
            pos += velocity * dt;
            Face(dir, dt);
            SetWalking(true);
        }
        else
        {
            velocity = Vector3.Zero;
            SetWalking(false);
        }
        pos.Y = Ground(pos);
        transform.position = pos;
    }

    float Read(string key) => string.IsNullOrEmpty(key) ? 0f : PlayerPrefs.GetFloat(key);

    void Heading(out Vector3 forward, out Vector3 right)
    {
        var cam = cameraTransform ?? Scene.MainCamera?.transform;
        forward = cam is null ? Vector3.UnitZ : cam.forward;
        forward.Y = 0f;
        // A camera looking straight down has no heading of its own: its top edge says where ahead is.
        if (forward.LengthSquared() < 1e-6f && cam is not null) { forward = cam.up; forward.Y = 0f; }
        if (forward.LengthSquared() < 1e-6f) forward = Vector3.UnitZ;
        forward = Vector3.Normalize(forward);
        right = new Vector3(forward.Z, 0f, -forward.X);
    }

    void Face(Vector3 dir, float dt)
    {
        var want = Transform.LookRotation(dir, Vector3.UnitY);
        transform.rotation = Transform.TurnTowards(transform.rotation, want, turnSpeed, dt);
    }

    float Ground(Vector3 pos)
    {
        var origin = new Vector3(pos.X, pos.Y + stepHeight, pos.Z);
        var own = GetComponentInParent<RigidBody>();
        if (Scene.Physics.Raycast(origin, -Vector3.UnitY, out var hit, stepHeight + groundProbeDepth, own)
            && !hit.collider.transform.IsChildOf(transform))
            return hit.point.Y;
        return pos.Y;
    }

    void SetWalking(bool walking)
    {
        isWalking = walking;
        if (animator is not null && animator.GetBool(walkParameter) != walking) animator.SetBool(walkParameter, walking);
    }
}
