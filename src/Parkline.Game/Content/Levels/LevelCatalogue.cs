using System.Reflection;
using Parkline.Game.Content.Prefabs;
using Parkline.Game.State;

namespace Parkline.Game.Content.Levels;

/// <summary>
/// Every level of the game, in order. A level is one file in this folder: a static class with a public static
/// <see cref="LevelDefinition"/> field named <c>Definition</c>; the catalogue finds them all and numbers must run
/// 1, 2, 3 … without a gap.
/// </summary>
public static class LevelCatalogue
{
    public static readonly LevelDefinition[] All = Discover(typeof(LevelCatalogue).Assembly);

    /// <summary>The definitions held by the level classes of <paramref name="assembly"/>, by number.</summary>
    public static LevelDefinition[] Discover(Assembly assembly)
    {
        var found = new List<LevelDefinition>();
        foreach (var type in assembly.GetTypes())
        {
            if (type.Namespace != typeof(LevelCatalogue).Namespace || !type.IsAbstract || !type.IsSealed) continue;
            if (type.GetField("Definition", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) is LevelDefinition d) found.Add(d);
        }
        found.Sort((a, b) => a.Number.CompareTo(b.Number));
        for (int i = 0; i < found.Count; i++)
            if (found[i].Number != i + 1) throw new InvalidOperationException($"level {found[i].Number} found where level {i + 1} belongs");
        return [.. found];
    }

    public static void Register(SceneLoader loader) => Register(loader, LevelShellOptions.Default);

    /// <summary>Every level, with their shells built as <paramref name="options"/> says.</summary>
    public static void Register(SceneLoader loader, LevelShellOptions options)
    {
        foreach (var definition in All) Register(loader, definition, options);
    }

    /// <summary>Registers one level's scene: the shell, the street it opens on, its mission and place, its edge.</summary>
    public static void Register(SceneLoader loader, LevelDefinition definition, LevelShellOptions? options = null)
    {
        options ??= LevelShellOptions.Default;
        var info = definition.Info;
        loader.MarkRecorded(PrefKeys.LevelScene(info.Number));
        loader.Register(PrefKeys.LevelScene(info.Number), scene =>
        {
            var shell = LevelShell.Build(scene, info, options);
            // The street the level opens on, on the shell's ground.
            if (scene.FindIncludingInactive("Ground") is { } ground) StartPlaces.Build(scene, ground.transform, info.Number);
            definition.Mission?.Invoke(scene, shell);
            // A bare frame for a rig brings its own ground and bounds.
            if (options.Vehicles && definition.Edge is { } edge) LevelEdges.Close(scene, edge);
        });
    }
}
