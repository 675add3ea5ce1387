using System.Numerics;

namespace Parkline.Game.Vehicle;

/// <summary>
/// A vehicle's passenger doors, opened and shut in game time: a bus's panels push out and slide back along its side,
/// the car's door swings out on its front hinge. Missions open them at a stop and shut them when the vehicle drives on.
/// </summary>
public sealed class VehicleDoors : Behaviour
{
    /// <summary>Game seconds from shut to fully open.</summary>
    public const float OpenSeconds = 0.8f;
    const float PushOut = 0.09f, SlideShare = 0.92f, SwingDegrees = 62f;

    /// <summary>The door panels, each hung at its closed place.</summary>
    public Transform[] panels = [];
    /// <summary>The doors swing on a hinge rather than slide.</summary>
    public bool swing;
    /// <summary>Which way is out: +1 the right side, −1 the left.</summary>
    public float outward = 1f;
    /// <summary>The doors are wanted open.</summary>
    public bool open;

    Vector3[] _closedAt = [];
    Quaternion[] _closedTurn = [];
    float[] _length = [];
    float _shown = -1f;

    /// <summary>How far open the doors are, 0 shut to 1 open.</summary>
    public float Amount { get; private set; }

    public override void Awake()
    {
        _closedAt = new Vector3[panels.Length];
        _closedTurn = new Quaternion[panels.Length];
        _length = new float[panels.Length];
        for (int i = 0; i < panels.Length; i++)
        {
            _closedAt[i] = panels[i].localPosition;
            _closedTurn[i] = panels[i].localRotation;
            _length[i] = panels[i].gameObject.GetComponent<MeshRenderer>()?.size.Z ?? 1f;
        }
    }

    /// <summary>Opens or shuts the doors of <paramref name="vehicle"/>, if it has any.</summary>
    public static void Set(SceneObject? vehicle, bool open)
    {
        if (vehicle?.GetComponent<VehicleDoors>() is { } doors) doors.open = open;
    }

    public override void Update()
    {
        float step = Time.deltaTime / OpenSeconds;
        Amount = open ? MathF.Min(1f, Amount + step) : MathF.Max(0f, Amount - step);
        if (Amount == _shown) return;
        _shown = Amount;
        float e = Amount * Amount * (3f - 2f * Amount);
        for (int i = 0; i < panels.Length; i++)
        {
            if (swing)
            {
                panels[i].localRotation = _closedTurn[i] * Quaternion.CreateFromAxisAngle(Vector3.UnitY, -outward * SwingDegrees * e * (MathF.PI / 180f));
                continue;
            }
            // Out first, then back along the side.
            float outShare = MathF.Min(1f, e * 4f);
            panels[i].localPosition = _closedAt[i] + new Vector3(outward * PushOut * outShare, 0f, -_length[i] * SlideShare * e);
        }
    }
}
