using System.Numerics;
using Parkline.Desktop;
using Parkline.Game.Content;
using Parkline.Platform;
using Parkline.Tests.Game;

namespace Parkline.Tests.Desktop;

/// <summary>
/// The renderer merges the meshes its rule calls fixed into one mesh per patch at load. Played through every scripted
/// session, frame by frame, none of them may move, hide or change colour, or it would cost a rebuild mid-game.
/// </summary>
public class FixedMeshRuleTests
{
    sealed class Watch(MeshRenderer renderer)
    {
        public readonly MeshRenderer Renderer = renderer;
        readonly (Transform T, Transform? Parent, Vector3 P, Quaternion R, Vector3 S)[] _chain = Chain(renderer.transform);
        readonly (MeshShape, Vector3, Vector3, Parkline.Platform.Color, bool, bool, Vector2[]?) _looks = Looks(renderer);

        static (Transform, Transform?, Vector3, Quaternion, Vector3)[] Chain(Transform t)
        {
            var list = new List<(Transform, Transform?, Vector3, Quaternion, Vector3)>();
            for (var x = t; x is not null; x = x.parent) list.Add((x, x.parent, x.localPosition, x.localRotation, x.localScale));
            return list.ToArray();
        }

        static (MeshShape, Vector3, Vector3, Parkline.Platform.Color, bool, bool, Vector2[]?) Looks(MeshRenderer m) =>
            (m.shape, m.size, m.offset, m.color, m.emissive, m.castShadows, m.outline);

        public string? WhatChanged()
        {
            if (!Renderer.enabled || !Renderer.gameObject.activeInHierarchy) return "was hidden";
            if (Looks(Renderer) != _looks) return "changed its looks";
            foreach (var (t, parent, p, r, s) in _chain)
                if (t.parent != parent || t.localPosition != p || t.localRotation != r || t.localScale != s)
                    return $"moved (through '{t.gameObject.name}')";
            return null;
        }
    }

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
        var watches = new List<Watch>();
        var changed = new List<string>();
        engine.Scenes.SceneLoaded += scene =>
        {
            watches.Clear();
            foreach (var m in StaticBatches.FixedMeshes(scene)) watches.Add(new Watch(m));
        };
        var host = new HeadlessHost(engine, HeadlessHost.DefaultFrameTime, dt =>
        {
            engine.RunFrame(dt);
            for (int i = watches.Count - 1; i >= 0; i--)
            {
                if (watches[i].WhatChanged() is not { } what) continue;
                changed.Add($"{engine.ActiveScene?.name}: '{watches[i].Renderer.gameObject.name}' {what}");
                watches.RemoveAt(i);
            }
        });
        using (host)
        {
            var result = new ScriptRunner().Run(host, parsed, TextWriter.Null, TextWriter.Null);
            Assert.Equal(0, result.ExitCode);
        }
        Assert.True(changed.Count == 0, string.Join("\n", changed));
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
            Assert.True(fixedCount > 50, $"{level}: only {fixedCount} meshes merged; the rule has stopped finding the scenery");
        }
    }
}
