/*
 * Lays out the settings rows and the rebinding page and ties them to one SettingsMenu, which
 * handles the clicks and receives the text objects. Rows fills a box that its caller supplies,
 * PausePanel makes such a box and calls Rows, and BindingsPage makes its own larger one. Both
 * panels are handed to the menu inactive. A position in PlayerSettings.All or in the control table
 * serves as the array index and as the click argument, so texts and listeners must be filled in
 * the same order.
 */
using Parkline.Game.Menus;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>The settings rows and the rebinding page, laid out once for the main menu's dialog and the pause dialog.</summary>
public static class SettingsKit
{
    public const float BoxWidth = 1200f, BoxHeight = 660f;
    const int RowsPerColumn = 9;
    /// <summary>
    /// Offsets grow downwards from the box's top. The ninth row starts at 132 + 8 * 46 = 500 and
    /// ends at 544, which leaves room for the restart note and the bottom buttons (top edge at 660
    /// - 24 - 64 = 572). A larger step or more rows per column would run into them.
    /// </summary>
    const float RowTop = 132f, RowStep = 46f, RowHeight = 44f, ColumnX = 300f;
    static readonly Color Step = new(60, 72, 96);

    /// <summary>The settings box's rows: a label, a step down, the value, a step up, for every setting.</summary>
    public static void Rows(Scene scene, SceneObject box, SettingsMenu menu)
    {
        var all = PlayerSettings.All;
        menu.valueTexts = new Text[all.Length];
        for (int i = 0; i < all.Length; i++)
        {
            // The first nine settings go left and later ones right: index 3 lands at x -300, y
            // 270, and index 10 at x 300, y 178. Two columns hold 18; index 18 would fall on the
            // place of index 9.
            float x = (i / RowsPerColumn == 0 ? -1 : 1) * ColumnX;
            float y = RowTop + i % RowsPerColumn * RowStep;
            // The key must begin with the prefix, since its length is cut off unchecked; what is
            // left keeps the object names of each row distinct.
            string id = all[i].Key[PlayerSettings.Prefix.Length..];
            Label(scene, "SettingLabel." + id, box.transform, SettingTexts.Label(all[i]), 22f, TextAnchor.MiddleLeft).Place(TopCenter, V(x - 150, y), V(250, RowHeight));
            var down = Button(scene, "SettingDown." + id, box.transform, "<", null, null, Step, 28f).Place(TopCenter, V(x + 30, y), V(50, RowHeight));
            // The row index travels with the click, so one StepDown method serves all the rows.
            down.GetComponent<Button>()!.onClick.AddListener(menu, nameof(SettingsMenu.StepDown), i);
            var value = Label(scene, "SettingValue." + id, box.transform, "", 22f, color: Accent).Place(TopCenter, V(x + 135, y), V(150, RowHeight));
            // Stored under the index the two step buttons send, so the menu can match a click to
            // its value text.
            menu.valueTexts[i] = TextOf(value);
            var up = Button(scene, "SettingUp." + id, box.transform, ">", null, null, Step, 28f).Place(TopCenter, V(x + 240, y), V(50, RowHeight));
            up.GetComponent<Button>()!.onClick.AddListener(menu, nameof(SettingsMenu.StepUp), i);
        }
        // Under both columns, a line says what waits for a restart.
        int rows = Math.Min(all.Length, RowsPerColumn);
        // The note follows the taller column: 12 settings count as 9 rows and put it at y 546,
        // while 4 settings put it at 316.
        Label(scene, "SettingsRestartNote", box.transform, "Anti-aliasing changes at the next start.", 17f, color: new Color(190, 198, 214))
            .Place(TopCenter, V(0, RowTop + (rows - 1) * RowStep + RowHeight + 2f), V(1100, 24));
        Button(scene, "ControlsButton", box.transform, "CONTROLS", menu, nameof(SettingsMenu.OpenBindings), ButtonFill, 26f).Place(BottomCenter, V(-270, -24), V(240, 64));
        Button(scene, "SettingsResetButton", box.transform, "DEFAULTS", menu, nameof(SettingsMenu.ResetSettings), Step, 26f).Place(BottomCenter, V(0, -24), V(240, 64));
    }

