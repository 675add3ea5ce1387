using System.Numerics;
using Raylib_cs;
using Transform = Parkline.Platform.SceneGraph.Transform;

namespace Parkline.Desktop;

/// <summary>
/// A level's fixed geometry merged at load into one mesh per patch of ground, with the colours in the vertices, so the
/// roads, kerbs, buildings and props of a patch take one draw call (see <see cref="FixedMeshes"/> for what counts as
/// fixed). Every frame the merged meshes are checked against how they were merged (<see cref="FixedMeshWatch"/>); one
/// that changed leaves its patch, which is rebuilt without it, and is drawn on its own from then on. So a rule that
/// is too generous costs a rebuild, never a frozen object.
/// </summary>
internal sealed unsafe class StaticBatches : IDisposable
{
    /// <summary>Edge of a patch, metres: small enough to cull, large enough to keep the draws few.</summary>
    public const float CellSize = 60f;

    internal sealed class Member
    {
        public required MeshRenderer Renderer;
        public required Mesh Mesh;
        public required Box3 Box;
        public required Matrix4x4 World;
        public required Chunk Chunk;
        public Parkline.Platform.Ui.Color Color;
        public bool Emissive, CastShadows;
        public bool Evicted;
        public bool Caster => CastShadows && !Emissive;
    }

    internal sealed class Chunk
    {
        public readonly List<Member> Members = new();
        public Mesh Mesh;
        public bool HasMesh;
        public int Vertices, CasterTriangles;
        public Box3 Bounds, CasterBounds;
        public bool Dirty = true;
        /// <summary>Holds the meshes that reach over several patches; see <see cref="Build"/>.</summary>
        public bool Spanning;
    }

    readonly ShapeMeshes _shapes;
    readonly Dictionary<MeshRenderer, Member> _merged = new(ReferenceEqualityComparer.Instance);
    readonly List<Chunk> _chunks = new();
    readonly List<Member> _members = new();
    readonly List<int> _changed = new();
    FixedMeshWatch? _watch;

    public StaticBatches(ShapeMeshes shapes) => _shapes = shapes;

    public IReadOnlyList<Chunk> Chunks => _chunks;

    /// <summary>Merged meshes that changed after the load and were taken out of their patch.</summary>
    public int Evictions { get; private set; }

    public int MergedCount => _merged.Count;

    /// <summary>The last <see cref="Build"/>'s time, in stopwatch ticks: finding the fixed meshes, merging them, uploading the patches.</summary>
    public (long Select, long Merge, long Upload) BuildTicks { get; private set; }

    public bool IsMerged(MeshRenderer m) => _merged.ContainsKey(m);

