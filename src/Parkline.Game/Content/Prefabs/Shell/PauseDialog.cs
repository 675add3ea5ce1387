/*
 * Builds the pause dialog inactive, then hands its parts to the scripts that run it.
 * PauseMenuScript gets the dialog, the ticks, the option buttons and the steering controls from
 * LevelControls, so those must be built first. A SettingsMenu added to the shared scripts object
 * serves both the settings panel and the rebinding page, which are created last.
 */
using System.Numerics;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using Parkline.Game.State;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs.Shell;

/// <summary>The pause dialog: resume, restart, home and the control scheme, with the settings opened over it.</summary>
internal static class PauseDialog
{
    public static void Build(Scene scene, SceneObject canvas, SceneObject scripts, PauseMenuScript pause, GameplayScript gameplay, LevelControls.Parts controls)
    {
        var pauseDialog = Blocker(scene, "PauseDialog", canvas.transform).Inactive();
        var pauseBox = Panel(scene, "PauseBox", pauseDialog.transform, DialogFill).Place(Center, V(0, 0), V(760, 480));
        Label(scene, "PauseTitle", pauseBox.transform, "PAUSED", 44f, color: Accent).Place(TopCenter, V(0, 20), V(400, 64));
        Button(scene, "ResumeButton", pauseBox.transform, "RESUME", pause, nameof(PauseMenuScript.ResumeButtonClicked), GoFill).Place(TopCenter, V(0, 100), V(300, 70))
            .ControlAs(GameControls.Pause, "Resume", "Pad.B");
        Button(scene, "RestartButton", pauseBox.transform, "RESTART", pause, nameof(PauseMenuScript.RestartButtonClicked)).Place(TopCenter, V(-170, 190), V(300, 70));
        Button(scene, "HomeButton", pauseBox.transform, "HOME", pause, nameof(PauseMenuScript.HomeButtonClicked), DangerFill).Place(TopCenter, V(170, 190), V(300, 70));
        Label(scene, "ControlsTitle", pauseBox.transform, "CONTROLS", 26f).Place(TopCenter, V(0, 285), V(400, 40));
        var buttonsOption = Button(scene, "ButtonsOption", pauseBox.transform, "BUTTONS", pause, nameof(PauseMenuScript.ButtonsOptionClicked), new Color(60, 72, 96))
            .Place(TopCenter, V(-170, 335), V(300, 80));
        var steeringOption = Button(scene, "SteeringOption", pauseBox.transform, "STEERING WHEEL", pause, nameof(PauseMenuScript.SteeringOptionClicked), new Color(60, 72, 96), 26f)
            .Place(TopCenter, V(170, 335), V(300, 80));
        // The first tick stays visible and the other two start hidden, so the dialog opens with
        // the button scheme marked until the pause script changes it.
        var buttonsTick = Tick(scene, "buttonsTick", buttonsOption.transform);
        var steeringTick = Tick(scene, "steeringTick", steeringOption.transform).Inactive();
        var tiltTick = Tick(scene, "TiltTick", pauseBox.transform).Inactive();
        pause.PauseDialog = pauseDialog;
        pause.buttonsTick = buttonsTick;
        pause.steeringTick = steeringTick;
        pause.TiltTick = tiltTick;
        // In a boat level these three are the rudder buttons and the rudder bar, so the pause
        // script works on either set through the same fields.
        pause.LeftButton = controls.Left;
        pause.RightButton = controls.Right;
        pause.Steering = controls.Wheel;
        pause.buttonopotionimage = buttonsOption;
        pause.steeringoptionimage = steeringOption;
        // The gameplay script holds the same dialog object as the pause script, not a second one.
        gameplay.pausedialouge = pauseDialog;

        // Settings from the pause dialog, over it.
        var settingsMenu = scripts.AddComponent<SettingsMenu>();
        Button(scene, "PauseSettingsButton", pauseBox.transform, "SETTINGS", settingsMenu, nameof(SettingsMenu.Open), new Color(60, 72, 96), 22f)
            .Place(TopRight, V(-20, 20), V(170, 56));
        // Both panels hang on the canvas, not in the pause box, and are created after the pause
        // dialog so that they draw over it. The rebinding page comes second because it must cover
        // the settings panel; swapping the calls would put it underneath.
        SettingsKit.PausePanel(scene, canvas.transform, settingsMenu);
        SettingsKit.BindingsPage(scene, canvas.transform, settingsMenu);
    }

    static SceneObject Tick(Scene scene, string name, Transform parent)
    {
        var t = Panel(scene, name, parent, Color.Hex(0x7CE38B), ImageShape.Circle).Place(TopRight, V(-8, 8), V(30, 30));
        // The tick lies on top of a button, so it must not catch the pointer, or a click on that
        // corner would miss the option.
        t.GetComponent<Image>()!.raycastTarget = false;
        return t;
    }
}
