namespace Parkline.Game.Menus;

/// <summary>The "Loading" object's image, switched on just before a scene load; the next scene replaces it.</summary>
public static class LoadingIndicator
{
    public const string ObjectName = "Loading";

    public static void Show(Scene scene)
    {
        var image = scene.FindRequired(ObjectName).GetComponent<Image>()
            ?? throw new MissingSceneObjectException($"scene object \"{ObjectName}\" has no image");
        image.enabled = true;
    }
}
