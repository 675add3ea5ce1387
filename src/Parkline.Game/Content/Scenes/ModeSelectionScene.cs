/*
 * Builds the mode screen from the Modes table, one card per row with a picture, a caption and a
 * line on how the mode plays. Each card calls its own method on a shared ModeSelectionScript,
 * which also takes the back button's click.
 */
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>The mode choice: three large mode cards and a back button.</summary>
public static class ModeSelectionScene
{
    /// <summary>
    /// Row order matters: Build passes m + 1 to ModeLine, so the rows must stay in mode order 1, 2,
    /// 3. X is free of that and only places the card.
    /// </summary>
    static readonly (string Name, string Caption, string Method, float X, string Picture)[] Modes =
    [
        ("FreeModeButton", "FREE MODE", nameof(ModeSelectionScript.FreeModeClicked), -400f, GamePictures.ModeFree),
        ("TimeTrialButton", "TIME TRIAL", nameof(ModeSelectionScript.TimeTrialModeClicked), 0f, GamePictures.ModeTimeTrial),
        ("ArcadeButton", "ARCADE", nameof(ModeSelectionScript.ArcadeModeClicked), 400f, GamePictures.ModeArcade),
    ];

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Screen(scene, GamePictures.MenuCityDay, "CHOOSE MODE", silenceWhenMusicOff: true);
        var script = scene.Create("ModeSelection").AddComponent<ModeSelectionScript>();
        for (int m = 0; m < Modes.Length; m++)
        {
            var (name, caption, method, x, picture) = Modes[m];
            var b = Button(scene, name, canvas.transform, "", script, method).Place(Center, V(x, 30), V(340, 380));
            MenuKit.Picture(scene, name + "Picture", b.transform, picture).Place(TopCenter, V(0, 20), V(300, 260));
            // Raised 44 from the card's bottom edge to leave room for the mode line, which sits 12
            // above it.
            Label(scene, name + "Label", b.transform, caption, 36f).Place(BottomCenter, V(0, -44), V(320, 60));
            MenuKit.ModeLine(scene, b.transform, name + "Line", m + 1, BottomCenter, V(0, -12), 330f);
        }
        MenuKit.BackButton(scene, canvas.transform, script, nameof(ModeSelectionScript.backbuttonclicked));
    }
}
