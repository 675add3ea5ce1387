using System.Numerics;

namespace Parkline.Game.Content.Prefabs;

/// <summary>Building blocks of the screens' UI, laid out on the 1280 × 720 reference canvas (y down).</summary>
public static class UiKit
{
    public static readonly Color PanelDim = new(8, 12, 20, 170);
    public static readonly Color DialogFill = new(28, 38, 56, 245);
    public static readonly Color Accent = Color.Hex(0xF2B233);
    public static readonly Color ButtonFill = Color.Hex(0x2E7DD7);
    public static readonly Color DangerFill = Color.Hex(0xC8443C);
    public static readonly Color GoFill = Color.Hex(0x3BA55C);
    public static readonly Color TextLight = Color.Hex(0xF4F6FA);

    public static SceneObject Canvas(Scene scene, string name, int sortingOrder = 0)
    {
        var o = scene.Create(name);
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>An element without a graphic, for grouping; fills its parent unless placed.</summary>
    public static SceneObject Group(Scene scene, string name, Transform parent)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<UiRect>().Stretch();
        return o;
    }

    public static SceneObject Panel(Scene scene, string name, Transform parent, Color color, ImageShape shape = ImageShape.RoundedRectangle)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<UiRect>();
        var img = o.AddComponent<Image>();
        img.color = color;
        img.shape = shape;
        return o;
    }

    /// <summary>A full-screen dimmer that also keeps presses (and the keyboard focus) from reaching what lies below.</summary>
    public static SceneObject Blocker(Scene scene, string name, Transform parent)
    {
        var o = Panel(scene, name, parent, PanelDim, ImageShape.Rectangle);
        o.GetComponent<UiRect>()!.Stretch();
        // Keys and the pad move between the buttons of whatever it holds.
        o.AddComponent<FocusScope>();
        return o;
    }

    public static SceneObject Label(Scene scene, string name, Transform parent, string text, float fontSize = 28f,
        TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null)
    {
        var o = scene.Create(name, parent);
        o.AddComponent<UiRect>().Stretch();
        var t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? TextLight;
        return o;
    }

    public static Text TextOf(SceneObject o) => o.GetComponent<Text>()!;

    /// <summary>A button with a caption, calling <paramref name="method"/> of <paramref name="target"/> when clicked.</summary>
    public static SceneObject Button(Scene scene, string name, Transform parent, string caption, Component? target, string? method,
        Color? fill = null, float fontSize = 30f)
    {
        var o = Panel(scene, name, parent, fill ?? ButtonFill);
        var b = o.AddComponent<Button>();
        if (target is not null && method is not null) b.onClick.AddListener(target, method);
        if (caption.Length > 0) Label(scene, name + "Label", o.transform, caption, fontSize);
        return o;
    }

    public static SceneObject Place(this SceneObject o, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        o.GetComponent<UiRect>()!.At(anchor, offset, size);
        return o;
    }

    public static SceneObject Fill(this SceneObject o, float inset = 0f)
    {
        o.GetComponent<UiRect>()!.Stretch(inset);
        return o;
    }

    /// <summary>Keys and gamepad buttons that press this button.</summary>
    public static SceneObject Keys(this SceneObject o, string what, params string[] keys)
    {
        o.AddComponent<KeyShortcut>().Set(what, keys);
        return o;
    }

    /// <summary>A rebindable control presses this button (see <see cref="State.GameControls"/>), and <paramref name="extra"/> keys besides.</summary>
    public static SceneObject Control(this SceneObject o, string control, params string[] extra)
    {
        var k = o.AddComponent<KeyShortcut>();
        k.description = State.GameControls.LabelOf(control);
        k.action = control;
        k.extraKeys = extra;
        k.keys = State.GameControls.DefaultKeys(control).Concat(extra).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
        return o;
    }

    /// <summary>A rebindable control presses this button, which the help calls <paramref name="description"/>.</summary>
    public static SceneObject ControlAs(this SceneObject o, string control, string description, params string[] extra)
    {
        Control(o, control, extra);
        o.GetComponent<KeyShortcut>()!.description = description;
        return o;
    }

    public static SceneObject Inactive(this SceneObject o)
    {
        o.SetActive(false);
        return o;
    }

    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 TopCenter = new(0.5f, 0f);
    public static readonly Vector2 TopRight = new(1f, 0f);
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 BottomLeft = new(0f, 1f);
    public static readonly Vector2 BottomCenter = new(0.5f, 1f);
    public static readonly Vector2 BottomRight = new(1f, 1f);

    public static Vector2 V(float x, float y) => new(x, y);

    /// <summary>A radial hold ring at the top of the screen; it shows only while its bay is held.</summary>
    public static Image HoldRing(Scene scene, string name, Transform hud)
    {
        var ring = Panel(scene, name, hud, Color.Hex(0x5BFF7A), ImageShape.Circle).Place(TopCenter, V(0, 100), V(120, 120));
        var image = ring.GetComponent<Image>()!;
        image.fillMethod = FillMethod.Radial360;
        image.fillAmount = 0f;
        image.raycastTarget = false;
        image.enabled = false;
        return image;
    }

    /// <summary>A centred dialog over a dimmer, with a title, a message and an OK button; inactive.</summary>
    public static SceneObject MessageDialog(Scene scene, string name, Transform canvas, string title, string message, out SceneObject ok)
    {
        var dialog = Blocker(scene, name, canvas);
        var box = Panel(scene, name + "Box", dialog.transform, DialogFill).Place(Center, V(0, 0), V(760, 380));
        Label(scene, name + "Title", box.transform, title, 38f, color: Accent).Place(TopCenter, V(0, 24), V(700, 60));
        Label(scene, name + "Text", box.transform, message, 28f).Place(Center, V(0, -6), V(680, 170));
        ok = Button(scene, name + "Ok", box.transform, "OK", null, null, GoFill, 34f)
            .Place(BottomCenter, V(0, -28), V(220, 72)).Keys("Confirm", "Return", "Space", "Pad.A");
        dialog.SetActive(false);
        return dialog;
    }
}
