using System.Numerics;
using Parkline.Game.Menus;
using Parkline.Game.Play;
using static Parkline.Game.Content.Prefabs.UiKit;

namespace Parkline.Game.Content.Prefabs;

/// <summary>What the front-end screens share: the frame of a menu screen, dialogs, the level grid, the loading cover.</summary>
public static class MenuKit
{
    public const string MusicObject = "MenuMusic";

    /// <summary>Camera with its listener, the click and the menu music, a canvas with a background picture and a title.</summary>
    /// <param name="silenceWhenMusicOff">For screens whose controller does not switch the listener itself.</param>
    public static SceneObject Screen(Scene scene, string background, string title, bool silenceWhenMusicOff = false)
    {
        var cam = SceneBasics.MainCamera(scene, new Vector3(0f, 2f, -8f), new Vector3(8f, 0f, 0f));
        if (silenceWhenMusicOff) cam.AddComponent<OnOffMusic>();
        SceneBasics.Sound(scene, SceneSounds.ButtonClick, "button-click");
        SceneBasics.Sound(scene, MusicObject, "menu-music", loop: true, playOnAwake: true, volume: 0.5f);
        var canvas = Canvas(scene, "Canvas");
        canvas.AddComponent<FocusScope>();
        Picture(scene, "Background", canvas.transform, background).Fill();
        if (title.Length > 0)
            Label(scene, "Title", canvas.transform, title, 52f, color: Accent).Place(TopCenter, V(0, 28), V(800, 80)).GetComponent<Text>()!.bold = true;
        return canvas;
    }

    /// <summary>A full-size picture that lets presses through.</summary>
    public static SceneObject Picture(Scene scene, string name, Transform parent, string picture)
    {
        var o = Panel(scene, name, parent, Color.White, ImageShape.Rectangle);
        var img = o.GetComponent<Image>()!;
        img.picture = picture;
        img.raycastTarget = false;
        return o;
    }

    /// <summary>A modal dialog: a dimmer over the screen that takes every press, and a box in the middle.</summary>
    public static (SceneObject Dialog, SceneObject Box) Dialog(Scene scene, string name, Transform parent, string title, string message, float width = 640f, float height = 340f)
    {
        var dialog = Blocker(scene, name, parent);
        var box = Panel(scene, name + "Box", dialog.transform, DialogFill).Place(Center, V(0, 0), V(width, height));
        Label(scene, name + "Title", box.transform, title, 40f, color: Accent).Place(TopCenter, V(0, 22), V(width - 40f, 60));
        if (message.Length > 0) Label(scene, name + "Message", box.transform, message, 26f).Place(TopCenter, V(0, 96), V(width - 60f, 100));
        return (dialog, box);
    }

    /// <summary>
    /// Two buttons side by side at the foot of a dialog box; the left one backs out, so the gamepad's B (and any
    /// <paramref name="cancelKeys"/> given) presses it.
    /// </summary>
    public static void DialogButtons(Scene scene, SceneObject box, Component target,
        (string Name, string Caption, string Method, Color Fill) left, (string Name, string Caption, string Method, Color Fill) right,
        params string[] cancelKeys)
    {
        Button(scene, left.Name, box.transform, left.Caption, target, left.Method, left.Fill).Place(BottomCenter, V(-140, -30), V(230, 72))
            .Keys(left.Caption, [.. cancelKeys, "Pad.B"]);
        Button(scene, right.Name, box.transform, right.Caption, target, right.Method, right.Fill).Place(BottomCenter, V(140, -30), V(230, 72));
    }

    /// <summary>The modes by number as the menus name them; no stored mode (0) plays free-mode rules.</summary>
    public static readonly string[] ModeNames = ["FREE MODE", "FREE MODE", "TIME TRIAL", "ARCADE"];

    /// <summary>One line each on how the modes differ.</summary>
    public static readonly string[] ModeLines =
    [
        "Just the level's clock",
        "Just the level's clock",
        "A tighter second clock",
        "Tight clock + checkpoints",
    ];

    /// <summary>The line under a mode button.</summary>
    public static SceneObject ModeLine(Scene scene, Transform parent, string name, int mode, System.Numerics.Vector2 anchor, System.Numerics.Vector2 at, float width)
    {
        var o = Label(scene, name, parent, ModeLines[mode], 19f, color: new Color(255, 236, 170));
        o.Place(anchor, at, V(width, 28));
        o.GetComponent<Text>()!.raycastTarget = false;
        return o;
    }

