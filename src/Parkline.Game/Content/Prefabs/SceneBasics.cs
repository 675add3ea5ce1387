using System.Numerics;

namespace Parkline.Game.Content.Prefabs;

/// <summary>What every scene carries: the main camera with its audio listener, and named sounds.</summary>
public static class SceneBasics
{
    public static SceneObject MainCamera(Scene scene, Vector3 position, Vector3 euler)
    {
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.transform.localPosition = position;
        cam.transform.localEulerAngles = euler;
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
        // Every scene carries the developer screenshot tool.
        cam.AddComponent<Parkline.Game.State.ScreenShotScript>();
        return cam;
    }

    /// <summary>The sun: a directional light turned by Euler degrees (pitch down, then yaw).</summary>
    public static Light Sun(Scene scene, Vector3 euler, float intensity = 1f)
    {
        var o = scene.Create("Directional Light");
        o.transform.localEulerAngles = euler;
        var l = o.AddComponent<Light>();
        l.intensity = intensity;
        return l;
    }

    public static AudioSource Sound(Scene scene, string objectName, string clip, bool loop = false, bool playOnAwake = false, float volume = 1f)
    {
        var o = scene.Create(objectName);
        var s = o.AddComponent<AudioSource>();
        s.clip = clip;
        s.loop = loop;
        s.playOnAwake = playOnAwake;
        s.volume = volume;
        return s;
    }
}
