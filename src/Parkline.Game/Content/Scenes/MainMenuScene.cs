/*
 * Builds the entry screen and wires it to three scripts on one object: MainMenuScriptNew for the
 * buttons and dialogs, MainMenuAnimationScript for the background pictures and SettingsMenu for
 * the settings rows. Build creates the layers from back to front, since later children of the
 * canvas cover earlier ones, and hands the scripts references to the objects they work with.
 * Buttons makes the menu's own buttons under one group. Clicks are bound by method name through
 * nameof, so a renamed handler is caught when compiling.
 */
using Parkline.Game.Content.Prefabs;
using Parkline.Game.Menus;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Scenes;

/// <summary>The entry screen: modes, Play, settings with the music switch, the rate and exit dialogs, store links.</summary>
public static class MainMenuScene
{
    /// <summary>
    /// Build copies exactly four entries into img1 to img4 of the animation script. A shorter list
    /// would fail there with an index out of range, and a fifth picture would be created but never
    /// handed over.
    /// </summary>
    static readonly string[] Backgrounds = [GamePictures.MenuCityDay, GamePictures.MenuHarbour, GamePictures.MenuMountain, GamePictures.MenuCityNight];

    // The three mode buttons: name, caption, handler, offset from the middle of the row.
    static readonly (string Name, string Caption, string Method, float X)[] Modes =
    [
        ("FreeModeButton", "FREE MODE", nameof(MainMenuScriptNew.FreeModeClicked), -320f),
        ("TimeTrialButton", "TIME TRIAL", nameof(MainMenuScriptNew.TimeTrialModeClicked), 0f),
        ("ArcadeButton", "ARCADE", nameof(MainMenuScriptNew.ArcadeModeClicked), 320f),
    ];

    public static void Build(Scene scene)
    {
        var canvas = MenuKit.Screen(scene, GamePictures.MenuBase, "");
        var scripts = scene.Create("MainMenuScripts");
        var menu = scripts.AddComponent<MainMenuScriptNew>();
        var animation = scripts.AddComponent<MainMenuAnimationScript>();

        // The cycling pictures sit under everything, over the plain background.
        var pictures = Group(scene, "Pictures", canvas.transform);
        var img = new SceneObject[Backgrounds.Length];
        for (int i = 0; i < img.Length; i++)
        {
            // Object names count from 1 while the array counts from 0, so img[0] is "img1". Only
            // that first picture starts active, leaving one visible when the scene opens.
            img[i] = MenuKit.Picture(scene, "img" + (i + 1), pictures.transform, Backgrounds[i]).Fill();
            if (i > 0) img[i].SetActive(false);
        }
        (animation.img1, animation.img2, animation.img3, animation.img4) = (img[0], img[1], img[2], img[3]);

        var title = Label(scene, "Title", canvas.transform, "PARKLINE", 72f, color: Accent).Place(TopCenter, V(0, 60), V(800, 110));
        title.GetComponent<Text>()!.bold = true;

        // The whole group goes to the script as one object, so the buttons can be shown or hidden
        // together. It is built before the dialogs so that they cover it.
        menu.MainMenuButtons = Buttons(scene, canvas.transform, menu);

        // Later dialogs draw over earlier ones: the back key's exit dialog comes over settings or the rate prompt.
        var settingsMenu = scripts.AddComponent<SettingsMenu>();
        var (settings, settingsBox) = MenuKit.Dialog(scene, "SettingDialog", canvas.transform, "SETTINGS", "", SettingsKit.BoxWidth, SettingsKit.BoxHeight);
        Label(scene, "MusicLabel", settingsBox.transform, "MUSIC", 26f).Place(TopCenter, V(-110, 80), V(200, 56));
        // ON and OFF share one place and size, so only one of them may be active at a time. The
        // scene starts with ON showing and OFF inactive, and the script gets both references
        // below.
        var musicOn = Button(scene, "MusicOn", settingsBox.transform, "ON", menu, nameof(MainMenuScriptNew.MusicOnButton), GoFill)
            .Place(TopCenter, V(110, 80), V(180, 56));
        var musicOff = Button(scene, "MusicOff", settingsBox.transform, "OFF", menu, nameof(MainMenuScriptNew.MusicOffbutton), DangerFill)
            .Place(TopCenter, V(110, 80), V(180, 56)).Inactive();
        SettingsKit.Rows(scene, settingsBox, settingsMenu);
        Button(scene, "SettingCloseButton", settingsBox.transform, "CLOSE", menu, nameof(MainMenuScriptNew.SettingDialogOff), GoFill, 26f)
            .Place(BottomCenter, V(270, -24), V(240, 64)).Keys("Back", "Escape", "Pad.B");
        // The dialog is filled while active, then switched off and stored in one step, as Inactive
        // returns the object itself. The rate and exit dialogs follow the same pattern.
        menu.SettingDialog = settings.Inactive();
        menu.MusicOn = musicOn;
        menu.MusicOff = musicOff;
        // The bindings page hangs on the canvas, not in the settings box, and comes after the
        // settings dialog so that it draws over it.
        SettingsKit.BindingsPage(scene, canvas.transform, settingsMenu);

        var (rate, rateBox) = MenuKit.Dialog(scene, "RateUsDialog", canvas.transform, "ENJOYING PARKLINE?", "Give us a rating in the store. It helps a lot!");
        MenuKit.DialogButtons(scene, rateBox, menu,
            ("LaterButton", "LATER", nameof(MainMenuScriptNew.LaterButtonClicked), new Color(60, 72, 96)),
            ("RateButton", "RATE", nameof(MainMenuScriptNew.LikeButtonClicked), GoFill));
        menu.RateUsDialog = rate.Inactive();

        var (exit, exitBox) = MenuKit.Dialog(scene, "ExitDialog", canvas.transform, "QUIT", "Do you really want to quit?");
        MenuKit.DialogButtons(scene, exitBox, menu,
            ("NoButton", "NO", nameof(MainMenuScriptNew.NoButtonClicked), new Color(60, 72, 96)),
            ("YesButton", "YES", nameof(MainMenuScriptNew.YesButtonClicked), DangerFill));
        menu.ExitDialog = exit.Inactive();
    }

