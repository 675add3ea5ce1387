/*
 * Checks Transform's geometry and hierarchy: Euler angles against quaternions, world against local
 * pose, parenting, point mapping, child lookup and LookAt. Tests that need objects create them in
 * _scene, set a pose through some properties and read it back through others. xUnit builds a new
 * instance of the class for each test case, so objects in _scene never carry over from one case to
 * the next. Near, SameRotation and AngleGap do the tolerant comparing, because float rounding,
 * quaternion sign and the wrap at 360 degrees rule out plain equality.
 */
using System.Numerics;

namespace Parkline.Tests.Platform;

public class TransformTests
{
    readonly Scene _scene = new(new Engine(PreferenceStore.InMemory(), new GameLog()), "Test", 0);

    /// <summary>
    /// Compares by straight-line distance, so the tolerance covers the three axes together. A NaN
    /// component makes the comparison false and fails the assertion.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same turn, hence the absolute value of the dot
    /// product. The dot is the cosine of half the angle between the two, so the default tolerance
    /// accepts a difference of roughly half a degree.
    /// </summary>
    static void SameRotation(Quaternion expected, Quaternion actual, float tolerance = 1e-5f) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(expected), Quaternion.Normalize(actual))) >= 1f - tolerance,
            $"expected {expected}, got {actual}");

    /// <summary>
    /// Measures the shorter way round the circle: -60 and 300 differ by 360, which gives a gap of
    /// 0, and 359.99 against 0 gives 0.01 rather than 359.99.
    /// </summary>
    static float AngleGap(float a, float b)
    {
        var d = MathF.Abs(a - b) % 360f;
        return MathF.Min(d, 360f - d);
    }

    [Fact]
    public void Positive_yaw_swings_forward_towards_right()
    {
        var t = _scene.Create("car").transform;
        t.eulerAngles = new Vector3(0, 90, 0);

        Near(Vector3.UnitX, t.forward);
        Near(-Vector3.UnitZ, t.right);
        Near(Vector3.UnitY, t.up);
    }

    // Each row tells the order apart: pitch·yaw or roll-last would send these axes elsewhere.
    [Theory]
    [InlineData(30f, 90f, 0f, "forward", 0.8660254f, -0.5f, 0f)]
    [InlineData(0f, 90f, 90f, "up", 0f, 0f, 1f)]
    [InlineData(90f, 0f, 90f, "right", 0f, 0f, 1f)]
    [InlineData(0f, 0f, 90f, "up", -1f, 0f, 0f)]
    public void Euler_angles_apply_yaw_then_pitch_then_roll(float pitch, float yaw, float roll, string axis, float x, float y, float z)
    {
        var t = _scene.Create("o").transform;
        t.eulerAngles = new Vector3(pitch, yaw, roll);
        // A vector meets roll first, then pitch, then yaw. In the first row, forward (0, 0, 1)
        // pitched by 30 becomes (0, -0.5, 0.866), and the 90 degree yaw then carries z onto x. An
        // axis name other than "forward" or "up" reads right.
        var actual = axis switch { "forward" => t.forward, "up" => t.up, _ => t.right };
        Near(new Vector3(x, y, z), actual);
    }

    /// <summary>
    /// Rows close to a pitch of 90 or -90 strain the conversion back, where yaw and roll become
    /// hard to separate. At exactly 90 or -90 the rows use roll 0, so the per-angle checks demand
    /// that the merged turn comes back as yaw.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-45f, 170f, -120f)]
    [InlineData(60f, 359f, 1f)]
    [InlineData(89f, 45f, 10f)]
    [InlineData(89.9f, 30f, 20f)]
    [InlineData(-89.9f, -60f, 5f)]
    [InlineData(-89f, 250f, 300f)]
    [InlineData(90f, 45f, 0f)]
    [InlineData(-90f, 200f, 0f)]
    public void Euler_round_trips_through_quaternion(float pitch, float yaw, float roll)
    {
        var q = Transform.QuaternionFromEuler(new Vector3(pitch, yaw, roll));
        var back = Transform.EulerFromQuaternion(q);

        SameRotation(q, Transform.QuaternionFromEuler(back));
        // Angles must come back non-negative, so an input of -45 returns as about 315. That is why
        // the checks below go through AngleGap instead of subtracting.
        foreach (var v in new[] { back.X, back.Y, back.Z })
            Assert.InRange(v, 0f, 359.99999f);
        Assert.True(AngleGap(pitch, back.X) < 0.02f, $"pitch {pitch} came back as {back.X}");
        Assert.True(AngleGap(yaw, back.Y) < 0.02f, $"yaw {yaw} came back as {back.Y}");
        Assert.True(AngleGap(roll, back.Z) < 0.02f, $"roll {roll} came back as {back.Z}");
    }

    /// <summary>
    /// At pitch 90 only yaw minus roll matters (30 - 40 = -10), and at -90 only their sum (30 + 40
    /// = 70). Many yaw and roll pairs therefore give one rotation, so the test compares the
    /// rotation and the pitch but not the other two angles.
    /// </summary>
    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    public void Straight_up_or_down_keeps_the_rotation_even_though_yaw_and_roll_merge(float pitch, float yaw, float roll)
    {
        var q = Transform.QuaternionFromEuler(new Vector3(pitch, yaw, roll));
        var back = Transform.EulerFromQuaternion(q);

        SameRotation(q, Transform.QuaternionFromEuler(back));
        Assert.True(AngleGap(pitch, back.X) < 0.02f, $"pitch came back as {back.X}");
    }

    [Fact]
    public void Child_world_pose_follows_parent_position_rotation_and_scale()
    {
        var parent = _scene.Create("parent").transform;
        parent.position = new Vector3(10, 0, 5);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = _scene.Create("child", parent).transform;
        child.localPosition = new Vector3(0, 1, 3);
        child.localEulerAngles = new Vector3(0, 90, 0);

        // Local +z of the parent is world +x; scale 2 doubles the offset.
        Near(new Vector3(16, 2, 5), child.position);
        // The two yaws add up: 90 from the parent and 90 local make 180, which turns forward to
        // -z.
        Near(-Vector3.UnitZ, child.forward);
        SameRotation(Transform.QuaternionFromEuler(new Vector3(0, 180, 0)), child.rotation);

        // The world setter must run the parent's mapping backwards: the offset (0, 0, 4) with the
        // yaw undone is (-4, 0, 0), and dividing by scale 2 gives (-2, 0, 0).
        child.position = new Vector3(10, 0, 9);
        Near(new Vector3(-2, 0, 0), child.localPosition);
        child.rotation = Quaternion.Identity;
        SameRotation(Transform.QuaternionFromEuler(new Vector3(0, -90, 0)), child.localRotation);
    }

    [Fact]
    public void SetParent_keeps_world_pose_unless_asked_not_to()
    {
        var a = _scene.Create("a").transform;
        a.position = new Vector3(1, 2, 3);
        a.eulerAngles = new Vector3(0, 45, 0);
        var b = _scene.Create("b").transform;
        b.position = new Vector3(-4, 0, 7);
        b.eulerAngles = new Vector3(10, 200, 30);
        var worldPos = b.position;
        var worldRot = b.rotation;

        b.SetParent(a);
        Assert.Same(a, b.parent);
        Near(worldPos, b.position);
        SameRotation(worldRot, b.rotation);

        // This offset is relative to a. Keeping it while moving under c changes the world
        // position, which must then equal the same offset mapped through c.
        var local = b.localPosition;
        var c = _scene.Create("c").transform;
        c.position = new Vector3(100, 0, 0);
        b.SetParent(c, worldPositionStays: false);
        Near(local, b.localPosition);
        Near(c.TransformPoint(local), b.position);

        // A null parent makes the object a scene root, and it must also drop out of the old
        // parent's child list.
        b.SetParent(null);
        Assert.Null(b.parent);
        Assert.Contains(b.gameObject, _scene.Roots);
        Assert.DoesNotContain(b, c.children);
    }

    [Fact]
    public void SetParent_refuses_a_descendant()
    {
        var a = _scene.Create("a").transform;
        var b = _scene.Create("b", a).transform;
        // Accepting this would close a loop in the hierarchy. The refusal must leave the existing
        // link from b to a in place.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Same(a, b.parent);
    }

    [Fact]
    public void TransformPoint_and_inverse_round_trip()
    {
        // Uneven scale above a rotated child shears space, so one position, rotation and scale
        // cannot describe the whole mapping. Both directions have to go through the two levels.
        var root = _scene.Create("root").transform;
        root.position = new Vector3(3, -1, 2);
        root.eulerAngles = new Vector3(20, 70, -15);
        root.localScale = new Vector3(2, 0.5f, 3);
        var mid = _scene.Create("mid", root).transform;
        mid.localPosition = new Vector3(0.5f, 4, -2);
        mid.localEulerAngles = new Vector3(-35, 10, 80);

        foreach (var p in new[] { Vector3.Zero, new Vector3(1, 2, 3), new Vector3(-7.5f, 0.25f, 12) })
        {
            Near(p, mid.InverseTransformPoint(mid.TransformPoint(p)), 1e-3f);
            Near(p, mid.TransformPoint(mid.InverseTransformPoint(p)), 1e-3f);
        }
        Near(mid.position, mid.TransformPoint(Vector3.Zero));
    }

    [Fact]
    public void Children_keep_their_order_and_find_walks_a_path()
    {
        var root = _scene.Create("Canvas").transform;
        var panel = _scene.Create("Panel", root).transform;
        var first = _scene.Create("Play", panel).transform;
        var second = _scene.Create("Quit", panel).transform;
        var third = _scene.Create("Play", panel).transform;

        Assert.Equal(new[] { first, second, third }, panel.children);
        Assert.Equal(1, second.GetSiblingIndex());
        // Find matches one child name per path segment. Of two children called Play the earlier
        // wins, and a bare "Play" asked of the root gives null because it does not search deeper
        // levels.
        Assert.Same(first, root.Find("Panel/Play"));
        Assert.Same(second, root.Find("Panel/Quit"));
        Assert.Same(panel, root.Find("Panel"));
        Assert.Null(root.Find("Play"));
        Assert.Null(root.Find("Panel/Missing"));

        second.SetParent(null);
        // A re-parented child goes to the end of its new parent's list, hence panel before third.
        third.SetParent(root);
        Assert.Equal(new[] { first }, panel.children);
        Assert.Equal(new[] { panel, third }, root.children);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var t = _scene.Create("camera").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 5, 0));
        Near(Vector3.UnitZ, t.forward);
        // The target is now level with the camera and 10 units along +x, so only the heading
        // changes and up stays vertical.
        t.LookAt(new Vector3(10, 5, -10));
        Near(Vector3.UnitX, t.forward);
        Near(Vector3.UnitY, t.up);
    }
}
