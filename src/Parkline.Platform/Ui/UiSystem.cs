using System.Numerics;

namespace Parkline.Platform.Ui;

/// <summary>
/// Pointer input for the screen-space UI: finds what lies under a point (the last-drawn raycast target wins) and turns
/// pointer down / up into a button's press, release and click. Pointer events queue up and run at the start of the
/// frame's per-frame work, the way a player's touch arrives.
/// </summary>
public sealed class UiSystem
{
    readonly Engine _engine;
    static class PointerAction { public const byte Down = 0, Up = 1, Move = 2; }

    readonly Queue<(int Pointer, byte Action, Vector2 Position)> _queue = new();
    readonly Dictionary<int, Button> _pressed = new();
    readonly Dictionary<int, IPointerDragHandler> _dragged = new();
    readonly List<Canvas> _canvases = new();
    readonly List<(Graphic Graphic, Rect Rect)> _drawOrder = new();
    // Parallel to _drawOrder: the graphic belongs to a concealed touch control.
    readonly List<bool> _concealed = new();
    readonly List<(Graphic Graphic, Rect Rect)> _visible = new();

    internal UiSystem(Engine engine)
    {
        _engine = engine;
        Focus = new FocusNavigator(engine);
    }

    /// <summary>Keyboard and gamepad focus on menus and dialogs.</summary>
    public FocusNavigator Focus { get; }

    // Presses from keys and the focus use pointer numbers from here up; lower ones are the mouse and touches.
    internal const int FirstKeyPointer = 1 << 20;

    /// <summary>Window size in pixels; the headless host keeps the reference size.</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    public Vector2 Hover { get; set; } = new(-1, -1);

    /// <summary>Pixels at the top of the window kept for the advert banner; canvases lay out below it.</summary>
    public float ReservedTop { get; set; }

    /// <summary>
    /// Whether the on-screen touch controls (<see cref="TouchControl"/>) are drawn and take pointers: always or never
    /// as the player's setting says, or, on AUTO, until a key or gamepad button goes down and again from the next
    /// press of the mouse or a finger.
    /// </summary>
    public bool TouchControlsShown => _engine.Settings[PlayerSettings.TouchControls] switch
    {
        PlayerSettings.TouchControlsAlways => true,
        PlayerSettings.TouchControlsNever => false,
        _ => !_engine.Input.KeysInUse,
    };

    /// <summary>A press of the mouse or a finger would show the concealed touch controls before it lands (AUTO).</summary>
    public bool PointerRevealsTouchControls => _engine.Settings[PlayerSettings.TouchControls] == PlayerSettings.TouchControlsAuto;

    /// <summary>The object is a touch control, or inside one, and touch controls are concealed now.</summary>
    public bool IsConcealed(SceneObject o) => !TouchControlsShown && InTouchControl(o);

    static bool InTouchControl(SceneObject o)
    {
        for (var t = o.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<TouchControl>() is not null) return true;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return false;
    }

    Vector2 Area => new(ScreenSize.X, MathF.Max(1f, ScreenSize.Y - ReservedTop));

    public void PointerDown(int pointer, Vector2 screenPosition) => _queue.Enqueue((pointer, PointerAction.Down, screenPosition));
    public void PointerUp(int pointer, Vector2 screenPosition) => _queue.Enqueue((pointer, PointerAction.Up, screenPosition));

    /// <summary>A held pointer moved; only the control it went down on hears of it.</summary>
    public void PointerMove(int pointer, Vector2 screenPosition) => _queue.Enqueue((pointer, PointerAction.Move, screenPosition));

    /// <summary>True while a pointer holds this button down.</summary>
    public bool IsHeldBy(Button b, out int pointer)
    {
        foreach (var (p, btn) in _pressed)
            if (btn == b) { pointer = p; return true; }
        pointer = -1;
        return false;
    }

    /// <summary>Pointer events waiting for this frame (a replay records and restores them).</summary>
    internal Queue<(int Pointer, byte Action, Vector2 Position)> Queued => _queue;

    internal void Reset()
    {
        _queue.Clear();
        _pressed.Clear();
        _dragged.Clear();
        Focus.Reset();
    }

    internal void DispatchQueued()
    {
        while (_queue.Count > 0)
        {
            var (pointer, action, pos) = _queue.Dequeue();
            // Under the help nothing is pressed or dragged; a press held from before is let go without a click.
            bool help = _engine.Help.IsOpen;
            if (action == PointerAction.Down) { if (!help) Down(pointer, pos); }
            else if (action == PointerAction.Up) Up(pointer, pos, click: !help);
            else if (!help) Move(pointer, pos);
        }
    }