    public static readonly Vector2 GridCellSize = new(190f, 150f);
    // Ten levels sit in two rows of five; more take up to six a row, and a third row where two are not enough.
    const int GridColumns = 5, MostColumns = 6;
    const float GridStepX = 220f, GridStepY = 190f, GridTop = -95f;
    // The width the rows may take, and the closer rows of three: between the mode line and the SELECT button.
    const float GridWidth = 1240f, NearStepY = 160f, NearTop = -140f;

    /// <summary>How many buttons a row of the level map holds and how many rows it has, for <paramref name="count"/> levels.</summary>
    public static (int Columns, int Rows) GridShape(int count)
    {
        int rows = Math.Max(2, (count + MostColumns - 1) / MostColumns);
        int columns = Math.Max(GridColumns, (count + rows - 1) / rows);
        return (columns, (count + columns - 1) / columns);
    }

    /// <summary>Where the level button at position i sits on a map of <paramref name="count"/> levels, round the middle.</summary>
    public static Vector2 GridOffset(int i, int count)
    {
        var (columns, rows) = GridShape(count);
        float stepX = columns <= GridColumns ? GridStepX : GridWidth / columns;
        float stepY = rows <= 2 ? GridStepY : NearStepY;
        float top = rows <= 2 ? GridTop : NearTop;
        return new((i % columns - (columns - 1) / 2f) * stepX, top + i / columns * stepY);
    }

    /// <summary>Where the level button at position i sits on the map of the catalogue's levels.</summary>
    public static Vector2 GridOffset(int i) => GridOffset(i, Levels.LevelCatalogue.All.Length);

    /// <summary>The catalogue's level buttons, each passing its zero-based position to <paramref name="method"/>.</summary>
    public static SceneObject LevelGrid(Scene scene, Transform parent, Component target, string method)
    {
        var grid = Group(scene, "LevelButtons", parent);
        for (int i = 0; i < Levels.LevelCatalogue.All.Length; i++)
        {
            var info = Levels.LevelCatalogue.All[i];
            var b = Button(scene, "Level" + info.Number + "Button", grid.transform, "", null, null).Place(Center, GridOffset(i), GridCellSize);
            b.GetComponent<Button>()!.onClick.AddListener(target, method, i);
            Label(scene, "Level" + info.Number + "Number", b.transform, info.Number.ToString(System.Globalization.CultureInfo.InvariantCulture), 56f)
                .Place(TopCenter, V(0, 14), V(170, 80));
            Label(scene, "Level" + info.Number + "Name", b.transform, info.Title, 20f).Place(BottomCenter, V(0, -12), V(180, 36));
        }
        return grid;
    }

    /// <summary>
    /// The lock overlays over a level grid, one per level in order under "Locks". Drawn after the buttons, each lock
    /// covers its button and takes the press.
    /// </summary>
    public static SceneObject LevelLocks(Scene scene, Transform parent)
    {
        var locks = Group(scene, LevelSelectionScript.LocksObject, parent);
        for (int i = 0; i < LevelSelectionScript.LevelCount; i++)
        {
            // The lock says which level lies under it and what opens it.
            var lockOverlay = Panel(scene, "Lock" + (i + 1), locks.transform, new Color(8, 12, 20, 215)).Place(Center, GridOffset(i), GridCellSize);
            var padlock = Picture(scene, "Lock" + (i + 1) + "Padlock", lockOverlay.transform, GamePictures.Padlock).Place(TopCenter, V(0, 6), V(56, 56));
            padlock.GetComponent<Image>()!.color = new Color(255, 255, 255, 200);
            var info = Levels.LevelCatalogue.All[i];
            Label(scene, "Lock" + (i + 1) + "Name", lockOverlay.transform, info.Number + "  " + info.Title, 18f).Place(TopCenter, V(0, 64), V(184, 30));
            Label(scene, "Lock" + (i + 1) + "Unlock", lockOverlay.transform, "Win level " + (info.Number - 1) + " to open", 16f, color: Accent)
                .Place(BottomCenter, V(0, -10), V(184, 40));
        }
        return locks;
    }

    public static SceneObject BackButton(Scene scene, Transform parent, Component target, string method) =>
        Button(scene, "BackButton", parent, "BACK", target, method, DangerFill).Place(TopLeft, V(24, 24), V(170, 70))
            .Keys("Back", "Escape", "Backspace", "Pad.B");

    /// <summary>The loading cover: drawn over everything once its image is switched on, so nothing else is pressed meanwhile.</summary>
    public static SceneObject Loading(Scene scene, Transform canvas)
    {
        var o = Panel(scene, LoadingIndicator.ObjectName, canvas, new Color(8, 12, 20, 235), ImageShape.Rectangle).Fill();
        var img = o.GetComponent<Image>()!;
        img.picture = GamePictures.Loading;
        img.enabled = false;
        return o;
    }
}
