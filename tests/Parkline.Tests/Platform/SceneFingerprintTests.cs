using System.Numerics;

namespace Parkline.Tests.Platform;

public class SceneFingerprintTests
{
    /// <summary>
    /// A scene of the engine's own components has the fingerprint it had when replays were first saved: the engine's
    /// classes are named in it as <c>Parkline.Platform.Light</c> and the like whichever namespace they live in, so a
    /// replay saved before keeps playing.
    /// </summary>
    [Fact]
    public void Engine_components_keep_their_fingerprint() => Assert.Equal(Pinned, SceneFingerprint.Of(BuildEngineScene().Scene));

    /// <summary>
    /// The window looks up every component class on its warm-up threads while the first scene is built; the lookups
    /// racing the build leave the fingerprint as it is.
    /// </summary>
    [Fact]
    public async Task Component_classes_prepared_on_other_threads_leave_the_fingerprint_as_it_is()
    {
        var types = typeof(Component).Assembly.GetTypes().Concat(typeof(Parkline.Game.Content.GameBuild).Assembly.GetTypes())
            .Append(typeof(string)).Append(typeof(List<>)).ToArray();
        var prepared = Task.Run(() => Parallel.ForEach(types, ComponentLookups.Prepare));
        var world = BuildEngineScene();
        await prepared;
        Assert.Equal(Pinned, SceneFingerprint.Of(world.Scene));
    }

    const string Pinned = "1866623cb3f541c13099dbfbf7dc5cf5a77d5912b337f5daede920bb1c7528bc";

    static EngineFixture BuildEngineScene()
    {
        return new EngineFixture(s =>
        {
            var cam = s.Create("Main Camera");
            cam.tag = "MainCamera";
            cam.AddComponent<Camera>();
            cam.AddComponent<AudioListener>();
            var sun = s.Create("Sun");
            sun.transform.localPosition = new Vector3(1, 20, -3);
            sun.AddComponent<Light>();
            var box = s.Create("Crate");
            box.AddComponent<BoxCollider>();
            box.AddComponent<RigidBody>();
            box.AddComponent<MeshRenderer>();
            box.AddComponent<AudioSource>();
            s.Create("Canvas").AddComponent<Canvas>();
        });
    }
}