    void Down(int pointer, Vector2 pos)
    {
        // Keys press their button where it stands, shown or concealed; a real press first brings the touch controls back.
        bool byKey = pointer >= FirstKeyPointer;
        if (!byKey)
        {
            Focus.Hide();
            _engine.Input.PointerPressed();
        }
        // Whatever the ads service draws over every canvas sees the press first; an open card keeps it from the scene.
        if (_engine.Ads is IPointerOverlay overlay && overlay.PointerDown(pos, ScreenSize)) return;
        if (_dragged.Remove(pointer, out var lost)) Tell(lost, PointerAction.Up, pointer, pos);
        if (DragHandlerUnder(pos, byKey) is { } drag)
        {
            _dragged[pointer] = drag;
            Tell(drag, PointerAction.Down, pointer, pos);
        }
        var b = ButtonUnder(pos, byKey);
        if (b is null) return;
        if (_pressed.Remove(pointer, out var old)) old.PressCount = Math.Max(0, old.PressCount - 1);
        _pressed[pointer] = b;
        b.PressCount++;
        b.onPress.Run(_engine);
    }

    void Up(int pointer, Vector2 pos, bool click = true)
    {
        bool covered = _engine.Ads is IPointerOverlay overlay && overlay.PointerUp(pos, ScreenSize);
        if (_dragged.Remove(pointer, out var drag)) Tell(drag, PointerAction.Up, pointer, pos);
        if (!_pressed.Remove(pointer, out var b)) return;
        b.PressCount = Math.Max(0, b.PressCount - 1);
        if (b.IsDestroyed) return;
        b.onRelease.Run(_engine);
        if (covered && click)
        {
            // Not lost without a word: the press began before the advert opened over it.
            _engine.Log.Info($"a press on '{b.name}' was set aside: an advert opened over it");
            return;
        }
        if (click && b.CanReact && ButtonUnder(pos, pointer >= FirstKeyPointer) == b) b.onClick.Run(_engine);
    }

    void Move(int pointer, Vector2 pos)
    {
        if (_dragged.TryGetValue(pointer, out var drag)) Tell(drag, PointerAction.Move, pointer, pos);
    }

    /// <summary>True while a pointer that went down on this control is still down; <paramref name="pointer"/> names it.</summary>
    public bool IsDraggedBy(IPointerDragHandler handler, out int pointer)
    {
        foreach (var (p, h) in _dragged)
            if (h == handler) { pointer = p; return true; }
        pointer = -1;
        return false;
    }

    // Called directly rather than through a bound action: moves arrive every frame of a drag and must not allocate.
    void Tell(IPointerDragHandler handler, byte action, int pointer, Vector2 pos)
    {
        if (handler is not Behaviour { isActiveAndEnabled: true } b) return;
        try
        {
            if (action == PointerAction.Down) handler.OnPointerDown(pointer, pos);
            else if (action == PointerAction.Move) handler.OnPointerDrag(pointer, pos);
            else handler.OnPointerUp(pointer, pos);
        }
        catch (Exception e)
        {
            _engine.Log.HandlerFailure($"{b.GetType().Name}.OnPointer{action} on '{b.name}'", e);
        }
    }

    /// <summary>The drag-aware control that a press at this screen point reaches, if any.</summary>
    public IPointerDragHandler? DragHandlerUnder(Vector2 screenPos, bool includeConcealed = false)
    {
        var top = TopGraphicAt(screenPos, includeConcealed);
        if (top is null) return null;
        for (var t = top.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is IPointerDragHandler h and Behaviour { isActiveAndEnabled: true }) return h;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>
    /// The button that a press at this screen point reaches, if any; with <paramref name="includeConcealed"/> as a key
    /// press reaches it, concealed touch controls included.
    /// </summary>
    public Button? ButtonUnder(Vector2 screenPos, bool includeConcealed = false)
    {
        var top = TopGraphicAt(screenPos, includeConcealed);
        if (top is null) return null;
        for (var t = top.transform; t is not null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Button>() is { } b) return b.CanReact ? b : null;
            if (t.gameObject.GetComponent<Canvas>() is not null) break;
        }
        return null;
    }

