using System.Numerics;

namespace Parkline.Desktop;

/// <summary>
/// The six planes of a view-projection matrix in raylib's layout (fields M11..M14 hold the first row of the
/// column-vector matrix), for testing world-space boxes against what that view can see.
/// </summary>
internal struct Frustum
{
    Vector4 _l, _r, _b, _t, _n, _f;

    public static Frustum FromViewProjection(Matrix4x4 m)
    {
        var r1 = new Vector4(m.M11, m.M12, m.M13, m.M14);
        var r2 = new Vector4(m.M21, m.M22, m.M23, m.M24);
        var r3 = new Vector4(m.M31, m.M32, m.M33, m.M34);
        var r4 = new Vector4(m.M41, m.M42, m.M43, m.M44);
        return new Frustum { _l = r4 + r1, _r = r4 - r1, _b = r4 + r2, _t = r4 - r2, _n = r4 + r3, _f = r4 - r3 };
    }

    /// <summary>False only when the box lies wholly outside one plane; a box near a corner may pass.</summary>
    public readonly bool Touches(Vector3 centre, Vector3 half) =>
        Inside(_l, centre, half) && Inside(_r, centre, half) && Inside(_b, centre, half)
        && Inside(_t, centre, half) && Inside(_n, centre, half) && Inside(_f, centre, half);

    static bool Inside(Vector4 p, Vector3 c, Vector3 h) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + MathF.Abs(p.X) * h.X + MathF.Abs(p.Y) * h.Y + MathF.Abs(p.Z) * h.Z >= 0f;
}

/// <summary>A world-space box as centre and half extents.</summary>
internal readonly record struct Box3(Vector3 Centre, Vector3 Half)
{
    /// <summary>The box around a local box carried by a row-vector affine matrix.</summary>
    public static Box3 Transform(Box3 local, in Matrix4x4 m)
    {
        var c = Vector3.Transform(local.Centre, m);
        var h = local.Half;
        var half = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        return new Box3(c, half);
    }

    public static Box3 Union(Box3 a, Box3 b)
    {
        var min = Vector3.Min(a.Centre - a.Half, b.Centre - b.Half);
        var max = Vector3.Max(a.Centre + a.Half, b.Centre + b.Half);
        return new Box3((min + max) * 0.5f, (max - min) * 0.5f);
    }
}
