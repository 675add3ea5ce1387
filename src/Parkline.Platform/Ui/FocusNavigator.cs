using System.Numerics;

namespace Parkline.Platform.Ui;

/// <summary>
/// Keyboard and gamepad focus for menus and dialogs: while a <see cref="FocusScope"/> is active, arrows, the d-pad and
/// the stick move a visible focus between the buttons a press could reach (so nothing under an open dialog is offered),
/// and Return or A presses the focused one as a finger would. A direction that a reachable button takes as its own key
/// (the garage's arrows) stays with that button. A mouse press hides the focus until the next move.
/// </summary>
public sealed class FocusNavigator
{
    const int ConfirmPointer = 1 << 21;

    static readonly (string Key, Vector2 Direction)[] Moves =
    [
        ("Up", new(0, -1)), ("Down", new(0, 1)), ("Left", new(-1, 0)), ("Right", new(1, 0)),
        ("Pad.Up", new(0, -1)), ("Pad.Down", new(0, 1)), ("Pad.Left", new(-1, 0)), ("Pad.Right", new(1, 0)),
        ("Pad.StickUp", new(0, -1)), ("Pad.StickDown", new(0, 1)), ("Pad.StickLeft", new(-1, 0)), ("Pad.StickRight", new(1, 0)),
    ];

    static readonly string[] ConfirmKeys = ["Return", "Pad.A"];

    readonly Engine _engine;
    readonly List<FocusScope> _scopes = new();
    readonly List<Button> _buttons = new();
    readonly List<Button> _reachable = new();
    readonly HashSet<string> _consumed = new(StringComparer.OrdinalIgnoreCase);
    string? _confirmKey;
    Button? _confirmed;

    internal FocusNavigator(Engine engine) => _engine = engine;

    /// <summary>The focused button, or null; drawn highlighted while <see cref="Visible"/>.</summary>
    public Button? Focused { get; private set; }

    /// <summary>The player is using keys or a pad on a menu: the focus shows.</summary>
    public bool Visible { get; private set; }

    /// <summary>A key this frame's navigation used; buttons' own shortcuts leave it alone.</summary>
    public bool Consumed(string key) => _consumed.Count > 0 && _consumed.Contains(key);

    /// <summary>Hides the focus (a mouse or touch press).</summary>
    public void Hide() => Visible = false;

    /// <summary>Where the focus starts on a screen (the level map's current level); shows only if keys are in use.</summary>
    public void Prefer(Button b)
    {
        if (!Visible || Focused is null) Focused = b;
    }

    /// <summary>Moves the focus to a button and shows it.</summary>
    public void FocusOn(Button b)
    {
        Focused = b;
        Visible = true;
    }

    internal void Reset()
    {
        Focused = null;
        _confirmed = null;
        _confirmKey = null;
        _consumed.Clear();
    }

    internal void Process(Scene scene)
    {
        _consumed.Clear();
        var input = _engine.Input;
        if (_confirmKey is not null && !input.GetKey(_confirmKey))
        {
            if (_confirmed is { IsDestroyed: false } b && _engine.Ui.ScreenCenterOf(b) is { } at) _engine.Ui.PointerUp(ConfirmPointer, at);
            else _engine.Ui.PointerUp(ConfirmPointer, new Vector2(-1, -1));
            _confirmKey = null;
            _confirmed = null;
        }
        if (_engine.Bindings.Listening || !AnyScope(scene)) return;

        bool keyDown = false;
        foreach (var (key, _) in Moves) keyDown |= input.GetKeyDown(key);
        foreach (var key in ConfirmKeys) keyDown |= input.GetKeyDown(key);
        keyDown |= input.GetKeyDown("Tab");
        // While the focus shows, it follows dialogs opening and closing and lands on a new screen even without a key.
        if (!keyDown && !(Visible && (Focused is null || !IsReachable(Focused)))) return;

        CollectReachable(scene);
        if (_reachable.Count == 0) return;
        if (Focused is null || !_reachable.Contains(Focused)) Focused = Default();

        foreach (var (key, dir) in Moves)
        {
            if (!input.GetKeyDown(key) || TakenByShortcut(key)) continue;
            _consumed.Add(key);
            if (Visible) Focused = Step(Focused!, dir) ?? Focused;
            Visible = true;
        }
        if (input.GetKeyDown("Tab"))
        {
            _consumed.Add("Tab");
            if (Visible) Focused = _reachable[(_reachable.IndexOf(Focused!) + 1) % _reachable.Count];
            Visible = true;
        }
        foreach (var key in ConfirmKeys)
        {
            if (!input.GetKeyDown(key) || !Visible || _confirmKey is not null) continue;
            if (_engine.Ui.ScreenCenterOf(Focused!) is not { } at) continue;
            _consumed.Add(key);
            _confirmKey = key;
            _confirmed = Focused;
            _engine.Ui.PointerDown(ConfirmPointer, at);
        }
    }

    bool AnyScope(Scene scene)
    {
        _scopes.Clear();
        scene.FindObjectsOfType(_scopes);
        return _scopes.Count > 0;
    }

    bool IsReachable(Button b) =>
        !b.IsDestroyed && b.isActiveAndEnabled && b.CanReact && _engine.Ui.ScreenCenterOf(b) is { } at && _engine.Ui.ButtonUnder(at) == b;

    void CollectReachable(Scene scene)
    {
        _buttons.Clear();
        _reachable.Clear();
        scene.FindObjectsOfType(_buttons);
        foreach (var b in _buttons)
            if (b.gameObject.activeInHierarchy && IsReachable(b)) _reachable.Add(b);
    }

    bool TakenByShortcut(string key)
    {
        foreach (var b in _reachable)
        {
            if (b.gameObject.GetComponent<KeyShortcut>() is not { } s) continue;
            foreach (var k in s.ActiveKeys(_engine.Bindings))
                if (string.Equals(k, key, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    /// <summary>The button Return would press anyway, else the screen's first (a dialog's main button comes first).</summary>
    Button Default()
    {
        foreach (var b in _reachable)
        {
            if (b.gameObject.GetComponent<KeyShortcut>() is not { } s) continue;
            foreach (var k in s.ActiveKeys(_engine.Bindings))
                if (k is "Return" or "Pad.A") return b;
        }
        return _reachable[0];
    }

    /// <summary>The nearest reachable button in a direction, favouring ones in line with the focus.</summary>
    Button? Step(Button from, Vector2 dir)
    {
        var c = Center(from);
        Button? best = null;
        float bestScore = float.MaxValue;
        foreach (var b in _reachable)
        {
            if (b == from) continue;
            var d = Center(b) - c;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = b; }
        }
        return best;
    }

    Vector2 Center(Button b) => _engine.Ui.ScreenCenterOf(b) ?? Vector2.Zero;
}
