using Parkline.Game.Content.Levels;

namespace Parkline.Tests.Game.Levels;

/// <summary>The scenery of every level stays within a triangle count the window draws at its frame rate.</summary>
[Collection(GameState.Name)]
public class SceneryBudgetTests
{
    const int Budget = 150_000;

    // Triangles per shape as the window tessellates them: a box, a 20-sided cylinder and cone, a 16 by 20 sphere, a
    // quad; a prism of n corners has two caps and n sides.
    static int Triangles(MeshRenderer m) => m.shape switch
    {
        MeshShape.Box => 12,
        MeshShape.Cylinder => 80,
        MeshShape.Cone => 60,
        MeshShape.Sphere => 640,
        MeshShape.Plane => 2,
        _ => m.outline is { Length: var n } ? 4 * n - 4 : 12,
    };

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        foreach (var info in Parkline.Game.Content.Levels.LevelCatalogue.All) data.Add(info.Number);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_level_s_world_stays_within_the_triangle_budget(int level)
    {
        using var g = new GameFixture();
        g.LoadLevel(level);
        var renderers = new List<MeshRenderer>();
        g.Scene.FindObjectsOfType(renderers);
        int total = renderers.Where(m => m.gameObject.activeInHierarchy).Sum(Triangles);
        Console.WriteLine($"level {level}: {renderers.Count} pieces, about {total} triangles");
        Assert.InRange(total, 1, Budget);
    }
}