    /// <summary>The topmost raycast target under a screen point.</summary>
    public Graphic? TopGraphicAt(Vector2 screenPos, bool includeConcealed = false)
    {
        BuildDrawOrder();
        for (int i = _drawOrder.Count - 1; i >= 0; i--)
        {
            if (_concealed[i] && !includeConcealed) continue;
            var (g, r) = _drawOrder[i];
            if (g.raycastTarget && r.Contains(ToCanvas(g, screenPos))) return g;
        }
        return null;
    }

    /// <summary>
    /// Every visible graphic with its rectangle, in drawing order (canvases by sorting order, then depth first);
    /// concealed touch controls are left out.
    /// </summary>
    public IReadOnlyList<(Graphic Graphic, Rect Rect)> DrawOrder()
    {
        BuildDrawOrder();
        _visible.Clear();
        for (int i = 0; i < _drawOrder.Count; i++)
            if (!_concealed[i]) _visible.Add(_drawOrder[i]);
        return _visible;
    }

    /// <summary>Canvas size in canvas units for the current window.</summary>
    public Vector2 CanvasSize(Canvas c)
    {
        var area = Area;
        return area / c.ScaleFor(area.X, area.Y);
    }

    public Vector2 ToCanvas(Component c, Vector2 screenPos)
    {
        var canvas = c.gameObject.GetComponentInParent<Canvas>();
        var area = Area;
        return canvas is null ? screenPos : (screenPos - new Vector2(0f, ReservedTop)) / canvas.ScaleFor(area.X, area.Y);
    }

    public Vector2 ToScreen(Component c, Vector2 canvasPos) => ToScreen(ScreenScaleOf(c), canvasPos);

    /// <summary>A rectangle in canvas units as the screen rectangle it covers; the canvas is looked up once for both corners.</summary>
    public Rect ToScreen(Component c, Rect canvasRect)
    {
        float? scale = ScreenScaleOf(c);
        var tl = ToScreen(scale, new Vector2(canvasRect.X, canvasRect.Y));
        var br = ToScreen(scale, new Vector2(canvasRect.XMax, canvasRect.YMax));
        return new Rect(tl.X, tl.Y, br.X - tl.X, br.Y - tl.Y);
    }

    /// <summary>Screen pixels per canvas unit for the element's canvas; null when it is on none.</summary>
    float? ScreenScaleOf(Component c)
    {
        var canvas = c.gameObject.GetComponentInParent<Canvas>();
        if (canvas is null) return null;
        var area = Area;
        return canvas.ScaleFor(area.X, area.Y);
    }

    Vector2 ToScreen(float? scale, Vector2 canvasPos) =>
        scale is { } s ? canvasPos * s + new Vector2(0f, ReservedTop) : canvasPos;

    /// <summary>The element's rectangle in canvas units, or null when it has no placement on a canvas.</summary>
    public Rect? RectOf(Component c)
    {
        var r = c.gameObject.GetComponent<UiRect>();
        var canvas = c.gameObject.GetComponentInParent<Canvas>();
        if (r is null || canvas is null) return null;
        return r.RectIn(CanvasSize(canvas));
    }

    /// <summary>The middle of the element's rectangle on screen, where a press on it lands; null when it has no placement.</summary>
    public Vector2? ScreenCenterOf(Component c) => RectOf(c) is { } r ? ToScreen(c, r.Center) : null;

    void BuildDrawOrder()
    {
        _drawOrder.Clear();
        _concealed.Clear();
        _canvases.Clear();
        var scene = _engine.ActiveScene;
        if (scene is null) return;
        scene.FindObjectsOfType(_canvases);
        // A canvas inside another draws as part of it.
        _canvases.RemoveAll(static c => c.transform.parent?.gameObject.GetComponentInParent<Canvas>() is not null);
        // Stable sort by sorting order, keeping creation order among equals.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].sortingOrder > c.sortingOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        bool conceal = !TouchControlsShown;
        foreach (var canvas in _canvases)
            Collect(canvas.transform, CanvasSize(canvas), conceal, false);
    }

    void Collect(Transform t, Vector2 canvasSize, bool conceal, bool concealed)
    {
        var o = t.gameObject;
        if (!o.activeInHierarchy) return;
        if (conceal && !concealed && o.GetComponent<TouchControl>() is not null) concealed = true;
        var rect = o.GetComponent<UiRect>();
        if (rect is not null)
        {
            var r = rect.RectIn(canvasSize);
            var components = o.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Graphic g && g.enabled)
                {
                    _drawOrder.Add((g, r));
                    _concealed.Add(concealed);
                }
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), canvasSize, conceal, concealed);
    }
}
