/*
 * Holds StaticBatches.FixedMeshes to its promise from three sides. Scripted sessions run with a
 * FixedMeshWatch polled after each frame, a hand-made set of meshes shows that the watch itself
 * notices changes, and a set of loaded levels shows that moving or see-through things stay out
 * while enough scenery stays in. The session test is only as good as the watch, so the second test
 * backs the first. Each test resets the game's static state before it builds a host.
 */
using System.Numerics;
using Parkline.Desktop;
using Parkline.Game.Content;
using Parkline.Tests.Game;

namespace Parkline.Tests.Desktop;

/// <summary>
/// The renderer merges the meshes its rule calls fixed into one mesh per patch at load. Played through every scripted
/// session, frame by frame, none of them may move, hide or change colour, or it would cost a rebuild mid-game.
/// </summary>
[Collection(GameState.Name)]
public class FixedMeshRuleTests
{
    public static TheoryData<string> Scripts() => ScriptedSessionTests.PassingScripts();

    [Theory]
    [MemberData(nameof(Scripts))]
    public void Meshes_called_fixed_never_move_hide_or_change_in_a_session(string script)
    {
        GameFixture.ResetStatics();
        GameScriptSteps.Register();
        var parsed = ScriptRunner.ParseFile(Path.Combine(ScriptedSessionTests.ScriptsFolder(), script));
        Assert.True(parsed.Ok, string.Join("\n", parsed.Errors));

        var engine = GameHost.CreateEngine(new HostOptions { Ads = AdsStandIn.Disabled() }, GameBuild.Register);
        // Null until a scene loads; the frame callback then has nothing to poll, and indices stays
        // empty.
        FixedMeshWatch? watch = null;
        var indices = new List<int>();
        var changed = new List<string>();
        // Subscribed before the host is made, so no load under it is missed. Each load replaces
        // the watch, as the earlier one holds the meshes of the scene before.
        engine.Scenes.SceneLoaded += scene => watch = new FixedMeshWatch(StaticBatches.FixedMeshes(scene));
        var host = new HeadlessHost(engine, HeadlessHost.DefaultFrameTime, dt =>
        {
            // The poll follows the frame, so it sees what that frame did. The reused list is
            // cleared first, or a change from an earlier frame could be reported again.
            engine.RunFrame(dt);
            indices.Clear();
            watch?.Poll(indices);
            foreach (int i in indices) changed.Add($"{engine.ActiveScene?.name}: '{watch![i].gameObject.name}' moved, hid or changed");
        });
        using (host)
        {
            var result = new ScriptRunner().Run(host, parsed, TextWriter.Null, TextWriter.Null);
            // A session that stopped early would say nothing about its later frames, so the exit
            // code is checked before the changes.
            Assert.Equal(0, result.ExitCode);
        }
        Assert.True(changed.Count == 0, string.Join("\n", changed));
    }

    [Fact]
    public void The_watch_tells_each_moved_hidden_or_recoloured_mesh_once_and_nothing_else()
    {
        GameFixture.ResetStatics();
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions());
        host.Load("Level1");
        var scene = host.Scene;
        // An empty parent for the wall, so that the wall can be moved without touching its own
        // transform.
        var block = scene.Create("Block");
        MeshRenderer Mesh(string name, Transform? parent = null) => scene.Create(name, parent).AddComponent<MeshRenderer>();
        var wall = Mesh("Wall", block.transform);
        var kerb = Mesh("Kerb");
        var sign = Mesh("Sign");
        var post = Mesh("Post");
        var still = Mesh("Still");
        var meshes = StaticBatches.FixedMeshes(scene);
        // Level1 brings fixed meshes of its own, so the five made here need only be among those
        // found.
        Assert.Superset(new HashSet<MeshRenderer> { wall, kerb, sign, post, still }, meshes.ToHashSet());
        var watch = new FixedMeshWatch(meshes);
        var changed = new List<int>();
        // Nothing has changed since the watch was made, so the first poll must be empty; what it
        // reports later is then due to the edits below.
        watch.Poll(changed);
        Assert.Empty(changed);

        block.transform.localPosition += new Vector3(0f, 0.01f, 0f); // moved through its parent
        kerb.gameObject.SetActive(false);
        sign.color = new Parkline.Platform.Ui.Color(1, 2, 3);
        post.enabled = false;
        still.transform.localPosition = still.transform.localPosition; // written back unchanged: no move
        watch.Poll(changed);
        // Sorting by name leaves the order of the poll open. A mesh told twice would add a name
        // and fail, as would "Still".
        Assert.Equal(new[] { "Kerb", "Post", "Sign", "Wall" }, changed.Select(i => watch[i].gameObject.name).Order());
        // Polled again with nothing new done, the four changes already told must not come back.
        changed.Clear();
        watch.Poll(changed);
        Assert.Empty(changed);
    }
    [Fact]
    public void Moving_things_are_never_called_fixed()
    {
        GameFixture.ResetStatics();
        using var host = new HeadlessHost(GameBuild.Register, new HostOptions());
        foreach (var level in new[] { "Level1", "Level4", "Level6", "Level9", "Level10", "TestTrack" })
        {
            host.Load(level);
            var fixedMeshes = StaticBatches.FixedMeshes(host.Scene);
            foreach (var m in fixedMeshes)
            {
                // Nothing under a body, a path or an animation, nothing see-through.
                Assert.Null(m.GetComponentInParent<RigidBody>());
                Assert.Null(m.GetComponentInParent<PathMover>());
                Assert.Null(m.GetComponentInParent<Animator>());
                Assert.True(m.color.A == 255, $"{level}: see-through '{m.gameObject.name}' merged");
            }
            int fixedCount = fixedMeshes.Count;
            // Without this floor, a rule that returned no meshes would pass the loop above without
            // checking anything.
            Assert.True(fixedCount > 50, $"{level}: only {fixedCount} meshes merged; the rule has stopped finding the scenery");
        }
    }
}
