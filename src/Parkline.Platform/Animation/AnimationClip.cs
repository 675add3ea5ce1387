using System.Numerics;

namespace Parkline.Platform.Animation;

/// <summary>The named parts of a model that clips move; each is a child transform of the animated object.</summary>
public enum Bone { Hips, Torso, Head, LeftArm, RightArm, LeftLeg, RightLeg }

/// <summary>
/// The parts of one animated model, found by name under its object, with their rest poses. Clips pose parts
/// relative to that rest, so a model built in any stance keeps it when no clip moves a part.
/// </summary>
public sealed class AnimationRig
{
    public static readonly string[] BoneNames = Enum.GetNames<Bone>();

    readonly Transform?[] _parts = new Transform?[BoneNames.Length];
    readonly Vector3[] _restPosition = new Vector3[BoneNames.Length];
    readonly Quaternion[] _restRotation = new Quaternion[BoneNames.Length];

    public AnimationRig(Transform root)
    {
        for (int i = 0; i < BoneNames.Length; i++)
        {
            var t = FindDeep(root, BoneNames[i]);
            _parts[i] = t;
            if (t is null) continue;
            _restPosition[i] = t.localPosition;
            _restRotation[i] = t.localRotation;
        }
    }

    public Transform? this[Bone bone] => _parts[(int)bone];

    public bool Has(Bone bone) => _parts[(int)bone] is not null;

    /// <summary>Turns a part from its rest pose by Euler degrees about its own axes; parts the model lacks are skipped.</summary>
    public void Turn(Bone bone, Vector3 eulerDegrees)
    {
        var t = _parts[(int)bone];
        if (t is null) return;
        t.localRotation = Quaternion.Normalize(_restRotation[(int)bone] * Transform.QuaternionFromEuler(eulerDegrees));
    }

    /// <summary>Moves a part from its rest position, in its parent's axes.</summary>
    public void Shift(Bone bone, Vector3 offset)
    {
        var t = _parts[(int)bone];
        if (t is null) return;
        t.localPosition = _restPosition[(int)bone] + offset;
    }

    /// <summary>Puts every part back in its rest pose.</summary>
    public void Rest()
    {
        for (int i = 0; i < _parts.Length; i++)
        {
            var t = _parts[i];
            if (t is null) continue;
            t.localPosition = _restPosition[i];
            t.localRotation = _restRotation[i];
        }
    }

    static Transform? FindDeep(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
        }
        for (int i = 0; i < t.childCount; i++)
        {
            var found = FindDeep(t.GetChild(i), name);
            if (found is not null) return found;
        }
        return null;
    }
}

/// <summary>
/// A procedural motion: poses a rig at a time in seconds. Clips loop; at time 0 they should leave the rig at or
/// near rest, so switching clips does not jerk.
/// </summary>
public abstract class AnimationClip
{
    public abstract string Name { get; }

    /// <summary>Poses every part this clip moves; parts it leaves alone are put back to rest by the animator.</summary>
    public abstract void Sample(AnimationRig rig, float time);
}

/// <summary>Clips by name. The built-in ones are always there; games may add their own.</summary>
public static class AnimationClips
{
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Dance = "Dance";

    static readonly Dictionary<string, AnimationClip> ByName = new(StringComparer.Ordinal)
    {
        [Idle] = new IdleClip(),
        [Walk] = new WalkClip(),
        [Dance] = new DanceClip(),
    };

    public static void Register(AnimationClip clip)
    {
        lock (ByName) ByName[clip.Name] = clip;
    }

    public static AnimationClip? Get(string name)
    {
        lock (ByName) return ByName.TryGetValue(name, out var c) ? c : null;
    }
}
