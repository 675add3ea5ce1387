using System.Numerics;

namespace Parkline.Platform.Vehicles;

/// <summary>
/// Drives its object along a prepared path of waypoints at <see cref="speed"/> metres per second of game time once
/// enabled, turning smoothly to face the way it goes. Waypoints given as transforms are read where they are each
/// frame; otherwise <see cref="points"/> (world positions) are used. At the end it stops, or starts over from the
/// first waypoint when <see cref="loop"/> is set. <see cref="Pause"/> marks the mover as waiting and holds it;
/// <see cref="Resume"/> clears the mark and carries on from where it stood.
/// </summary>
public sealed class PathMover : Behaviour
{
    /// <summary>Waypoints in order; when set (non-empty) these win over <see cref="points"/>.</summary>
    public Transform[]? waypoints;

    /// <summary>Waypoints as world positions, used when no transforms are given.</summary>
    public Vector3[]? points;

    /// <summary>Metres per second of game time.</summary>
    public float speed = 2f;

    /// <summary>Degrees per second the heading may turn towards the direction of travel; 0 or less turns at once.</summary>
    public float turnSpeed = 360f;

    /// <summary>Face the direction of travel while moving.</summary>
    public bool faceMovement = true;

    /// <summary>Turn about the vertical only, so movers stay upright on slopes and steps.</summary>
    public bool yawOnly = true;

    /// <summary>After the last waypoint, head for the first again instead of stopping.</summary>
    public bool loop;

    int _target;

    /// <summary>Set by <see cref="Pause"/>, cleared by <see cref="Resume"/>: the mover holds where it is.</summary>
    public bool waiting { get; private set; }

    /// <summary>The last waypoint has been reached (never set while looping).</summary>
    public bool reachedEnd { get; private set; }

    /// <summary>Index of the waypoint being headed for.</summary>
    public int targetIndex => _target;

    /// <summary>Moving now: enabled and live, not waiting, with path left to go.</summary>
    public bool isMoving => isActiveAndEnabled && !waiting && !reachedEnd && Count > 0;

    /// <summary>Raised once when the last waypoint is reached.</summary>
    public event Action<PathMover>? EndReached;

    public int Count => waypoints is { Length: > 0 } w ? w.Length : points?.Length ?? 0;

    public Vector3 Waypoint(int index) =>
        waypoints is { Length: > 0 } w ? w[index].position : points![index];

    public void Pause() => waiting = true;

    public void Resume() => waiting = false;

    /// <summary>Heads for the first waypoint again from wherever the object is.</summary>
    public void Restart()
    {
        _target = 0;
        reachedEnd = false;
    }

    public override void Update()
    {
        if (waiting || reachedEnd) return;
        int count = Count;
        if (count == 0) return;
        float dt = Time.deltaTime;
        float budget = speed * dt;
        if (!(budget > 0f)) return;

        var pos = transform.position;
        var start = pos;
        // A fast mover or a long frame may pass several waypoints in one go; each one reached is used up exactly.
        for (int guard = 0; guard <= count && budget > 0f; guard++)
        {
            var goal = Waypoint(_target);
            var to = goal - pos;
            float dist = to.Length();
            if (dist > budget)
            {
                pos += to * (budget / dist);
                budget = 0f;
                break;
            }
            pos = goal;
            budget -= dist;
            if (_target + 1 < count) _target++;
            else if (loop) _target = 0;
            else
            {
                reachedEnd = true;
                break;
            }
        }
        transform.position = pos;
        if (faceMovement) Face(pos - start, dt);
        if (reachedEnd) EndReached?.Invoke(this);
    }

    void Face(Vector3 moved, float dt)
    {
        if (yawOnly) moved.Y = 0f;
        if (moved.LengthSquared() < 1e-10f) return;
        var want = Transform.LookRotation(moved, Vector3.UnitY);
        transform.rotation = Transform.TurnTowards(transform.rotation, want, turnSpeed, dt);
    }
}