    /// <summary>The menu's buttons: play, one per mode with how it plays, the level map, settings, more apps and quit.</summary>
    static SceneObject Buttons(Scene scene, Transform canvas, MainMenuScriptNew menu)
    {
        var buttons = Group(scene, "MainMenuButtons", canvas);
        Button(scene, "PlayButton", buttons.transform, "PLAY", menu, nameof(MainMenuScriptNew.PlayButtonClicked), GoFill, 44f)
            .Place(Center, V(0, 10), V(360, 96)).Keys("Play", "Return", "Pad.A");
        for (int m = 0; m < Modes.Length; m++)
        {
            // The position in Modes also sets the number given to ModeLine: m = 0, 1, 2 gives 1
            // for FREE MODE, 2 for TIME TRIAL and 3 for ARCADE. Reordering the rows would put the
            // wrong line under a caption.
            var (name, caption, method, x) = Modes[m];
            // The caption and, under it inside the button, how the mode plays.
            var b = Button(scene, name, buttons.transform, "", menu, method).Place(Center, V(x, 150), V(290, 100));
            Label(scene, name + "Label", b.transform, caption, 30f).Place(TopCenter, V(0, 8), V(280, 50));
            MenuKit.ModeLine(scene, b.transform, name + "Line", m + 1, BottomCenter, V(0, -10), 280f);
        }
        // Created without a handler because its click goes to a MenuSceneLink on the button
        // itself, which can only be added once the button exists. The target scene is set on that
        // link.
        var picker = Button(scene, "LevelPickerButton", buttons.transform, "EXPLORE", null, null, new Color(92, 70, 160), 30f)
            .Place(BottomCenter, V(0, -30), V(280, 76));
        var link = picker.AddComponent<MenuSceneLink>();
        link.targetScene = SceneNames.LevelPicker;
        picker.GetComponent<Button>()!.onClick.AddListener(link, nameof(MenuSceneLink.OpenSceneClicked));
        Button(scene, "SettingsButton", buttons.transform, "SETTINGS", menu, nameof(MainMenuScriptNew.ShowSettingDialog), new Color(60, 72, 96), 26f)
            .Place(TopRight, V(-24, 24), V(200, 70));
        Button(scene, "MoreAppsButton", buttons.transform, "MORE APPS", menu, nameof(MainMenuScriptNew.MoreAppsButtonClicked), new Color(60, 72, 96), 26f)
            .Place(BottomLeft, V(24, -30), V(220, 76));
        Button(scene, "QuitButton", buttons.transform, "QUIT", menu, nameof(MainMenuScriptNew.QuitButtonClicked), DangerFill, 28f)
            .Place(BottomRight, V(-24, -30), V(200, 76));
        return buttons;
    }
}
