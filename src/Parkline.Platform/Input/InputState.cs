namespace Parkline.Platform;

/// <summary>Keys the game and its tools look at, by name ("Escape", "F", "Return", "W", ...).</summary>
public sealed class InputState
{
    readonly HashSet<string> _held = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _down = new(StringComparer.OrdinalIgnoreCase);
    readonly HashSet<string> _up = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The device's acceleration in g (a tilt stand-in on the desktop).</summary>
    public System.Numerics.Vector3 acceleration { get; set; }

    public bool GetKey(string key) => _held.Contains(key);
    public bool GetKeyDown(string key) => _down.Contains(key);
    public bool GetKeyUp(string key) => _up.Contains(key);

    /// <summary>The key went down before this frame (the device layer or a script calls this).</summary>
    public void PressKey(string key)
    {
        if (_held.Add(key)) _down.Add(key);
    }

    public void ReleaseKey(string key)
    {
        if (_held.Remove(key)) _up.Add(key);
    }

    internal void EndFrame()
    {
        _down.Clear();
        _up.Clear();
    }
}
