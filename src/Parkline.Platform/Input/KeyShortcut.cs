namespace Parkline.Platform.Input;

/// <summary>
/// Keys (and gamepad buttons, named "Pad.A", "Pad.Start", ...) that press the button on this object the way a finger
/// would: down with the key, up when every key of it is released. A hidden, disabled or covered button ignores them;
/// a touch control merely concealed while the keys are in use (<see cref="TouchControl"/>) still hears them.
/// </summary>
public sealed class KeyShortcut : Component
{
    public string[] keys { get; set; } = [];

    /// <summary>The rebindable control that presses this button instead of <see cref="keys"/>; empty for fixed keys.</summary>
    public string action { get; set; } = "";

    /// <summary>Keys that press it besides its control's (the boat's J and L beside the steering keys).</summary>
    public string[] extraKeys { get; set; } = [];

    /// <summary>Shown on the help overlay, e.g. "Accelerate".</summary>
    public string description { get; set; } = "";

    internal int HeldPointer = -1;
    ControlAction? _bound;

    string[]? _boundKeys, _combined;

    /// <summary>
    /// What presses the button now: its control's current keys followed by its <see cref="extraKeys"/> (extras such as the
    /// boat's J and L), or <see cref="keys"/> when it names no control the game registered.
    /// </summary>
    public string[] ActiveKeys(ControlBindings bindings)
    {
        if (action.Length == 0) return keys;
        if (_bound is null || _bound.Id != action) _bound = bindings.Find(action);
        if (_bound is null) return keys;
        if (!ReferenceEquals(_boundKeys, _bound.Keys) || _combined is null)
        {
            _boundKeys = _bound.Keys;
            _combined = extraKeys.Length == 0 ? _boundKeys : _boundKeys.Concat(extraKeys).Distinct(StringComparer.OrdinalIgnoreCase).ToArray();
        }
        return _combined;
    }

    public KeyShortcut Set(string what, params string[] keyNames)
    {
        description = what;
        keys = keyNames;
        return this;
    }
}

/// <summary>Turns key presses into pointer presses on the buttons that carry a <see cref="KeyShortcut"/>.</summary>
internal sealed class KeyShortcuts
{
    const int FirstPointer = 1 << 20;
    readonly Engine _engine;
    readonly List<KeyShortcut> _all = new();
    int _nextPointer = FirstPointer;

    public KeyShortcuts(Engine engine) => _engine = engine;

    public void Process(Scene scene)
    {
        var input = _engine.Input;
        if (!input.AnyKeyActivity) return;
        // The rebinding screen is waiting for a key: it goes there and nowhere else.
        if (_engine.Bindings.Listening) return;
        _all.Clear();
        scene.FindObjectsOfType(_all);
        for (int i = 0; i < _all.Count; i++)
        {
            var s = _all[i];
            var keys = s.ActiveKeys(_engine.Bindings);
            if (s.HeldPointer >= 0)
            {
                if (!AnyHeld(input, keys))
                {
                    _engine.Ui.PointerUp(s.HeldPointer, PressPoint(s) ?? new System.Numerics.Vector2(-1, -1));
                    s.HeldPointer = -1;
                }
                continue;
            }
            if (!AnyDown(input, keys)) continue;
            if (s.GetComponent<Button>() is not { } b) continue;
            var point = PressPoint(s);
            if (point is null || _engine.Ui.ButtonUnder(point.Value, includeConcealed: true) != b) continue;
            s.HeldPointer = _nextPointer++;
            _engine.Ui.PointerDown(s.HeldPointer, point.Value);
        }
    }

    System.Numerics.Vector2? PressPoint(KeyShortcut s) => _engine.Ui.ScreenCenterOf(s);

    bool AnyDown(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKeyDown(k) && !_engine.Ui.Focus.Consumed(k)) return true;
        return false;
    }

    static bool AnyHeld(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }
}
