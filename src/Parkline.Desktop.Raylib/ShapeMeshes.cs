using System.Numerics;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// The unit shapes every mesh renderer scales (uploaded once per window) and the prisms built from outlines, cached
/// per outline array. Each comes twice: as raylib generates it (<see cref="For"/>), and lean (<see cref="LeanFor"/>):
/// the same triangles over shared, indexed vertices, so the vertex stage shades each corner once, and the cylinder's
/// sides in one band instead of eight stacked ones (they lie in the same planes, so the picture is the same).
/// Prisms are kept by the points of their outline, not by the array: a scene built in code makes new arrays each
/// time it loads, and a level loaded again finds its prisms built and uploaded already.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    readonly Mesh[] _unit = new Mesh[6];
    readonly Matrix4x4[] _unitFix = new Matrix4x4[6];
    readonly Dictionary<Vector2[], Mesh> _prisms = new(OutlineComparer.Instance);
    readonly Dictionary<uint, Box3> _bounds = new();
    readonly Mesh[] _leanUnit = new Mesh[6];
    readonly Dictionary<Vector2[], Mesh> _leanPrisms = new(OutlineComparer.Instance);

    public ShapeMeshes()
    {
        _unit[(int)MeshShape.Box] = Raylib.GenMeshCube(1f, 1f, 1f);
        _unit[(int)MeshShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 20);
        _unit[(int)MeshShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 20);
        _unit[(int)MeshShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        _unit[(int)MeshShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 20);
        _unit[(int)MeshShape.Prism] = _unit[(int)MeshShape.Box];
        for (int i = 0; i < _unitFix.Length; i++) _unitFix[i] = Matrix4x4.Identity;
        // Cylinders and cones are generated standing on y = 0; centre them like the other shapes.
        _unitFix[(int)MeshShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _unitFix[(int)MeshShape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        for (int i = 0; i < _unit.Length; i++)
        {
            if (i == (int)MeshShape.Prism) continue;
            var source = i == (int)MeshShape.Cylinder ? OneBandCylinder(_unit[i]) : Unpack(_unit[i]);
            _leanUnit[i] = Indexed(source);
        }
        _leanUnit[(int)MeshShape.Prism] = _leanUnit[(int)MeshShape.Box];
    }

    /// <summary>The lean form of the mesh a renderer draws: shared vertices, indexed.</summary>
    public Mesh LeanFor(MeshRenderer m)
    {
        if (m.shape != MeshShape.Prism || m.outline is not { Length: >= 3 } outline) return _leanUnit[(int)m.shape];
        if (_leanPrisms.TryGetValue(outline, out var cached)) return cached;
        // Straight from the outline: the drawn-as-generated form is only built when something asks for it.
        var lean = Indexed(PrismCorners(outline));
        // A copy as the key: the scene's array is the scene's to change.
        _leanPrisms[(Vector2[])outline.Clone()] = lean;
        return lean;
    }

    /// <summary>A mesh's triangles as three corners each (position, normal), whether it is indexed or not.</summary>
    static List<(Vector3 P, Vector3 N)> Unpack(Mesh mesh)
    {
        int n = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
        var corners = new List<(Vector3, Vector3)>(n);
        for (int k = 0; k < n; k++)
        {
            int i = mesh.Indices != null ? mesh.Indices[k] : k;
            corners.Add((new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]),
                new Vector3(mesh.Normals[i * 3], mesh.Normals[i * 3 + 1], mesh.Normals[i * 3 + 2])));
        }
        return corners;
    }

    /// <summary>
    /// raylib's cylinder with its side rebuilt as one band: a quad per slice from the bottom ring to the top one, with
    /// the same corner positions, normals and winding; the caps are kept as they are.
    /// </summary>
    static List<(Vector3 P, Vector3 N)> OneBandCylinder(Mesh mesh)
    {
        var corners = Unpack(mesh);
        var result = new List<(Vector3 P, Vector3 N)>();
        var ring = new SortedDictionary<float, (Vector3 P, Vector3 N)>();
        float bottom = float.MaxValue, top = float.MinValue;
        float winding = 0f;
        for (int t = 0; t < corners.Count; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            bool side = MathF.Abs(a.N.Y) < 0.5f && MathF.Abs(b.N.Y) < 0.5f && MathF.Abs(c.N.Y) < 0.5f;
            if (!side)
            {
                result.Add(a); result.Add(b); result.Add(c);
                continue;
            }
            foreach (var v in new[] { a, b, c })
            {
                ring[MathF.Atan2(v.P.Z, v.P.X)] = v;
                bottom = MathF.Min(bottom, v.P.Y);
                top = MathF.Max(top, v.P.Y);
            }
            if (winding == 0f)
                winding = MathF.Sign(Vector3.Dot(Vector3.Cross(b.P - a.P, c.P - a.P), a.N + b.N + c.N));
        }
        var around = ring.Values.ToList();
        // The seam can appear twice (at -pi and pi); keep one of each distinct corner.
        if (around.Count > 1 && Vector2.Distance(new(around[0].P.X, around[0].P.Z), new(around[^1].P.X, around[^1].P.Z)) < 1e-5f)
            around.RemoveAt(around.Count - 1);
        for (int i = 0; i < around.Count; i++)
        {
            var p = around[i];
            var q = around[(i + 1) % around.Count];
            (Vector3, Vector3) At((Vector3 P, Vector3 N) v, float y) => (new Vector3(v.P.X, y, v.P.Z), v.N);
            var b0 = At(p, bottom); var b1 = At(q, bottom); var t0 = At(p, top); var t1 = At(q, top);
            bool ccw = MathF.Sign(Vector3.Dot(Vector3.Cross(b1.Item1 - b0.Item1, t1.Item1 - b0.Item1), p.N + q.N)) == winding;
            if (ccw)
            {
                result.Add(b0); result.Add(b1); result.Add(t1);
                result.Add(b0); result.Add(t1); result.Add(t0);
            }
            else
            {
                result.Add(b0); result.Add(t1); result.Add(b1);
                result.Add(b0); result.Add(t0); result.Add(t1);
            }
        }
        return result;
    }

    /// <summary>Uploads triangle corners as an indexed mesh, sharing corners that match exactly.</summary>
    static Mesh Indexed(List<(Vector3 P, Vector3 N)> corners)
    {
        var index = new Dictionary<(Vector3, Vector3), ushort>();
        var unique = new List<(Vector3 P, Vector3 N)>();
        var indices = new ushort[corners.Count];
        for (int k = 0; k < corners.Count; k++)
        {
            if (!index.TryGetValue(corners[k], out var i))
            {
                i = (ushort)unique.Count;
                index[corners[k]] = i;
                unique.Add(corners[k]);
            }
            indices[k] = i;
        }
        var mesh = new Mesh { VertexCount = unique.Count, TriangleCount = corners.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(unique.Count * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(unique.Count * 3 * sizeof(float)));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices.Length * sizeof(ushort)));
        for (int v = 0; v < unique.Count; v++)
        {
            var (p, n) = unique[v];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
        }
        for (int k = 0; k < indices.Length; k++) mesh.Indices[k] = indices[k];
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    /// <summary>The mesh a renderer draws: its unit shape, or its prism.</summary>
    public Mesh For(MeshRenderer m) =>
        m.shape == MeshShape.Prism && m.outline is { Length: >= 3 } outline ? Prism(outline) : _unit[(int)m.shape];

    /// <summary>The box around a mesh's own vertices, before any transform.</summary>
    public Box3 LocalBounds(Mesh mesh)
    {
        if (_bounds.TryGetValue(mesh.VaoId, out var b)) return b;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            var p = new Vector3(mesh.Vertices[i * 3], mesh.Vertices[i * 3 + 1], mesh.Vertices[i * 3 + 2]);
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        b = new Box3((min + max) * 0.5f, (max - min) * 0.5f);
        _bounds[mesh.VaoId] = b;
        return b;
    }

    /// <summary>Where the unit mesh is drawn, in the game's (row-vector) convention.</summary>
    public Matrix4x4 World(MeshRenderer m)
    {
        var t = m.transform;
        return _unitFix[(int)m.shape]
               * Matrix4x4.CreateScale(m.size)
               * Matrix4x4.CreateTranslation(m.offset)
               * Matrix4x4.CreateScale(t.lossyScale)
               * Matrix4x4.CreateFromQuaternion(t.rotation)
               * Matrix4x4.CreateTranslation(t.position);
    }

    /// <summary>
    /// A convex outline in the x/y plane extruded from z = −0.5 to 0.5 (the renderer's size scales it), built once per
    /// outline.
    /// </summary>
    Mesh Prism(Vector2[] outline)
    {
        if (_prisms.TryGetValue(outline, out var cached)) return cached;
        var corners = PrismCorners(outline);
        var mesh = new Mesh { VertexCount = corners.Count, TriangleCount = corners.Count / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        for (int v = 0; v < corners.Count; v++)
        {
            var (p, n) = corners[v];
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = n.X; mesh.Normals[v * 3 + 1] = n.Y; mesh.Normals[v * 3 + 2] = n.Z;
        }
        Raylib.UploadMesh(ref mesh, false);
        _prisms[(Vector2[])outline.Clone()] = mesh;
        return mesh;
    }

    /// <summary>A prism's triangles as three corners each (position, normal): the caps, then the sides.</summary>
    internal static List<(Vector3 P, Vector3 N)> PrismCorners(Vector2[] outline)
    {
        var pts = (Vector2[])outline.Clone();
        float area = 0f;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(pts);

        int n = pts.Length;
        var corners = new List<(Vector3 P, Vector3 N)>((2 * (n - 2) + 2 * n) * 3);
        Vector3 F(Vector2 p) => new(p.X, p.Y, 0.5f);
        Vector3 B(Vector2 p) => new(p.X, p.Y, -0.5f);
        for (int i = 1; i < n - 1; i++)
        {
            corners.Add((F(pts[0]), Vector3.UnitZ)); corners.Add((F(pts[i]), Vector3.UnitZ)); corners.Add((F(pts[i + 1]), Vector3.UnitZ));
            corners.Add((B(pts[0]), -Vector3.UnitZ)); corners.Add((B(pts[i + 1]), -Vector3.UnitZ)); corners.Add((B(pts[i]), -Vector3.UnitZ));
        }
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = b - a;
            var normal = Vector3.Normalize(new Vector3(d.Y, -d.X, 0f));
            corners.Add((F(a), normal)); corners.Add((B(a), normal)); corners.Add((B(b), normal));
            corners.Add((F(a), normal)); corners.Add((B(b), normal)); corners.Add((F(b), normal));
        }
        return corners;
    }

    public void Dispose()
    {
        for (int i = 0; i < _unit.Length; i++)
            if (i != (int)MeshShape.Prism) Raylib.UnloadMesh(_unit[i]);
        foreach (var m in _prisms.Values) Raylib.UnloadMesh(m);
        _prisms.Clear();
        for (int i = 0; i < _leanUnit.Length; i++)
            if (i != (int)MeshShape.Prism) Raylib.UnloadMesh(_leanUnit[i]);
        foreach (var m in _leanPrisms.Values) Raylib.UnloadMesh(m);
        _leanPrisms.Clear();
    }
}

/// <summary>Outlines alike when their points are equal, in order.</summary>
internal sealed class OutlineComparer : IEqualityComparer<Vector2[]>
{
    public static readonly OutlineComparer Instance = new();

    public bool Equals(Vector2[]? a, Vector2[]? b) =>
        ReferenceEquals(a, b) || (a is not null && b is not null && a.AsSpan().SequenceEqual(b));

    public int GetHashCode(Vector2[] outline)
    {
        var hash = new HashCode();
        foreach (var p in outline) hash.Add(p);
        return hash.ToHashCode();
    }
}
