/*
 * Turns the Environments table into a menu of cards. Build makes the screen, puts an
 * EnvironmentHandler on an object of its own, then adds one button with a picture and a caption
 * per row. The cards and the back button report to that one handler, the cards with their row's
 * number.
 */
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>The environment picker: one card per environment, each passing its index.</summary>
public static class EnvironmentSelectionScene
{
    public static readonly (int Index, string Caption, string Picture)[] Environments =
    [
        (1, "DAY", GamePictures.EnvironmentDay),
        (2, "SUNSET", GamePictures.EnvironmentSunset),
        (3, "NIGHT", GamePictures.EnvironmentNight),
    ];

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Screen(scene, GamePictures.MenuCityDay, "CHOOSE ENVIRONMENT", silenceWhenMusicOff: true);
        var handler = scene.Create("EnvironmentSelection").AddComponent<EnvironmentHandler>();
        for (int i = 0; i < Environments.Length; i++)
        {
            var (index, caption, picture) = Environments[i];
            // The 1 is the middle position of three cards: i = 0, 1, 2 gives x = -400, 0, 400.
            // With a fourth row the cards would sit off centre.
            var b = Button(scene, "Environment" + index + "Button", canvas.transform, "", null, null).Place(Center, V((i - 1) * 400f, 30), V(340, 380));
            b.GetComponent<Button>()!.onClick.AddListener(handler, nameof(EnvironmentHandler.EnvironmentButtonClicked), index);
            MenuKit.Picture(scene, "Environment" + index + "Picture", b.transform, picture).Place(TopCenter, V(0, 20), V(300, 260));
            Label(scene, "Environment" + index + "Label", b.transform, caption, 36f).Place(BottomCenter, V(0, -20), V(320, 60));
        }
        MenuKit.BackButton(scene, canvas.transform, handler, nameof(EnvironmentHandler.BackButtonClicked));
    }
}