    /// <summary>
    /// The scene's meshes the rule counts as fixed: shown and opaque at load, and nothing on the object or above it
    /// that the game could use to move or switch it: only meshes and solid colliders (no rigid body, no trigger, no
    /// behaviour), the default tag (tags are how the game finds things), and no behaviour anywhere in the scene holding
    /// a reference to it or to an object above it.
    /// </summary>
    public static List<MeshRenderer> FixedMeshes(Scene scene)
    {
        var held = HeldObjects(scene);
        var result = new List<MeshRenderer>();
        foreach (var o in scene.Objects)
        {
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is MeshRenderer m && IsFixed(m, held)) result.Add(m);
        }
        return result;
    }

    static bool IsFixed(MeshRenderer m, HashSet<SceneObject> held)
    {
        if (!m.enabled || !m.gameObject.activeInHierarchy || m.color.A < 255) return false;
        for (var t = m.transform; t is not null; t = t.parent)
        {
            var o = t.gameObject;
            if (o.tag != "Untagged" || held.Contains(o)) return false;
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is not (MeshRenderer or Collider { isTrigger: false })) return false;
        }
        return true;
    }

    static readonly Dictionary<Type, System.Reflection.FieldInfo[]> ReferenceFields = new();

    /// <summary>Every object that some behaviour of the scene holds in a field (alone, or in an array or list).</summary>
    static HashSet<SceneObject> HeldObjects(Scene scene)
    {
        var held = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        foreach (var o in scene.Objects)
            foreach (var c in o.Components)
            {
                if (c is not Behaviour b || b is MeshRenderer) continue;
                foreach (var f in FieldsOf(b.GetType()))
                    switch (f.GetValue(b))
                    {
                        case System.Collections.IEnumerable many and not string:
                            foreach (var item in many) Hold(item, held);
                            break;
                        case { } one:
                            Hold(one, held);
                            break;
                    }
            }
        return held;
    }

    static void Hold(object? value, HashSet<SceneObject> held)
    {
        switch (value)
        {
            case SceneObject so: held.Add(so); break;
            case Component c: held.Add(c.gameObject); break;
            case Transform t: held.Add(t.gameObject); break;
        }
    }

    internal static System.Reflection.FieldInfo[] FieldsOf(Type type)
    {
        lock (ReferenceFields)
        {
            if (ReferenceFields.TryGetValue(type, out var cached)) return cached;
            var fields = new List<System.Reflection.FieldInfo>();
            const System.Reflection.BindingFlags flags = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public
                | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly;
            for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
                foreach (var f in t.GetFields(flags))
                    if (MayHoldObjects(f.FieldType)) fields.Add(f);
            cached = fields.ToArray();
            ReferenceFields[type] = cached;
            return cached;
        }
    }

    static bool MayHoldObjects(Type t)
    {
        if (t == typeof(SceneObject) || t == typeof(Transform) || typeof(Component).IsAssignableFrom(t)) return true;
        if (t.IsArray) return MayHoldObjects(t.GetElementType()!);
        if (t.IsGenericType && typeof(System.Collections.IEnumerable).IsAssignableFrom(t))
            return t.GetGenericArguments().Any(MayHoldObjects);
        return t == typeof(object);
    }

    /// <summary>Merges the scene's fixed meshes and uploads the patches; call while the scene loads.</summary>
    public void Build(Scene scene)
    {
        Clear();
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        var fixedMeshes = FixedMeshes(scene);
        long selected = System.Diagnostics.Stopwatch.GetTimestamp();
        var cells = new Dictionary<(int, int), Chunk>();
        foreach (var m in fixedMeshes)
        {
            var mesh = _shapes.LeanFor(m);
            var world = _shapes.World(m);
            var box = Box3.Transform(_shapes.LocalBounds(mesh), world);
            // A mesh reaching over several patches (the ground, a long road or wall) would make its patch's bounds
            // the whole level, so it goes with the others like it into patches of their own, drawn last.
            bool spanning = MathF.Max(box.Half.X, box.Half.Z) > CellSize;
            var key = spanning ? (int.MinValue, int.MinValue)
                : ((int)MathF.Floor(box.Centre.X / CellSize), (int)MathF.Floor(box.Centre.Z / CellSize));
            // A patch's vertices are indexed with 16 bits; a crowded patch starts another.
            if (!cells.TryGetValue(key, out var chunk) || chunk.Vertices + mesh.VertexCount > ushort.MaxValue)
            {
                chunk = new Chunk { Spanning = spanning };
                cells[key] = chunk;
                _chunks.Add(chunk);
            }
            var member = new Member
            {
                Renderer = m,
                Mesh = mesh,
                Box = box,
                World = world,
                Chunk = chunk,
                Color = m.color,
                Emissive = m.emissive,
                CastShadows = m.castShadows,
            };
            chunk.Members.Add(member);
            chunk.Vertices += mesh.VertexCount;
            _members.Add(member);
            _merged[m] = member;
        }
        _watch = new FixedMeshWatch(fixedMeshes);
        _uploadTicks = 0;
        foreach (var c in _chunks) Rebuild(c);
        long end = System.Diagnostics.Stopwatch.GetTimestamp();
        BuildTicks = (selected - start, end - selected - _uploadTicks, _uploadTicks);
    }

    long _uploadTicks;

    /// <summary>Takes out of their patches the merged meshes that moved, hid or changed, and rebuilds those patches.</summary>
    public void Refresh()
    {
        if (_watch is null || _merged.Count == 0) return;
        _changed.Clear();
        _watch.Poll(_changed);
        if (_changed.Count == 0) return;
        for (int i = 0; i < _changed.Count; i++)
        {
            var m = _members[_changed[i]];
            m.Evicted = true;
            _merged.Remove(m.Renderer);
            m.Chunk.Dirty = true;
            Evictions++;
        }
        for (int c = 0; c < _chunks.Count; c++)
            if (_chunks[c].Dirty) Rebuild(_chunks[c]);
    }

    void Rebuild(Chunk chunk)
    {
        chunk.Dirty = false;
        if (chunk.HasMesh) Raylib.UnloadMesh(chunk.Mesh);
        chunk.HasMesh = false;
        int verts = 0, triangles = 0, casterTriangles = 0;
        bool anyCaster = false, any = false;
        foreach (var m in chunk.Members)
        {
            if (m.Evicted) continue;
            verts += m.Mesh.VertexCount;
            triangles += m.Mesh.TriangleCount;
            chunk.Bounds = any ? Box3.Union(chunk.Bounds, m.Box) : m.Box;
            any = true;
            if (!m.Caster) continue;
            casterTriangles += m.Mesh.TriangleCount;
            chunk.CasterBounds = anyCaster ? Box3.Union(chunk.CasterBounds, m.Box) : m.Box;
            anyCaster = true;
        }
        chunk.CasterTriangles = casterTriangles;
        if (verts == 0) return;

        var mesh = new Mesh { VertexCount = verts, TriangleCount = triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(verts * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(verts * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(verts * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(triangles * 3 * sizeof(ushort)));
        int v = 0, k = 0;
        // Casters first, so the shadow pass draws the front of the same index buffer. A spanning patch is drawn
        // after what stands on it and keeps what is already there where depths tie, so its meshes go in backwards:
        // where two of them tie, the same one shows as when they were drawn first and the later won.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < chunk.Members.Count; i++)
            {
                var m = chunk.Members[chunk.Spanning ? chunk.Members.Count - 1 - i : i];
                if (!m.Evicted && m.Caster == (pass == 0)) Append(ref mesh, ref v, ref k, m);
            }
        long upload = System.Diagnostics.Stopwatch.GetTimestamp();
        Raylib.UploadMesh(ref mesh, false);
        _uploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - upload;
        chunk.Mesh = mesh;
        chunk.HasMesh = true;
    }

    static void Append(ref Mesh into, ref int v, ref int k, Member m)
    {
        var src = m.Mesh;
        var world = m.World;
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        var c = m.Color;
        float emissive = m.Emissive ? 1f : 0f;
        int first = v;
        for (int i = 0; i < src.VertexCount; i++)
        {
            var p = Vector3.Transform(new Vector3(src.Vertices[i * 3], src.Vertices[i * 3 + 1], src.Vertices[i * 3 + 2]), world);
            var nrm = Vector3.TransformNormal(new Vector3(src.Normals[i * 3], src.Normals[i * 3 + 1], src.Normals[i * 3 + 2]), normalMatrix);
            float len = nrm.Length();
            if (len > 0f) nrm /= len;
            into.Vertices[v * 3] = p.X; into.Vertices[v * 3 + 1] = p.Y; into.Vertices[v * 3 + 2] = p.Z;
            into.Normals[v * 3] = nrm.X; into.Normals[v * 3 + 1] = nrm.Y; into.Normals[v * 3 + 2] = nrm.Z;
            into.TexCoords[v * 2] = emissive; into.TexCoords[v * 2 + 1] = 0f;
            into.Colors[v * 4] = c.R; into.Colors[v * 4 + 1] = c.G; into.Colors[v * 4 + 2] = c.B; into.Colors[v * 4 + 3] = 255;
            v++;
        }
        for (int i = 0; i < src.TriangleCount * 3; i++) into.Indices[k++] = (ushort)(first + src.Indices[i]);
    }

    public void Clear()
    {
        foreach (var c in _chunks)
            if (c.HasMesh) Raylib.UnloadMesh(c.Mesh);
        _chunks.Clear();
        _merged.Clear();
        _members.Clear();
        _watch = null;
        Evictions = 0;
    }

    public void Dispose() => Clear();
}
