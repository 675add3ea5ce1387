using System.Numerics;
using Parkline.Platform;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// The unit shapes every mesh renderer scales (uploaded once per window) and the prisms built from outlines, cached
/// per outline array.
/// </summary>
internal sealed unsafe class ShapeMeshes : IDisposable
{
    readonly Mesh[] _unit = new Mesh[6];
    readonly Matrix4x4[] _unitFix = new Matrix4x4[6];
    readonly Dictionary<Vector2[], Mesh> _prisms = new(ReferenceEqualityComparer.Instance);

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
    }

    /// <summary>The mesh a renderer draws: its unit shape, or its prism.</summary>
    public Mesh For(MeshRenderer m) =>
        m.shape == MeshShape.Prism && m.outline is { Length: >= 3 } outline ? Prism(outline) : _unit[(int)m.shape];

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
    /// outline array.
    /// </summary>
    Mesh Prism(Vector2[] outline)
    {
        if (_prisms.TryGetValue(outline, out var cached)) return cached;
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
        int triangles = 2 * (n - 2) + 2 * n;
        var mesh = new Mesh { VertexCount = triangles * 3, TriangleCount = triangles };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(mesh.VertexCount * 3 * sizeof(float)));
        int v = 0;
        void Put(Vector3 p, Vector3 normal)
        {
            mesh.Vertices[v * 3] = p.X; mesh.Vertices[v * 3 + 1] = p.Y; mesh.Vertices[v * 3 + 2] = p.Z;
            mesh.Normals[v * 3] = normal.X; mesh.Normals[v * 3 + 1] = normal.Y; mesh.Normals[v * 3 + 2] = normal.Z;
            v++;
        }
        Vector3 F(Vector2 p) => new(p.X, p.Y, 0.5f);
        Vector3 B(Vector2 p) => new(p.X, p.Y, -0.5f);
        for (int i = 1; i < n - 1; i++)
        {
            Put(F(pts[0]), Vector3.UnitZ); Put(F(pts[i]), Vector3.UnitZ); Put(F(pts[i + 1]), Vector3.UnitZ);
            Put(B(pts[0]), -Vector3.UnitZ); Put(B(pts[i + 1]), -Vector3.UnitZ); Put(B(pts[i]), -Vector3.UnitZ);
        }
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var d = b - a;
            var normal = Vector3.Normalize(new Vector3(d.Y, -d.X, 0f));
            Put(F(a), normal); Put(B(a), normal); Put(B(b), normal);
            Put(F(a), normal); Put(B(b), normal); Put(F(b), normal);
        }
        Raylib.UploadMesh(ref mesh, false);
        _prisms[outline] = mesh;
        return mesh;
    }

    public void Dispose()
    {
        for (int i = 0; i < _unit.Length; i++)
            if (i != (int)MeshShape.Prism) Raylib.UnloadMesh(_unit[i]);
        foreach (var m in _prisms.Values) Raylib.UnloadMesh(m);
        _prisms.Clear();
    }
}
