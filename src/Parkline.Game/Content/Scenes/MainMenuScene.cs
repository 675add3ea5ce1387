using Parkline.Platform;

namespace Parkline.Game.Content.Scenes;

public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        var cam = scene.Create("Main Camera");
        cam.tag = "MainCamera";
        cam.AddComponent<Camera>();
        cam.AddComponent<AudioListener>();
    }
}
