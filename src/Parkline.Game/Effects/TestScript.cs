namespace Parkline.Game.Effects;

/// <summary>A button that shows a path object.</summary>
public sealed class TestScript : Behaviour
{
    public SceneObject? path;

    public void buttonClicked() => path!.SetActive(true);
}
