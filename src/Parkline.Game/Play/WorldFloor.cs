using System.Globalization;
using System.Numerics;

namespace Parkline.Game.Play;

/// <summary>
/// The floor under a level's world: a body that leaves the ground at its edge (the bus driven off the end of the
/// world, the driver walked off it, a barrel pushed over) would fall for ever. Once it is this far down it is put back
/// where it was first seen, at rest, with a line in the log.
/// </summary>
public sealed class WorldFloor : Behaviour
{
    /// <summary>Far below any ground, sea bed or canal of a level.</summary>
    public const float FloorHeight = -50f;

    /// <summary>Physics steps between looks for bodies that came into the scene since.</summary>
    const int RefreshSteps = 25;

    readonly List<RigidBody> _bodies = new();
    readonly Dictionary<RigidBody, (Vector3 Position, Quaternion Rotation)> _firstSeen = new();
    int _steps;

    /// <summary>How many times a body has been put back.</summary>
    public int Returned { get; private set; }

    public override void FixedUpdate()
    {
        if (_steps++ % RefreshSteps == 0) Refresh();
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.IsDestroyed || b.isKinematic || !b.gameObject.activeInHierarchy) continue;
            var p = b.position;
            if (p.Y >= FloorHeight && float.IsFinite(p.Y)) continue;
            if (!_firstSeen.TryGetValue(b, out var start)) continue;
            b.position = start.Position;
            b.rotation = start.Rotation;
            b.velocity = Vector3.Zero;
            b.angularVelocity = Vector3.Zero;
            Returned++;
            Debug.Warning($"{b.name} fell out of the world near ({F(p.X)}, {F(p.Z)}); put back where it started");
        }
    }

    void Refresh()
    {
        _bodies.Clear();
        Scene.FindObjectsOfType(_bodies);
        foreach (var b in _bodies)
        {
            var p = b.position;
            if (p.Y >= FloorHeight && float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
                _firstSeen.TryAdd(b, (p, b.rotation));
        }
    }

    static string F(float v) => v.ToString("0", CultureInfo.InvariantCulture);
}