    /// <summary>The settings panel of a level's pause dialog: a modal box with the rows and a close button.</summary>
    public static SceneObject PausePanel(Scene scene, Transform canvas, SettingsMenu menu)
    {
        var (panel, box) = MenuKit.Dialog(scene, "SettingsPanel", canvas, "SETTINGS", "", BoxWidth, BoxHeight);
        Rows(scene, box, menu);
        // Takes the free place at x 270 beside the two buttons Rows puts at -270 and 0; at 240
        // wide they stand 30 apart.
        Button(scene, "SettingsCloseButton", box.transform, "CLOSE", menu, nameof(SettingsMenu.Close), GoFill, 26f)
            .Place(BottomCenter, V(270, -24), V(240, 64)).Keys("Back", "Escape", "Pad.B");
        menu.SettingsPanel = panel.Inactive();
        return panel;
    }

    /// <summary>The rebinding page: every control with its two keys and its gamepad button, the first conflict, a reset.</summary>
    public static SceneObject BindingsPage(Scene scene, Transform canvas, SettingsMenu menu)
    {
        var (page, box) = MenuKit.Dialog(scene, "BindingsPanel", canvas, "CONTROLS", "", BoxWidth, 700f);
        // Opaque: it lies over the settings box, whose rows must not show through.
        box.GetComponent<Image>()!.color = new Color(28, 38, 56);
        var controls = State.GameControls.Table;
        Label(scene, "BindingsHeadKey1", box.transform, "KEY", 20f, color: Accent).Place(TopCenter, V(20, 78), V(180, 30));
        Label(scene, "BindingsHeadKey2", box.transform, "KEY", 20f, color: Accent).Place(TopCenter, V(220, 78), V(180, 30));
        Label(scene, "BindingsHeadPad", box.transform, "GAMEPAD", 20f, color: Accent).Place(TopCenter, V(420, 78), V(180, 30));
        // One flat array holds the texts of all the controls, sized before the loop that fills it
        // by code.
        menu.slotTexts = new Text[controls.Length * ControlAction.Slots];
        for (int a = 0; a < controls.Length; a++)
        {
            float y = 108f + a * 34f;
            Label(scene, "BindingLabel." + controls[a].Id, box.transform, controls[a].Label, 20f, TextAnchor.MiddleLeft).Place(TopCenter, V(-330, y), V(380, 32));
            for (int slot = 0; slot < ControlAction.Slots; slot++)
            {
                // Packs control and slot into the single number a listener can carry. With three
                // slots, control 2 and slot 1 give 7, and dividing by the slot count gives both
                // back. The same number indexes slotTexts, so the two uses must change together.
                int code = a * ControlAction.Slots + slot;
                // The x step of 200 keeps the slots under the headings at 20, 220 and 420. Object
                // names count slots from 1, the code from 0.
                var b = Button(scene, $"Binding.{controls[a].Id}.{slot + 1}", box.transform, "", null, null, Step).Place(TopCenter, V(20 + slot * 200, y), V(180, 32));
                b.GetComponent<Button>()!.onClick.AddListener(menu, nameof(SettingsMenu.RebindClicked), code);
                menu.slotTexts[code] = TextOf(Label(scene, $"BindingText.{controls[a].Id}.{slot + 1}", b.transform, "", 18f));
            }
        }
        // Its lower edge is 82 above the box's bottom, just clear of the buttons, which reach up
        // to 80.
        menu.conflictText = TextOf(Label(scene, "BindingsConflict", box.transform, "", 20f, color: Color.Hex(0xFF6B5E)).Place(BottomCenter, V(0, -82), V(1100, 30)));
        Button(scene, "BindingsResetButton", box.transform, "RESET TO DEFAULTS", menu, nameof(SettingsMenu.ResetBindings), DangerFill, 22f).Place(BottomCenter, V(-150, -20), V(280, 60));
        Button(scene, "BindingsBackButton", box.transform, "BACK", menu, nameof(SettingsMenu.CloseBindings), GoFill, 24f).Place(BottomCenter, V(150, -20), V(240, 60))
            .Keys("Back", "Escape", "Pad.B");
        menu.BindingsPanel = page.Inactive();
        return page;
    }
}
