using System.Numerics;

namespace Parkline.Game.Effects;

/// <summary>
/// Black tyre marks laid on the road where wheels skid: a fixed set of thin strips reused in turn, so the oldest marks
/// make way for new ones and nothing is created while driving.
/// </summary>
public sealed class TyreMarks : Behaviour
{
    public const int Capacity = 240;
    /// <summary>How far above the road a mark lies, so it does not flicker into the surface.</summary>
    public const float Lift = 0.015f;

    static readonly Color Rubber = Color.Hex(0x141518);

    Transform[] _marks = [];
    MeshRenderer[] _meshes = [];
    int _next;

    /// <summary>Marks laid since the level began.</summary>
    public int Laid { get; private set; }

    public static TyreMarks Create(Scene scene, string name, Transform? parent = null)
    {
        var root = scene.Create(name, parent);
        var marks = new Transform[Capacity];
        var meshes = new MeshRenderer[Capacity];
        for (int i = 0; i < Capacity; i++)
        {
            var o = scene.Create("TyreMark", root.transform);
            var m = o.AddComponent<MeshRenderer>();
            m.color = Rubber;
            m.castShadows = false;
            m.enabled = false;
            marks[i] = o.transform;
            meshes[i] = m;
        }
        var pool = root.AddComponent<TyreMarks>();
        pool._marks = marks;
        pool._meshes = meshes;
        return pool;
    }

    /// <summary>A strip <paramref name="width"/> wide from <paramref name="from"/> to <paramref name="to"/>, lying on ground facing <paramref name="normal"/>.</summary>
    public void Lay(Vector3 from, Vector3 to, Vector3 normal, float width)
    {
        if (_marks.Length == 0) return;
        var along = to - from;
        float length = along.Length();
        if (length < 1e-3f) return;
        var up = normal.LengthSquared() > 1e-6f ? Vector3.Normalize(normal) : Vector3.UnitY;
        var forward = along / length;
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-6f) return;
        right = Vector3.Normalize(right);
        forward = Vector3.Cross(right, up);
        // Columns right, up, forward: the strip's x across, y off the road, z along the skid.
        var basis = new Matrix4x4(right.X, right.Y, right.Z, 0f, up.X, up.Y, up.Z, 0f, forward.X, forward.Y, forward.Z, 0f, 0f, 0f, 0f, 1f);
        int i = _next;
        _next = (_next + 1) % _marks.Length;
        var t = _marks[i];
        t.position = (from + to) * 0.5f + up * Lift;
        t.rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
        var m = _meshes[i];
        m.size = new Vector3(width, 0.01f, length + 0.04f);
        m.enabled = true;
        Laid++;
    }
}
