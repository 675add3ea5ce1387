using System.Numerics;
using Parkline.Desktop;

namespace Parkline.Tests.Desktop;

/// <summary>
/// Prisms are kept by their outline's points, so a level loaded again, which makes new arrays, finds its prisms built;
/// and a prism is built straight from its outline, facing outwards whichever way the outline runs.
/// </summary>
public class PrismMeshTests
{
    static readonly Vector2[] Gable = [new(-0.5f, 0f), new(0.5f, 0f), new(0.5f, 0.6f), new(0f, 1f), new(-0.5f, 0.6f)];

    public static TheoryData<Vector2[], Vector2[], bool> Outlines() => new()
    {
        { Gable, (Vector2[])Gable.Clone(), true },
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)], [new(0f, 0f), new(1f, 0f), new(0f, 1f)], true },
        // A zero is a zero, whatever its sign: the same prism.
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)], [new(-0f, 0f), new(1f, -0f), new(0f, 1f)], true },
        // The same points in another order, one point more or less, a point moved by a hair: another prism.
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)], [new(1f, 0f), new(0f, 1f), new(0f, 0f)], false },
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)], [new(0f, 0f), new(1f, 0f), new(0f, 1f), new(0f, 0.5f)], false },
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)], [new(0f, 0f), new(1.0001f, 0f), new(0f, 1f)], false },
    };

    [Theory]
    [MemberData(nameof(Outlines))]
    public void Outlines_are_alike_by_their_points_in_order(Vector2[] a, Vector2[] b, bool alike)
    {
        var comparer = OutlineComparer.Instance;
        Assert.Equal(alike, comparer.Equals(a, b));
        Assert.Equal(alike, comparer.Equals(b, a));
        if (alike) Assert.Equal(comparer.GetHashCode(a), comparer.GetHashCode(b));
    }

    [Fact]
    public void A_copy_of_an_outline_finds_the_prism_kept_for_the_first()
    {
        var kept = new Dictionary<Vector2[], string>(OutlineComparer.Instance) { [(Vector2[])Gable.Clone()] = "gable" };
        var rebuilt = (Vector2[])Gable.Clone();
        Assert.True(kept.TryGetValue(rebuilt, out var found));
        Assert.Equal("gable", found);
        // The key is the cache's own copy: the scene changing its array afterwards leaves the kept prism findable.
        rebuilt[0] = new Vector2(-2f, 0f);
        Assert.True(kept.ContainsKey(Gable));
        Assert.False(kept.ContainsKey(rebuilt));
    }

    public static TheoryData<Vector2[]> Windings() => new()
    {
        { [new(0f, 0f), new(1f, 0f), new(0f, 1f)] },
        { [new(0f, 0f), new(0f, 1f), new(1f, 0f)] },
        { Gable },
        { [.. Gable.Reverse()] },
    };

    [Theory]
    [MemberData(nameof(Windings))]
    public void A_prism_has_two_caps_and_a_side_per_edge_all_facing_out(Vector2[] outline)
    {
        var corners = PrismCorners(outline);
        int n = outline.Length;
        Assert.Equal((2 * (n - 2) + 2 * n) * 3, corners.Count);
        var centre = new Vector3(outline.Aggregate(Vector2.Zero, (s, p) => s + p) / n, 0f);
        for (int t = 0; t < corners.Count; t += 3)
        {
            var (a, b, c) = (corners[t], corners[t + 1], corners[t + 2]);
            var face = Vector3.Cross(b.P - a.P, c.P - a.P);
            // Wound counter-clockwise seen from outside, and the normal given matches the winding.
            Assert.True(Vector3.Dot(face, a.N) > 0f, $"triangle {t / 3} is wound against its normal");
            Assert.True(Vector3.Dot((a.P + b.P + c.P) / 3f - centre, a.N) > 0f, $"triangle {t / 3} faces inwards");
            Assert.Equal(1f, a.N.Length(), 4);
        }
    }

    static List<(Vector3 P, Vector3 N)> PrismCorners(Vector2[] outline) => ShapeMeshes.PrismCorners(outline);
}
