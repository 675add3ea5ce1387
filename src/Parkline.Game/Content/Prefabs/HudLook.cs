using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>
/// The look of the level HUD's plates: a dark, nearly opaque fill that reads over a sunlit street, inside a pale rim
/// that keeps its edge against a night sky or an unlit road.
/// </summary>
public static class HudLook
{
    public static readonly Color PlateFill = new(12, 16, 28, 220);
    public static readonly Color ButtonFill = new(12, 16, 28, 210);
    public static readonly Color Rim = new(235, 240, 255, 120);
    public const float RimWidth = 3f;

    /// <summary>Marks an on-screen control as one for the mouse or a finger: concealed while keys or the pad drive.</summary>
    public static SceneObject Touch(this SceneObject o)
    {
        o.AddComponent<TouchControl>();
        return o;
    }

    /// <summary>
    /// Turns the element's own image into the pale rim and puts its fill, made <see cref="PlateFill"/>, just inside it
    /// as its first child, under everything else it holds. It takes no pointer.
    /// </summary>
    public static SceneObject Backed(this SceneObject o, Scene scene)
    {
        var img = o.GetComponent<Image>() ?? throw new InvalidOperationException($"\"{o.name}\" has no image to back");
        var fill = Panel(scene, o.name + "Fill", o.transform, PlateFill, img.shape).Fill(RimWidth);
        fill.GetComponent<Image>()!.raycastTarget = false;
        fill.transform.SetAsFirstSibling();
        img.color = Rim;
        return o;
    }
}
