namespace Parkline.Game.Play;

/// <summary>The sounds and the audio listener that handlers reach by name in the scene.</summary>
public static class SceneSounds
{
    public const string ButtonClick = "buttonclick";

    /// <summary>The audio source of the named object; a handler that needs it ends here when it is missing.</summary>
    public static AudioSource Source(Scene scene, string objectName) =>
        scene.FindRequired(objectName).GetComponent<AudioSource>()
        ?? throw new MissingSceneObjectException($"scene object \"{objectName}\" has no audio source");

    public static void Play(Scene scene, string objectName) => Source(scene, objectName).Play();
    public static void Stop(Scene scene, string objectName) => Source(scene, objectName).Stop();

    /// <summary>The button-click sound that nearly every button handler plays.</summary>
    public static void Click(Scene scene) => Play(scene, ButtonClick);

    /// <summary>The main camera's audio listener, the master sound switch.</summary>
    public static AudioListener MainListener(Scene scene) =>
        (scene.MainCamera ?? throw new MissingSceneObjectException("no main camera in scene " + scene.name))
            .GetComponent<AudioListener>()
        ?? throw new MissingSceneObjectException("the main camera has no audio listener");

    /// <summary>Music 1 switches the listener on, 0 off; any other value leaves it.</summary>
    public static void ApplyMusicSetting(Scene scene, int music)
    {
        if (music == 1) MainListener(scene).enabled = true;
        else if (music == 0) MainListener(scene).enabled = false;
    }
}
