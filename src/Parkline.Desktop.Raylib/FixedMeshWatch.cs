/*
 * Takes a snapshot of a set of meshes on construction, then compares the live scene with it on
 * each poll. Transforms shared by several meshes are stored once, so a poll first marks which
 * stored transforms differ, then looks up those marks along each mesh's recorded chain. Comparison
 * is with the construction-time state, not the previous poll, and the snapshot is not refreshed; a
 * new set needs a new instance.
 */
using System.Numerics;
using Transform = Parkline.Platform.SceneGraph.Transform;

namespace Parkline.Desktop;

/// <summary>
/// Remembers how a set of meshes stood when they were merged (every transform up each one's chain, its active and
/// enabled flags, shape, size and colour) and tells, cheaply enough for every frame, which of them no longer do.
/// </summary>
internal sealed class FixedMeshWatch
{
    struct Snap
    {
        public Transform T;
        public Transform? Parent;
        public Vector3 Position, Scale;
        public Quaternion Rotation;
    }

    struct Looks
    {
        public MeshShape Shape;
        public Vector3 Size, Offset;
        public Parkline.Platform.Ui.Color Color;
        public bool Emissive, CastShadows;
        public Vector2[]? Outline;
    }

    readonly MeshRenderer[] _meshes;
    readonly Looks[] _looks;
    /// <summary>
    /// Each mesh's slice of _chain, whose entries index _snaps and _moved. Meshes A and B under one
    /// parent P give snaps A, P, B, _chain 0, 1, 2, 1 and slices (0, 2) and (2, 2).
    /// </summary>
    readonly (int Start, int Count)[] _chains;
    readonly int[] _chain;
    readonly Snap[] _snaps;
    readonly bool[] _moved;
    readonly bool[] _reported;

    public FixedMeshWatch(IReadOnlyList<MeshRenderer> meshes)
    {
        _meshes = meshes.ToArray();
        _looks = new Looks[_meshes.Length];
        _chains = new (int, int)[_meshes.Length];
        _reported = new bool[_meshes.Length];
        var index = new Dictionary<Transform, int>(ReferenceEqualityComparer.Instance);
        var snaps = new List<Snap>();
        var chain = new List<int>();
        for (int i = 0; i < _meshes.Length; i++)
        {
            var m = _meshes[i];
            _looks[i] = LooksOf(m);
            int start = chain.Count;
            for (var t = m.transform; t is not null; t = t.parent)
            {
                // Keyed by identity, so a shared ancestor gets one snapshot however many meshes
                // hang below it.
                if (!index.TryGetValue(t, out int si))
                {
                    si = snaps.Count;
                    index[t] = si;
                    snaps.Add(new Snap { T = t, Parent = t.parent, Position = t.localPosition, Rotation = t.localRotation, Scale = t.localScale });
                }
                chain.Add(si);
            }
            _chains[i] = (start, chain.Count - start);
        }
        _snaps = snaps.ToArray();
        _moved = new bool[_snaps.Length];
        _chain = chain.ToArray();
    }

    public int Count => _meshes.Length;
    public MeshRenderer this[int i] => _meshes[i];

    /// <summary>Adds to <paramref name="changed"/> the meshes that moved, hid or changed since; each is told once.</summary>
    public void Poll(List<int> changed)
    {
        for (int i = 0; i < _snaps.Length; i++)
        {
            ref var s = ref _snaps[i];
            var t = s.T;
            // A new parent marks the child itself, so the recorded chain still suffices after
            // reparenting.
            _moved[i] = t.localPosition != s.Position || t.localRotation != s.Rotation || t.localScale != s.Scale || t.parent != s.Parent;
        }
        for (int i = 0; i < _meshes.Length; i++)
        {
            // Once reported, a mesh stays so even if it returns to its old state, and its checks
            // are skipped.
            if (_reported[i] || !Changed(i)) continue;
            _reported[i] = true;
            changed.Add(i);
        }
    }

    bool Changed(int i)
    {
        var r = _meshes[i];
        // These flags are tested live, not against a snapshot: a mesh already hidden at
        // construction is reported by the first poll.
        if (!r.enabled || !r.gameObject.activeInHierarchy || r.gameObject.IsDestroyed) return true;
        ref var l = ref _looks[i];
        // The outline is compared by reference: a new array counts as a change even with equal
        // points.
        if (r.shape != l.Shape || r.size != l.Size || r.offset != l.Offset || r.color != l.Color
            || r.emissive != l.Emissive || r.castShadows != l.CastShadows || !ReferenceEquals(r.outline, l.Outline))
            return true;
        var (start, count) = _chains[i];
        for (int k = 0; k < count; k++)
            if (_moved[_chain[start + k]]) return true;
        return false;
    }

    static Looks LooksOf(MeshRenderer m) => new()
    {
        Shape = m.shape,
        Size = m.size,
        Offset = m.offset,
        Color = m.color,
        Emissive = m.emissive,
        CastShadows = m.castShadows,
        Outline = m.outline,
    };
}
