namespace Parkline.Platform.Input;

/// <summary>Keys the game and its tools look at, by name ("Escape", "F", "Return", "W", ...).</summary>
public sealed class InputState
{
    readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _up = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The device's acceleration in g (a tilt stand-in on the desktop).</summary>
    public System.Numerics.Vector3 acceleration { get; set; }

    public bool GetKey(string key) => !Blocked && _held.Contains(key);

    /// <summary>While set (the help is open), the game sees no key held, going down or coming up.</summary>
    internal bool Blocked { get; set; }

    internal bool GetKeyDownRaw(string key) => _down.Contains(key);
    internal bool GetKeyRaw(string key) => _held.Contains(key);

    /// <summary>This frame's press of the key is taken (by the help): nothing else sees it go down.</summary>
    internal void Consume(string key) => _down.Remove(key);

    readonly Dictionary<string, float> _axes = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>An analog input by name ("Pad.LeftX", "Pad.RightTrigger"), −1..1; 0 when never set.</summary>
    public float GetAxis(string axis) => _axes.TryGetValue(axis, out var v) ? v : 0f;

    public void SetAxis(string axis, float value) => _axes[axis] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    /// <summary>Pointer position in screen pixels, or (−1, −1) when there is no pointer.</summary>
    public System.Numerics.Vector2 mousePosition { get; set; } = new(-1, -1);

    /// <summary>Some key is held or changed this frame.</summary>
    internal bool AnyKeyActivity => _held.Count > 0 || _up.Count > 0;

    /// <summary>Keys held now (for tools).</summary>
    public IReadOnlyCollection<string> HeldKeys => _held;
    public bool GetKeyDown(string key) => !Blocked && _down.Contains(key);
    public bool GetKeyUp(string key) => !Blocked && _up.Contains(key);

    /// <summary>A key that went down this frame, or null (the rebinding screen waiting for one).</summary>
    public string? FirstKeyDown()
    {
        if (Blocked) return null;
        foreach (var k in _down) return k;
        return null;
    }

    /// <summary>
    /// The player's hands are on the keyboard or gamepad: a key or pad button went down after the last press of the
    /// mouse or a touch. The mouse buttons held as keys (the orbit drag) do not count.
    /// </summary>
    public bool KeysInUse { get; private set; }

    /// <summary>A mouse button or a finger went down on the screen: the pointer is in use again.</summary>
    internal void PointerPressed() => KeysInUse = false;

    /// <summary>The key went down before this frame (the device layer or a script calls this).</summary>
    public void PressKey(string key)
    {
        if (!_held.Add(key)) return;
        _down.Add(key);
        if (!key.StartsWith("Mouse", StringComparison.OrdinalIgnoreCase)) KeysInUse = true;
    }

    public void ReleaseKey(string key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    internal HashSet<string> HeldSet => _held;
    internal HashSet<string> DownSet => _down;
    internal HashSet<string> UpSet => _up;
    internal Dictionary<string, float> Axes => _axes;

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
    }
}
