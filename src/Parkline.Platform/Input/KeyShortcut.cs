namespace Parkline.Platform;

/// <summary>
/// Keys (and gamepad buttons, named "Pad.A", "Pad.Start", ...) that press the button on this object the way a finger
/// would: down with the key, up when every key of it is released. A hidden, disabled or covered button ignores them.
/// </summary>
public sealed class KeyShortcut : Component
{
    public string[] keys { get; set; } = [];

    /// <summary>Shown on the help overlay, e.g. "Accelerate".</summary>
    public string description { get; set; } = "";

    internal int HeldPointer = -1;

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
        _all.Clear();
        scene.FindObjectsOfType(_all);
        for (int i = 0; i < _all.Count; i++)
        {
            var s = _all[i];
            if (s.HeldPointer >= 0)
            {
                if (!AnyHeld(input, s.keys))
                {
                    _engine.Ui.PointerUp(s.HeldPointer, PressPoint(s) ?? new System.Numerics.Vector2(-1, -1));
                    s.HeldPointer = -1;
                }
                continue;
            }
            if (!AnyDown(input, s.keys)) continue;
            if (s.GetComponent<Button>() is not { } b) continue;
            var point = PressPoint(s);
            if (point is null || _engine.Ui.ButtonUnder(point.Value) != b) continue;
            s.HeldPointer = _nextPointer++;
            _engine.Ui.PointerDown(s.HeldPointer, point.Value);
        }
    }

    System.Numerics.Vector2? PressPoint(KeyShortcut s) => _engine.Ui.ScreenCenterOf(s);

    static bool AnyDown(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKeyDown(k)) return true;
        return false;
    }

    static bool AnyHeld(InputState input, string[] keys)
    {
        foreach (var k in keys)
            if (input.GetKey(k)) return true;
        return false;
    }
}
