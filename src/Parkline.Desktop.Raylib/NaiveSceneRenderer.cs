using System.Numerics;
using Raylib_cs;

namespace Parkline.Desktop;

/// <summary>
/// The plainest way to put a scene's meshes on screen: every enabled mesh, one DrawMesh call each, in raylib's own
/// unlit shader, with no shadows, culling, sorting or UI. The window benchmark measures the game's renderer against it.
/// </summary>
internal sealed unsafe class NaiveSceneRenderer(ShapeMeshes shapes)
{
    readonly List<MeshRenderer> _meshes = new();
    Material _material = Raylib.LoadMaterialDefault();
    RenderStats _stats;

    public RenderStats Stats => _stats;

    public void Draw(Scene scene)
    {
        _stats = default;
        var rs = scene.RenderSettings;
        Raylib.ClearBackground(SceneRenderer.ToRl(rs.skyHorizon));
        var cam = scene.MainCamera;
        if (!rs.draw3D || cam is null) return;
        var ct = cam.transform;
        var camera = new Camera3D
        {
            Position = ct.position,
            Target = ct.position + ct.forward,
            Up = ct.up,
            FovY = cam.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        _meshes.Clear();
        scene.FindObjectsOfType(_meshes);
        SceneRenderer.BeginMirrored3D(cam, camera);
        for (int i = 0; i < _meshes.Count; i++)
        {
            var m = _meshes[i];
            if (!m.enabled) continue;
            var mesh = shapes.For(m);
            _material.Maps[(int)MaterialMapIndex.Albedo].Color = SceneRenderer.ToRl(m.color);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(shapes.World(m)));
            _stats.Add(mesh.TriangleCount);
        }
        Raylib.EndMode3D();
        Rlgl.SetCullFace(1);
    }
}
