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
    public void Engine_components_keep_their_fingerprint()
    {
        var world = new EngineFixture(s =>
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
        Assert.Equal("1866623cb3f541c13099dbfbf7dc5cf5a77d5912b337f5daede920bb1c7528bc", SceneFingerprint.Of(world.Scene));
    }
}
